namespace Lectern.Runtime;

/// <summary>
/// A state machine of named states; components play a state by name and set the playback speed. Whenever enabled it
/// starts its first state afresh. While playing, <see cref="StateTime"/> grows by the scaled frame time × <see cref="speed"/>.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The state names; the first is played whenever the animator is enabled.</summary>
    public List<string> states = new() { "Start" };
    /// <summary>Multiplies the frame time added to <see cref="StateTime"/>; 0 holds it still.</summary>
    public float speed = 1f;
    /// <summary>Seconds of state time one run through a state lasts; <see cref="NormalizedTime"/> counts runs.</summary>
    public float stateLength = 1f;
    /// <summary>The state last played, or null before any has been.</summary>
    public string? CurrentState { get; private set; }
    /// <summary>Seconds spent in the current state, scaled by <see cref="speed"/>.</summary>
    public float StateTime { get; private set; }
    /// <summary>Whether state time is advancing; <see cref="Play"/> sets it and <see cref="StopPlayback"/> clears it.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>State time in runs of <see cref="stateLength"/>: 0.5 is half way through the first run.</summary>
    public float NormalizedTime => stateLength > 0 ? StateTime / stateLength : 0;

    /// <summary>Whether <paramref name="name"/> is one of the <see cref="states"/>.</summary>
    public bool HasState(string name) => states.Contains(name);

    /// <summary>Plays <paramref name="state"/> from its start. Callers that care check <see cref="HasState"/> first.</summary>
    public void Play(string state)
    {
        if (CurrentState is { } ending) Tell((h, a, s) => h.OnStateExit(a, s), ending);
        CurrentState = state;
        StateTime = 0;
        IsPlaying = true;
        Tell((h, a, s) => h.OnStateEnter(a, s), state);
    }

    /// <summary>Freezes the current state where it is; state time stops growing and the state hooks stop being told.</summary>
    public void StopPlayback() => IsPlaying = false;

    /// <summary>Plays the first state from its start.</summary>
    protected internal override void OnEnabled()
    {
        if (states.Count > 0) Play(states[0]);
    }

    /// <summary>Advances the state time and tells the state listeners on this node about the frame.</summary>
    protected internal override void EveryFrame()
    {
        if (!IsPlaying) return;
        StateTime += Clock.FrameTime * speed;
        if (CurrentState is not { } state) return;
        Tell((h, a, s) => h.OnStateUpdate(a, s), state);
        Tell((h, a, s) => h.OnStateMove(a, s), state);
        Tell((h, a, s) => h.OnStateIK(a, s), state);
    }

    /// <summary>Calls a hook on every live, enabled state listener on this node; one listener's failure does not stop the others.</summary>
    void Tell(Action<IAnimatorStateHooks, Animator, string> hook, string state)
    {
        if (Node == null) return;
        foreach (var c in Node.Components.ToArray())
            if (c is IAnimatorStateHooks h && c.IsActiveAndEnabled) Guard.Run(Node, () => hook(h, this, state));
    }
}
