using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Plays an authored schedule of times and switchboard names once it is enabled. Every frame, each entry whose time
/// is strictly less than the seconds since the enable is routed with <see cref="Kestrel_Switchboard.Switch_Object_Any"/>
/// (a parameter gets 1.0) and consumed. Entries due in the same frame fire in authored order, not in time order.
/// Enabling again replays the whole schedule from the new start; disable and reset stop it.
/// </summary>
public sealed class Kestrel_TimedEventBoard : Kestrel_Object, IAfterSceneLoad
{
    /// <summary>What a parameter named in the schedule is set to.</summary>
    public const float ScheduledValue = 1.0f;
    const float Idle = -1f;

    public Kestrel_Switchboard? Switchboard;
    /// <summary>Seconds after the enable → switchboard name. Never changed while the scene runs.</summary>
    public FloatStringDictionary Switchables = new();

    /// <summary>The entries of the running schedule not yet fired.</summary>
    internal OrderedDictionary<float, string> switchables = new();
    /// <summary>Time since level load of the last enable, or −1 while idle.</summary>
    internal float activity_start_time = Idle;

    public void AfterSceneLoad(Log log) => Switchables.ReportLoadProblem(this, nameof(Switchables), log);

    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters)
    {
        EnableAsObject();
        var copy = new OrderedDictionary<float, string>();
        foreach (var (time, name) in Switchables) copy[time] = name;
        switchables = copy;
        activity_start_time = Clock.SinceLevelLoad;
        if (Switchboard == null && copy.Count > 0)
            Log.Warning($"{Node.Path}: Kestrel_TimedEventBoard has no Switchboard; its schedule routes nothing", Node);
    }

    public override void Kestrel_Object_Disable(IReadOnlyList<object?> parameters)
    {
        DisableAsObject();
        Stop();
    }

    /// <summary>Stops the schedule and leaves the node as it is.</summary>
    public override void Kestrel_Object_ResetState(IReadOnlyList<object?> parameters)
    {
        Kestrel_State = Kestrel_Object_State.Init;
        Stop();
    }

    void Stop()
    {
        switchables = new();
        activity_start_time = Idle;
    }

    protected override void EveryFrame()
    {
        if (activity_start_time < 0) return;
        float elapsed = Clock.SinceLevelLoad - activity_start_time;
        List<float>? fired = null;
        // A routed message may stop this board; the visit goes on over the schedule it started with.
        foreach (var (time, name) in switchables.ToArray())
        {
            if (!(time < elapsed)) continue;
            Switchboard?.Switch_Object_Any(name, ScheduledValue, []);
            (fired ??= new()).Add(time);
        }
        if (fired == null) return;
        foreach (var time in fired) switchables.Remove(time);
    }
}
