/*
 * Wraps a named event and its parameters in a record marked "runtime" and "custom", and hands it
 * to the given world's recorder, which stamps the time.
 */
using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>The runtime's analytics service: named custom events with parameters.</summary>
public static class RuntimeAnalytics
{
    /// <summary>
    /// Copies the parameters, so a caller changing its dictionary later doesn't alter the kept
    /// record; the copy is written as a nested JSON object.
    /// </summary>
    public static void CustomEvent(World world, string name, IReadOnlyDictionary<string, object> parameters) =>
        AnalyticsRecorder.Of(world).Record(new()
        {
            ["service"] = "runtime",
            ["kind"] = "custom",
            ["name"] = name,
            ["parameters"] = parameters.ToDictionary(p => p.Key, p => p.Value),
        });
}
