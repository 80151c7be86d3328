using System.Collections;
using System.ComponentModel;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// A toggle that fades the canvas group on its node in (on) and out (off); disable fades out first and only then
/// deactivates the node. One fade runs at a time: each toggle or disable stops the one before. The group starts
/// invisible. Toggling on does not activate the node, and an inactive node runs no fade, so its alpha stays 0.
/// Each fade step moves the alpha by t / <see cref="FadeTime"/> of the distance left, steeper than linear, and the
/// step in which t reaches the fade time lands exactly on the target.
/// </summary>
[Requires(typeof(CanvasGroup))]
public sealed class Kestrel_UI_Fading_CanvasGroup : Kestrel_Toggle
{
    [Description("Delay fading in for a number of seconds")]
    public float Delay;

    [Description("Fade in/out over a number of seconds")]
    public float FadeTime = 1;

    internal CanvasGroup? _cg;

    protected override void OnCreated()
    {
        _cg ??= Node.Get<CanvasGroup>();
        SetAlpha(0);
    }

    public override void Kestrel_Object_ToggleOn(IReadOnlyList<object?> parameters)
    {
        base.Kestrel_Object_ToggleOn([]);
        SetAlpha(0);
        StopAllRoutines();
        if (Node.ActiveInHierarchy) StartRoutine(FadeIn(() => { }));
    }

    public override void Kestrel_Object_ToggleOff(IReadOnlyList<object?> parameters)
    {
        base.Kestrel_Object_ToggleOff([]);
        StopAllRoutines();
        if (!Node.ActiveInHierarchy) { SetAlpha(0); return; }
        StartRoutine(FadeOut(() => { }));
    }

    /// <summary>Fades out, then performs the plain disable. On an inactive node it only sets alpha 0; state and node stay.</summary>
    public override void Kestrel_Object_Disable(IReadOnlyList<object?> parameters)
    {
        StopAllRoutines();
        if (!Node.ActiveInHierarchy) { SetAlpha(0); return; }
        StartRoutine(FadeOut(DisableAsObject));
    }

    public IEnumerator FadeIn(Action onComplete)
    {
        float t = 0;
        while (t < Delay)
        {
            t += Clock.FrameTime;
            yield return Wait.EndOfFrame;
        }
        // The first fade step runs in the same frame as the last wait of the delay.
        yield return FadeTo(1, onComplete);
    }

    public IEnumerator FadeOut(Action onComplete) => FadeTo(0, onComplete);

    /// <summary>Looks the canvas group up on the node if it has none yet, then sets its alpha.</summary>
    public void SetAlpha(float alpha)
    {
        _cg ??= Node.Get<CanvasGroup>();
        _cg!.alpha = alpha;
    }

    IEnumerator FadeTo(float target, Action onComplete)
    {
        float t = 0;
        while (t < FadeTime)
        {
            t += Clock.FrameTime;
            SetAlpha(Lerp(_cg!.alpha, target, Math.Clamp(t / FadeTime, 0f, 1f)));
            yield return Wait.EndOfFrame;
        }
        onComplete();
    }

    static float Lerp(float a, float b, float f) => a + (b - a) * f;
}
