using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>
/// Reports scene loads and screen views to the web analytics service and counts loads: each time a reporter becomes
/// the instance, which it does at every start and at every scene load that finds the previous reporter gone with its
/// scene (the start-up scene and the reading scene both carry one, so a start counts two). What it writes waits for
/// the frame after the first: the count's settings write and the records' appends would otherwise stand between the
/// start and the first view.
/// </summary>
[Requires(typeof(WebAnalytics))]
public sealed class NewAnalytics : Component
{
    WebAnalytics? g4;
    /// <summary>The current runtime's reporter: the first to reach its first frame while no other lives.</summary>
    public static NewAnalytics? instance
    {
        get => Services.CurrentOrNull?.Find<NewAnalytics>();
        set => (value?.Node?.Scene?.Services ?? Services.CurrentOrNull)?.Register(value);
    }

    protected override void BeforeFirstFrame()
    {
        g4 = Get<WebAnalytics>();
        bool counts = false, spare = false;
        var current = Services.Find<NewAnalytics>();
        if (current is null || current.IsDestroyed)
        {
            instance = this;
            counts = true;
        }
        else spare = current != this;
        StartRoutine(ReportAfterFirstFrame(counts, spare, Node.Scene?.Name ?? ""));
    }

    /// <summary>Reports the scene (and counts the load, for the instance); a spare reporter then goes.</summary>
    System.Collections.IEnumerator ReportAfterFirstFrame(bool counts, bool spare, string scene)
    {
        // Started before the first frame's updates, a routine's first wait for a frame ends within that same frame.
        yield return null;
        yield return null;
        if (counts)
        {
            int loads = SettingKeys.Loads.Increment(Settings);
            g4!.LogEvent("Loads", "Menu", loads.ToString(System.Globalization.CultureInfo.InvariantCulture), loads);
        }
        g4!.LogEvent("Level", scene, "Load Level", 1);
        g4.LogScreen(scene);
        if (!spare) yield break;
        yield return Wait.EndOfFrame;
        Destroy();
    }
}
