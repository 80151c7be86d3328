using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>The web analytics service: events with category, action, label and value, and screen views.</summary>
public sealed class WebAnalytics : Component
{
    public void LogEvent(string category, string action, string label, long value) =>
        AnalyticsRecorder.Of(World).Record(new()
        {
            ["service"] = "web",
            ["kind"] = "event",
            ["category"] = category,
            ["action"] = action,
            ["label"] = label,
            ["value"] = value,
        });

    public void LogScreen(string screenName) =>
        AnalyticsRecorder.Of(World).Record(new() { ["service"] = "web", ["kind"] = "screen", ["screen"] = screenName });
}
