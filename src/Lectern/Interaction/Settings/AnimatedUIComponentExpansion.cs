using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Fades one group of the interface in and out on request; collapsed, it takes no gaze or clicks.</summary>
public sealed class AnimatedUIComponentExpansion : Component
{
    public CanvasGroup? target;
    public Collider[] target_colliders = [];
    public float __targetAlpha = 1f;
    public float animation_speed = 5f;

    protected override void OnCreated()
    {
        target!.alpha = __targetAlpha;
        SetLive(target.alpha >= 0.1f);
    }

    public void ToggleComponent()
    {
        Log.Info("Toggle UI Component Expansion");
        __targetAlpha = 1 - __targetAlpha;
    }

    protected override void EveryFrame()
    {
        float alpha = target!.alpha;
        SetLive(alpha >= 0.2f);
        if (alpha < 0.2f && __targetAlpha < 0.5f) target.alpha = 0f;
        else if (alpha >= 0.2f && alpha == __targetAlpha) { }
        else target.alpha = AnimatedTabStyleUIComponents.Lerp(alpha, __targetAlpha, Clock.FrameTime * animation_speed);
    }

    void SetLive(bool live)
    {
        target!.interactable = live;
        target.blocksRaycasts = live;
        foreach (var c in target_colliders) c.Enabled = live;
    }
}
