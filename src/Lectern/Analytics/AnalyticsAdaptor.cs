using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>The one entry point for the reader's own events. It accepts them and records nothing.</summary>
public sealed class AnalyticsAdaptor : Component
{
    public static AnalyticsAdaptor? instance;
    public int timein;

    /// <summary>The record the time-in-scene counter last prepared; it is sent nowhere.</summary>
    internal Dictionary<string, int>? __pendingRecord;

    protected override void OnCreated() => instance = this;

    protected override void BeforeFirstFrame() =>
        __pendingRecord = new() { ["Level"] = Node.Scene?.BuildIndex ?? -1 };

    protected override void EveryFrame()
    {
        while (timein <= 19999 && Clock.SinceLevelLoad > timein + 60)
        {
            timein += 60;
            __pendingRecord = new() { ["Level"] = Node.Scene?.BuildIndex ?? -1, ["Time"] = timein };
        }
    }

    public void LogEvent(string category, string action, string label, int value) { }

    public void LogEvent(string eventname, string parametername, int parameter) { }
}
