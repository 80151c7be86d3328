using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>One event as the adaptor accepted it; a three-field event leaves <see cref="Label"/> empty.</summary>
public readonly record struct AnalyticsEvent(string Category, string Action, string Label, int Value);

/// <summary>The one entry point for the reader's own events. It accepts them and records nothing.</summary>
public sealed class AnalyticsAdaptor : Component
{
    /// <summary>The current runtime's adaptor: the one created last.</summary>
    public static AnalyticsAdaptor? instance
    {
        get => Services.CurrentOrNull?.Find<AnalyticsAdaptor>();
        set => (value?.Node?.Scene?.Services ?? Services.CurrentOrNull)?.Register(value);
    }

    [State] public int timein;

    /// <summary>Seconds the time-in-scene counter advances by.</summary>
    const int TimeInStep = 60;

    /// <summary>The counter advances only while at most this, so it stops at 20040.</summary>
    const int TimeInLast = 19999;

    /// <summary>The record the time-in-scene counter last prepared; it is sent nowhere.</summary>
    internal Dictionary<string, int>? __pendingRecord;

    protected override void OnCreated() => instance = this;

    protected override void BeforeFirstFrame() =>
        __pendingRecord = new() { ["Level"] = Node.Scene?.BuildIndex ?? -1 };

    protected override void EveryFrame()
    {
        while (timein <= TimeInLast && Clock.SinceLevelLoad > timein + TimeInStep)
        {
            timein += TimeInStep;
            __pendingRecord = new() { ["Level"] = Node.Scene?.BuildIndex ?? -1, ["Time"] = timein };
        }
    }

    /// <summary>Raised for every event the adaptor accepts, in the order accepted; no recording service listens yet.</summary>
    public event Action<AnalyticsEvent>? Accepted;

    public void LogEvent(string category, string action, string label, int value) =>
        Accepted?.Invoke(new AnalyticsEvent(category, action, label, value));

    public void LogEvent(string eventname, string parametername, int parameter) =>
        Accepted?.Invoke(new AnalyticsEvent(eventname, parametername, "", parameter));
}
