using Lectern.Analytics;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>
/// Moves the reader, with the view darkened: to another area of this scene when <see cref="next_area"/> is set,
/// otherwise to the scene named <see cref="scene_to_teleport_to"/>, with the music faded out on the way.
/// </summary>
public sealed class NiceTeleport : Component
{
    public const string PlayerTag = "Player";

    /// <summary>The area left; needed with <see cref="next_area"/>.</summary>
    public AreaManager? area;
    public AreaManager? next_area;
    public string scene_to_teleport_to = "";
    [State] public Node? player;

    protected override void BeforeFirstFrame() => player = Scenes.FindWithTag(PlayerTag).FirstOrDefault();

    public void Teleport()
    {
        var moved = player?.Transform;
        Log.Info("Called Teleport");
        // A walk under way would go on moving the reader after the pad has taken them elsewhere.
        foreach (var journey in Scenes.FindAll<StartJourney>()) journey.EndWalk();
        ReportTeleport(Services);
        Action midway;
        if (next_area == null)
        {
            Log.Info("Fading Screen Between Teleports");
            Scenes.FindFirst<AudioInterface>()?.FadeOutForTeleport();
            midway = SwitchScene;
        }
        else
        {
            var from = area;
            var to = next_area;
            midway = () => SwitchArea(from, to, moved);
        }
        DarkenThen(Services, midway);
    }

    public void Teleport(string level)
    {
        scene_to_teleport_to = level;
        Teleport();
    }

    /// <summary>Loads the scene at once: no fade, no log line, no report.</summary>
    public void LoadScene(string scene) => Scenes.Load(scene);

    // The name is read when the view is dark, so a later Teleport(level) still decides where to go.
    void SwitchScene()
    {
        Log.Info("Teleporting to: " + scene_to_teleport_to);
        Scenes.Load(scene_to_teleport_to);
    }

    static void SwitchArea(AreaManager? from, AreaManager to, Transform? moved)
    {
        from?.DeactivateArea();
        to.ActivateArea();
        if (moved == null || to.playerPos == null) return;
        moved.Position = to.playerPos.Position;
        moved.WorldRotation = to.playerPos.WorldRotation;
    }

    /// <summary>
    /// Hands the action to the scene's fade controller; with none alive (a scene without one, or between scenes)
    /// the action runs at once rather than never.
    /// </summary>
    internal static void DarkenThen(Services runtime, Action midway)
    {
        if (runtime.Find<DuZO_FadeScreen>() is { IsDestroyed: false } fade) fade.FadeInAndOut(midway);
        else midway();
    }

    /// <summary>The "Audio" event of a teleport: the loaded scene's name, the chosen track's name, the scene's build index.</summary>
    internal static void ReportTeleport(Services runtime)
    {
        var scene = runtime.Scene;
        runtime.Find<AnalyticsAdaptor>()?.LogEvent("Audio", scene.Name, TrackName(runtime), scene.BuildIndex);
    }

    // A scene without music, or with a choice past the list, reports an empty track name.
    static string TrackName(Services runtime) =>
        runtime.Find<AudioInterface>() is { } music && music.__selected >= 0 && music.__selected < music.Faders.Length ? music.Faders[music.__selected] : "";
}
