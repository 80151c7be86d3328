/*
 * Exercises gaze items and buttons on a GazeStage: a test builds a small scene in the stage's
 * build callback, runs frames, then reads components, colours and log entries back. Aim and input
 * are set before the Frames call that is to act on them, so the order of those calls is part of
 * what a test states. Fading and LookedAtFading hand back a stage together with its FadingButton,
 * and the calling test takes over disposal of that stage.
 */
using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Tests.Interaction;

public sealed class ItemAndButtonTests
{
    [Fact]
    public void A_widget_given_an_item_at_set_up_gets_a_collider_the_size_of_its_rectangle()
    {
        // The node gets only a rectangle and a Button, so the BoxCollider found after the frames
        // comes from the code under test. Its size copies sizeDelta, 300 by 80, with a depth of 0.
        using var s = new GazeStage(build: st =>
        {
            var ui = st.Scene.CreateNode("Menu");
            ui.Layer = Layers.UI;
            var b = st.Scene.CreateNode("Next", ui);
            b.Add<RectTransform>().sizeDelta = new Vector2(300, 80);
            b.Add<Button>();
        });
        s.Frames(2);
        var box = s.Scene.FindByPath("Menu/Next")!.Get<BoxCollider>()!;
        Assert.Equal(new Vector3(300, 80, 0), box.size);
    }

    [Fact]
    public void A_scrollbar_in_a_scroll_view_is_hittable_along_the_whole_view()
    {
        using var s = new GazeStage(build: st =>
        {
            var view = st.Scene.CreateNode("View");
            view.Add<RectTransform>().sizeDelta = new Vector2(800, 600);
            view.Add<ScrollView>();
            var bar = st.Scene.CreateNode("Bar", view);
            bar.Add<RectTransform>().sizeDelta = new Vector2(20, 300);
            bar.Add<Scrollbar>();
            bar.Add<VRInteractiveItem>();
            var keep = st.Scene.CreateNode("Keep");
            keep.Add<RectTransform>().sizeDelta = new Vector2(50, 50);
            keep.Add<BoxCollider>().size = new Vector3(1, 2, 3);
            keep.Add<VRInteractiveItem>().autoScale = false;
        });
        s.Frames(1);
        // The bar keeps its own width of 20 but takes the view's height of 600 in place of its own
        // 300. Keep has autoScale off, so its hand-set 1, 2, 3 survives although its rectangle is
        // 50 by 50.
        Assert.Equal(new Vector3(20, 600, 0), s.Scene.FindByPath("View/Bar")!.Get<BoxCollider>()!.size);
        Assert.Equal(new Vector3(1, 2, 3), s.Scene.FindActive("Keep")!.Get<BoxCollider>()!.size);
    }

    [Fact]
    public void Before_the_first_frame_an_item_takes_its_button_and_its_cross_hair()
    {
        var sprite = CodeTemplates.MakeSprite("hand");
        using var s = new GazeStage(build: st =>
        {
            var n = st.Scene.CreateNode("Next");
            n.Add<Button>();
            n.Add<AddVRCrossHair>().crossHair = sprite;
            // The item's crossHair and attachedButton are left unset here, so within one frame it
            // has to pick up both from the components beside it.
            n.Add<VRInteractiveItem>();
        });
        s.Frames(1);
        var item = s.Scene.FindActive("Next")!.Get<VRInteractiveItem>()!;
        Assert.Same(sprite, item.crossHair);
        Assert.Same(s.Scene.FindActive("Next")!.Get<Button>(), item.attachedButton);
        int raised = 0;
        item.OnClick.AddListener(() => raised++);
        item.Click();
        Assert.Equal(1, raised);
        Assert.Equal("Next: Received a VR Interactive click: " + item.attachedButton, s.Log[^1]);
    }

    [Fact]
    public void An_item_without_a_button_logs_its_click_with_nothing_after_the_colon()
    {
        using var s = new GazeStage(build: st => st.Item("Stone", new Vector3(0, 0, 5)));
        s.Frames(1);
        s.Scene.FindActive("Stone")!.Get<VRInteractiveItem>()!.Click();
        // With no button there is nothing to append, so the message stops after the colon and its
        // space; the click is still logged.
        Assert.Equal("Stone: Received a VR Interactive click: ", s.Log[^1]);
    }

    [Fact]
    public void Entries_of_an_opened_dropdown_become_gaze_targets_from_the_next_frame()
    {
        using var s = new GazeStage(build: st =>
        {
            var d = st.Scene.CreateNode("Dropdown_Music");
            d.Add<Dropdown>();
            d.Add<VRInteractiveItem>();
        });
        // One frame passes while the dropdown has no entries, so the list added below counts as
        // opened later.
        s.Frames(1);
        var drop = s.Scene.FindActive("Dropdown_Music")!;
        var list = s.Scene.CreateNode("Dropdown List", drop);
        var first = s.Scene.CreateNode("Item 0", list);
        first.Add<Toggle>();
        var second = s.Scene.CreateNode("Item 1", list);
        second.Add<Toggle>();
        // This entry already owns an item, and the same instance must survive as the only one on
        // the node.
        var had = second.Add<VRInteractiveItem>();
        had.iconScale = 4;
        var hidden = s.Scene.CreateNode("Item 2", list);
        hidden.Add<Toggle>();
        hidden.SetActive(false);
        // Creating the nodes adds nothing by itself; the item and collider arrive during the next
        // frame.
        Assert.Null(first.Get<VRInteractiveItem>());

        s.Frames(1);
        Assert.NotNull(first.Get<VRInteractiveItem>());
        Assert.NotNull(first.Get<BoxCollider>());
        Assert.Same(had, second.Get<VRInteractiveItem>());
        Assert.Single(second.GetAll<VRInteractiveItem>());
        Assert.Null(hidden.Get<VRInteractiveItem>());
    }

    static (GazeStage s, FadingButton b) Fading(float target, float alpha)
    {
        var s = new GazeStage(build: st =>
        {
            var n = st.Scene.CreateNode("Amen");
            n.Add<Image>().color = new Color(0.2f, 0.3f, 0.4f, alpha);
            n.Add<FadingButton>().TargetAlpha = target;
        });
        return (s, s.Scene.FindActive("Amen")!.Get<FadingButton>()!);
    }

    /// <summary>
    /// Worked through for one frame: 0.996 is 0.004 from its target and snaps to 1; 0 is far away
    /// and only reaches 0.004; 0.9 is near and reaches 0.9012 at triple speed; 0.5 falling to 0
    /// reaches 0.498.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.996f, 1f)]                              // within 0.005: snaps
    [InlineData(1f, 0f, 0f + 1f * 0.02f * 0.2f)]             // far: slow
    [InlineData(1f, 0.9f, 0.9f + 0.1f * 0.02f * 0.2f * 3)]   // near: three times faster
    [InlineData(0f, 0.004f, 0f)]
    [InlineData(0f, 0.5f, 0.5f - 0.5f * 0.02f * 0.2f)]
    public void A_fading_button_moves_its_alpha_toward_the_target(float target, float alpha, float expected)
    {
        var (s, b) = Fading(target, alpha);
        // A deconstruction cannot declare a using variable, so the stage is bound a second time to
        // have it disposed when the test ends.
        using var _s = s;
        s.Frames(1);
        Assert.Equal(expected, b.TheImage!.color.A, 6);
        Assert.Equal(expected, b.__alpha, 6);
        // Only the alpha may change; red, green and blue keep the values the image was built with.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, expected), b.TheImage.color);
    }

    [Fact]
    public void A_fading_button_accepts_a_key_only_once_entered()
    {
        var (s, b) = Fading(0, 0);
        using var _s = s;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        s.Frames(1);
        b.Enter();
        Assert.Contains("Cursor Entering Amen button", s.Log);
        s.Input.Tap(Key.Space);
        s.Frames(1);
        Assert.Equal(1, clicks);
        Assert.Contains("Cursor Click AttemptAmen button", s.Log);
        Assert.Contains("Cursor Click AcceptedAmen button", s.Log);

        b.Exit();
        Assert.Contains("Cursor Exiting Amen button", s.Log);
        // After Exit a click is still logged as an attempt, but no acceptance follows and the
        // count stays at 1.
        b.Click();
        Assert.Equal(1, clicks);
        Assert.Equal("Cursor Click AttemptAmen button", s.Log[^1]);
    }

    /// <summary>A fading button under the gaze, wired as the reading place wires Read on: select enters, deselect exits, a pointer click clicks.</summary>
    static (GazeStage s, FadingButton b) LookedAtFading(Action<VREventSystem>? configure = null)
    {
        var s = new GazeStage(configure, st => st.Item("ReadOn", new System.Numerics.Vector3(0, 0, 5), n =>
        {
            n.Add<Image>().color = new Color(1, 1, 1, 0);
            var b = n.Add<FadingButton>();
            var trigger = n.Add<EventTrigger>();
            // Adds one trigger entry per event kind, so the button hears of the gaze only through
            // these three callbacks.
            void On(WidgetEvent kind, Action call)
            {
                var e = new EventTrigger.Entry { eventID = kind };
                e.callback.AddListener(call);
                trigger.triggers.Add(e);
            }
            On(WidgetEvent.Select, b.Enter);
            On(WidgetEvent.Deselect, b.Exit);
            On(WidgetEvent.PointerClick, b.Click);
        }));
        // The two frames let the gaze settle on the button, so that select has called Enter before
        // a test sends its click; without Enter the click would be refused.
        s.Aim(new System.Numerics.Vector3(0, 0, 5));
        s.Frames(2);
        return (s, s.Scene.FindActive("ReadOn")!.Get<FadingButton>()!);
    }

    [Theory]
    [InlineData("dwell")]
    [InlineData("key")]
    public void A_fading_button_under_the_gaze_takes_one_click_from_the_dwell_or_a_key(string how)
    {
        var (s, b) = LookedAtFading(gaze => { gaze.clickDelay = 0.2f; gaze.autoClickTime = 0.2f; });
        using var _s = s;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // The dwell is switched on only after the counting listener is attached, so no automatic
        // click can slip by uncounted.
        if (how == "dwell") s.Gaze.autoClick = true;
        else s.Input.Tap(Key.Space);
        // The key makes a pointer click and is seen by the button itself: still one click.
        s.Frames(how == "dwell" ? 24 : 1);
        Assert.Equal(1, clicks);
    }
}
