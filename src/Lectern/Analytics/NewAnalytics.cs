using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>
/// Reports scene loads and screen views to the web analytics service and counts application loads: each run of the
/// program counts once, however many scenes it loads (the start-up scene and the reading scene both carry one).
/// </summary>
[Requires(typeof(WebAnalytics))]
public sealed class NewAnalytics : Component
{
    public const string LoadsKey = "Loads";
    WebAnalytics? g4;
    public static NewAnalytics? instance;

    /// <summary>The runs that have counted their start; a run's scenes come and go, its count stays.</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, object> Counted = new();

    /// <summary>The run this reporter belongs to: one of another run (a test's, beside this one) is not this run's instance.</summary>
    World? __world;

    protected override void BeforeFirstFrame()
    {
        g4 = Get<WebAnalytics>();
        __world = World.Current;
        if (instance is null || instance.IsDestroyed || instance.__world != __world)
        {
            instance = this;
            if (Counted.TryAdd(__world, this))
            {
                int loads = Settings.GetInt(LoadsKey, 0) + 1;
                Settings.SetInt(LoadsKey, loads);
                g4!.LogEvent("Loads", "Menu", loads.ToString(System.Globalization.CultureInfo.InvariantCulture), loads);
            }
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
