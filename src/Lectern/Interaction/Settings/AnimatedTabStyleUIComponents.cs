using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>A set of tabs of which one is shown: the chosen tab fades in, the others fade out and switch off.</summary>
public sealed class AnimatedTabStyleUIComponents : Component
{
    public List<CanvasGroup> target_tabs = new();
    public float[] __targetAlphas = [];
    public int selected_tab;
    public float animation_speed = 5f;

    /// <summary>From this alpha on a tab (or an expanded group) is shown and takes the gaze; below it, it is switched off.</summary>
    internal const float ShownAlpha = 0.2f;

    /// <summary>A target below this fades out: the alpha snaps to 0 once it is below <see cref="ShownAlpha"/>.</summary>
    internal const float FadeOutBelow = 0.5f;

    protected override void OnCreated()
    {
        // One target per tab; a scene that leaves the array short would otherwise fail on every frame.
        if (__targetAlphas.Length < target_tabs.Count) Array.Resize(ref __targetAlphas, target_tabs.Count);
        ToggleComponent(selected_tab);
        FadeStep();
    }

    public void ToggleComponent(int tab)
    {
        selected_tab = tab;
        for (int i = 0; i < target_tabs.Count; i++) __targetAlphas[i] = i == tab ? 1f : 0f;
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    protected override void EveryFrame() => FadeStep();

    void FadeStep()
    {
        for (int i = 0; i < target_tabs.Count; i++)
        {
            var tab = target_tabs[i];
            float alpha = tab.alpha, target = __targetAlphas[i];
            if (alpha < ShownAlpha)
            {
                tab.interactable = false;
                tab.blocksRaycasts = false;
                tab.Node.SetActive(false);
            }
            else
            {
                tab.interactable = true;
                tab.blocksRaycasts = true;
                bool wasInactive = !tab.Node.ActiveSelf;
                tab.Node.SetActive(true);
                if (wasInactive) Canvas.ForceUpdateAll(Scenes.Current);
            }
            if (alpha < ShownAlpha)
                tab.alpha = target < FadeOutBelow ? 0f : Lerp(alpha, target, Clock.FrameTime * animation_speed);
            else if (alpha != target)
                tab.alpha = Lerp(alpha, target, Clock.FrameTime * animation_speed);
        }
    }

    internal static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
