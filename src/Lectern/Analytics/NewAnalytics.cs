using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>Reports scene loads and screen views to the web analytics service and counts application loads.</summary>
[Requires(typeof(WebAnalytics))]
public sealed class NewAnalytics : Component
{
    public const string LoadsKey = "Loads";
    WebAnalytics? g4;
    /// <summary>The current runtime's reporter: the first to reach its first frame while no other lives.</summary>
    public static NewAnalytics? instance
    {
        get => Services.CurrentOrNull?.Find<NewAnalytics>();
        set => Services.Current.Register(value);
    }

    protected override void BeforeFirstFrame()
    {
        g4 = Get<WebAnalytics>();
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
            int loads = Settings.GetInt(LoadsKey, 0) + 1;
            Settings.SetInt(LoadsKey, loads);
            g4!.LogEvent("Loads", "Menu", loads.ToString(System.Globalization.CultureInfo.InvariantCulture), loads);
        }
        else if (instance != this)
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
