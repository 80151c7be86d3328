using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>The intro's timer: after <see cref="EndTime"/> seconds it sends the reader on through its teleport.</summary>
public sealed class IntroVideoAnimator : Component
{
    public float PauseTime1 = 1.0f;
    public float PlayTime1 = 8.0f;
    public float EndTime = 60.0f;
    public NiceTeleport? teleport;

    protected override void BeforeFirstFrame()
    {
        CallLater(nameof(PauseVideo), PauseTime1);
        CallLater(nameof(PlayVideo), PlayTime1);
        CallLater(nameof(EndTimeCall), EndTime);
    }

    public void PauseVideo() { }

    public void PlayVideo() { }

    public void EndTimeCall() => teleport!.Teleport();
}
