using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>Runs its scene-bound calls once, <see cref="delay_sec"/> after its first frame.</summary>
public sealed class DelayAction : Component
{
    public ClickEvent action = new();
    public float delay_sec;

    protected override void BeforeFirstFrame() => CallLater(nameof(doAction), delay_sec);

    public void doAction() => action.Invoke();
}
