using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Fades one group of the interface in and out on request; collapsed, it takes no gaze or clicks.</summary>
public sealed class AnimatedUIComponentExpansion : Component
{
    public CanvasGroup? target;
    public Collider[] target_colliders = [];
    public float __targetAlpha = 1f;
    public float animation_speed = 5f;

    /// <summary>A group created at this alpha or more starts live.</summary>
    const float LiveAtCreation = 0.1f;

    protected override void OnCreated()
    {
        target!.alpha = __targetAlpha;
        SetLive(target.alpha >= LiveAtCreation);
    }

    public void ToggleComponent()
    {
        Log.Info("Toggle UI Component Expansion");
        __targetAlpha = 1 - __targetAlpha;
    }

    protected override void EveryFrame()
    {
        float alpha = target!.alpha;
        bool shown = alpha >= AnimatedTabStyleUIComponents.ShownAlpha;
        SetLive(shown);
        if (!shown && __targetAlpha < AnimatedTabStyleUIComponents.FadeOutBelow) target.alpha = 0f;
        else if (shown && alpha == __targetAlpha) { }
        else target.alpha = AnimatedTabStyleUIComponents.Lerp(alpha, __targetAlpha, Clock.FrameTime * animation_speed);
    }

    void SetLive(bool live)
    {
        target!.interactable = live;
        target.blocksRaycasts = live;
        foreach (var c in target_colliders) c.Enabled = live;
    }
}
