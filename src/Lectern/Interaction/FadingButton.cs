using GazeInput;
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>An image button that fades in while pointed at and accepts a click on any key once pointed at.</summary>
public sealed class FadingButton : Component
{
    const string Suffix = " button";

    /// <summary>Farther than this from its target the fade goes at <see cref="FadeSpeed"/>; closer, <see cref="CloseFadeFactor"/> times faster.</summary>
    const float SlowFadeBeyond = 0.2f;
    const float CloseFadeFactor = 3f;

    /// <summary>Within this of its target the alpha snaps to it.</summary>
    const float SnapWithin = 0.005f;

    [State] public float TargetAlpha;
    public float __alpha;
    public float FadeSpeed = 0.2f;
    public Image? TheImage;
    public ClickEvent onClick = new();

    /// <summary>The frame of the last accepted click: one press is one click, whether it came as the key or as the pointer click the key made.</summary>
    long __clickedInFrame = -1;

    protected override void BeforeFirstFrame()
    {
        if (TheImage == null) TheImage = Node.Get<Image>();
    }

    public void Enter()
    {
        Log.Info("Cursor Entering " + Node.Name + Suffix);
        TargetAlpha = 1;
    }

    public void Exit()
    {
        // The dwell click deselects its item before pressing it: the gaze is still here.
        if (Services.Find<VREventSystem>() is { clicking: true } gaze && gaze.CurrentInteractible?.Node == Node) return;
        Log.Info("Cursor Exiting " + Node.Name + Suffix);
        TargetAlpha = 0;
    }

    public void Click()
    {
        Log.Info("Cursor Click Attempt" + Node.Name + Suffix);
        if (TargetAlpha == 1 && __clickedInFrame != Clock.FrameCount)
        {
            __clickedInFrame = Clock.FrameCount;
            Log.Info("Cursor Click Accepted" + Node.Name + Suffix);
            onClick.Invoke(Node);
        }
    }

    protected override void EveryFrame()
    {
        var image = TheImage!;
        __alpha = image.color.A;
        float d = MathF.Abs(TargetAlpha - __alpha);
        float dt = Clock.FrameTime;
        float next;
        // Far away the fade is slow; close to the target it speeds up, then snaps.
        if (d > SlowFadeBeyond) next = Lerp(__alpha, TargetAlpha, dt * FadeSpeed);
        else if (d > SnapWithin) next = Lerp(__alpha, TargetAlpha, dt * FadeSpeed * CloseFadeFactor);
        else next = TargetAlpha;
        __alpha = next;
        image.color = image.color with { A = next };

        if (Input.AnyKeyDown) Click();
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
