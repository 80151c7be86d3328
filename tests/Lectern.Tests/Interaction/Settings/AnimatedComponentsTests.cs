/*
 * Checks two fading components, a tab strip and an expander, by building small scenes in a test
 * runtime and stepping them 0.02 s a frame. Creation settles the starting state; a call to
 * `ToggleComponent` then starts a fade that plays out over the following frames. Node activity and
 * colliders switch at alpha 0.2, judged by the alpha the previous frame left, so the loops sample
 * a value before stepping and compare it afterwards.
 */
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Interaction.SettingsMenu;

public sealed class AnimatedComponentsTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// `__targetAlphas` goes in as zeros, as long as the tab list, and creation puts the 1 at
    /// `selected`: index 1 of 3 gives 0, 1, 0. The local is filled inside the build callback, so it
    /// is usable once `NewScene` has returned.
    /// </summary>
    AnimatedTabStyleUIComponents Tabs(int count, int selected)
    {
        AnimatedTabStyleUIComponents? tabs = null;
        _t.NewScene("Tabs", s =>
        {
            var root = s.CreateNode("Menu");
            tabs = root.Add<AnimatedTabStyleUIComponents>();
            tabs.selected_tab = selected;
            tabs.__targetAlphas = new float[count];
            for (int i = 0; i < count; i++)
            {
                var g = s.CreateNode("Tab" + i, root).Add<CanvasGroup>();
                g.alpha = i == selected ? 1 : 0;
                tabs.target_tabs.Add(g);
            }
        });
        return tabs!;
    }

    [Fact]
    public void Only_the_initial_tab_is_on_after_creation()
    {
        var tabs = Tabs(3, selected: 1);
        Assert.Equal([false, true, false], tabs.target_tabs.Select(g => g.Node.ActiveSelf));
        Assert.Equal([0f, 1f, 0f], tabs.__targetAlphas);
    }

    [Fact]
    public void Choosing_a_tab_switches_the_others_off_below_0_2_and_the_chosen_one_on_from_0_2()
    {
        var tabs = Tabs(3, selected: 0);
        tabs.target_tabs[1].alpha = 0.5f; // caught half-way through an earlier fade
        tabs.ToggleComponent(2);

        var seen2 = new List<(float alpha, bool active)>();
        for (int f = 0; f < 60; f++)
        {
            // Taken before the step because the step decides by this value: tab 1 at 0.5 must be
            // active after it, while 0.19 must lead to alpha 0 and an inactive node.
            var before = tabs.target_tabs.Take(2).Select(g => g.alpha).ToArray();
            _t.Frames(1, 0.02f);
            var g2 = tabs.target_tabs[2];
            seen2.Add((g2.alpha, g2.Node.ActiveSelf));
            for (int i = 0; i < 2; i++)
            {
                var g = tabs.target_tabs[i];
                // A fading-out tab never lingers faintly: once below 0.2 it is 0 and off on the next step.
                if (before[i] < 0.2f) { Assert.Equal(0f, g.alpha); Assert.False(g.Node.ActiveSelf); }
                else Assert.True(g.Node.ActiveSelf);
            }
        }

        Assert.All(tabs.target_tabs.Take(2), g => { Assert.Equal(0f, g.alpha); Assert.False(g.Node.ActiveSelf); Assert.False(g.interactable); });
        var g2final = tabs.target_tabs[2];
        Assert.True(g2final.Node.ActiveSelf);
        Assert.True(g2final.interactable);
        Assert.InRange(g2final.alpha, 0.99f, 1f);
        // Switched on exactly once its alpha had reached 0.2 (the hook reads the alpha left by the previous frame).
        for (int i = 1; i < seen2.Count; i++)
            Assert.Equal(seen2[i - 1].alpha >= 0.2f, seen2[i].active);
        // Pairs each sample with the next one, so a single dip during the fade-in fails the test.
        Assert.True(seen2.Zip(seen2.Skip(1)).All(p => p.Second.alpha >= p.First.alpha));
    }

    [Fact]
    public void A_collapsed_expander_starts_dark_and_gated_and_opens_after_a_toggle()
    {
        AnimatedUIComponentExpansion? ex = null;
        BoxCollider? col = null;
        _t.NewScene("Expander", s =>
        {
            var n = s.CreateNode("Group");
            var g = n.Add<CanvasGroup>();
            col = n.Add<BoxCollider>();
            ex = n.Add<AnimatedUIComponentExpansion>();
            ex.target = g;
            ex.target_colliders = [col];
            ex.__targetAlpha = 0;
        });
        // No frame has run yet, so this state comes from creation alone, following the goal of 0
        // set in the build.
        Assert.Equal(0f, ex!.target!.alpha);
        Assert.False(ex.target.interactable);
        Assert.False(ex.target.blocksRaycasts);
        Assert.False(col!.Enabled);

        ex.ToggleComponent();
        Assert.Contains("Toggle UI Component Expansion", _t.LogTexts);
        bool opened = false;
        for (int f = 0; f < 120; f++)
        {
            float before = ex.target.alpha;
            _t.Frames(1, 0.02f);
            // `opened` guards against an empty pass: if the alpha never reached 0.2, the other
            // branch alone would succeed 120 times.
            if (before >= 0.2f) { Assert.True(ex.target.interactable); Assert.True(col.Enabled); opened = true; }
            else Assert.False(col.Enabled);
        }
        Assert.True(opened);
        Assert.InRange(ex.target.alpha, 0.99f, 1f);

        ex.ToggleComponent();
        _t.Frames(40, 0.02f);
        Assert.Equal(0f, ex.target.alpha);
        Assert.False(col.Enabled);
    }
}
