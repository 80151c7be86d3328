using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>
/// Reports scene loads and screen views to the web analytics service and counts loads: each time a reporter becomes
/// the instance, which it does at every start and at every scene load that finds the previous reporter gone with its
/// scene (the start-up scene and the reading scene both carry one, so a start counts two).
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
        var current = Services.Find<NewAnalytics>();
        if (current is null || current.IsDestroyed)
        {
            instance = this;
            int loads = SettingKeys.Loads.Increment(Settings);
            g4!.LogEvent("Loads", "Menu", loads.ToString(System.Globalization.CultureInfo.InvariantCulture), loads);
        }
        else if (current != this)
        {
            StartRoutine(RemoveAtEndOfFrame());
        }
        var scene = Node.Scene?.Name ?? "";
        g4!.LogEvent("Level", scene, "Load Level", 1);
        g4.LogScreen(scene);
    }

    System.Collections.IEnumerator RemoveAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Destroy();
    }
}
