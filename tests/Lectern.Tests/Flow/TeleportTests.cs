/*
 * Drives teleports, level portals, walks and area start-up through a simulated runtime, stepping
 * time by hand and checking where the reader stands, how dark the view is and what was logged.
 * AreaStage builds the shared two-area scene and keeps references to its parts; TeleportTests
 * loads it afresh for each test and advances it in small frames. Many checks straddle the one
 * second a fade-out takes: nothing has moved at 0.95 s and the move is done at 1.05 s.
 * AreaExportTests works apart from that stage, with a scratch asset folder into which areas write
 * their product lists while their scene is created.
 */
using System.Numerics;
using Lectern.Analytics;
using Lectern.Content;
using Lectern.Flow;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Flow;

/// <summary>Counts the fades a music track's node is asked for.</summary>
internal sealed class TrackRecorder : Component
{
    public int FadeOuts, FadeIns;
    public void FadeOut() => FadeOuts++;
    public void FadeIn() => FadeIns++;
}

/// <summary>
/// A scene of two areas, "Garden" (where the reader starts) and "Shore" (20 m off), each with a collider, a player
/// position and an animation system, a rig tagged "Player", a fade controller, music and an analytics adaptor.
/// </summary>
internal sealed class AreaStage
{
    public AreaManager Garden = null!, Shore = null!;
    public NiceTeleport ToShore = null!;
    public Node Rig = null!, Camera = null!;
    /// <summary>A two-second walk from just before the garden's player position, through the garden.</summary>
    public StartJourney Walk = null!;
    public BoxCollider GardenPad = null!, ShorePad = null!;
    public TrackRecorder Track = null!;
    public readonly List<AnalyticsEvent> Events = new();

    /// <summary>
    /// Fills the fields above as it goes, so they are null until the runtime has loaded the scene.
    /// The two areas have to exist before the teleport and the walk that refer to them are wired.
    /// </summary>
    public void Build(Scene s)
    {
        Rig = s.CreateNode("PlayerCameraRigs");
        Rig.Tag = NiceTeleport.PlayerTag;
        var camera = Camera = s.CreateNode("Main Camera", Rig);
        camera.Tag = "MainCamera";
        // The walk's waypoints have the same height of 1.6, so bringing the camera to a waypoint
        // leaves the rig at height zero.
        camera.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        camera.Add<Camera>();
        camera.Add<ViewFade>();
        s.CreateNode("SceneFlow").Add<DuZO_FadeScreen>();
        // Accepted analytics events are collected from scene creation on, so a test that compares
        // the whole list also proves that nothing was sent earlier.
        s.CreateNode("Adaptor").Add<AnalyticsAdaptor>().Accepted += Events.Add;
        var music = s.CreateNode("Music").Add<AudioInterface>();
        // The names match the two nodes made next. Track A carries the recorder, so its counters
        // tell whether a fade reached the node.
        music.Faders = ["Track A", "Track B"];
        Track = s.CreateNode("Track A").Add<TrackRecorder>();
        s.CreateNode("Track B");
        (Garden, GardenPad) = Area(s, "Garden", Vector3.Zero, 0, active: true);
        (Shore, ShorePad) = Area(s, "Shore", new Vector3(20, 0, 30), 135, active: false);
        // The teleport sits on the garden's pad and leads from Garden to Shore. It is given no
        // scene name here; a test that wants both sets one itself.
        ToShore = GardenPad.Node.Add<NiceTeleport>();
        ToShore.area = Garden;
        ToShore.next_area = Shore;
        var path = s.CreateNode("WalkPath").Add<PathTween>();
        // The first waypoint is half a unit short of the garden's player position at z 1, and the
        // last one is off to the side at x 6, so start and finish are easy to tell apart.
        path.waypoints = [new(0, 1.6f, 0.5f), new(0, 1.6f, 6), new(6, 1.6f, 6)];
        path.duration = 2;
        // The journey component sits on its end node, at z 20 and well beyond the last waypoint,
        // so the end node's place cannot be confused with the place where the path stops.
        var end = s.CreateNode("WalkEnd");
        end.Transform.Position = new Vector3(0, 1.6f, 20);
        Walk = end.Add<StartJourney>();
        Walk.path = path;
        Walk.area = Garden;
    }

    /// <summary>
    /// Makes a root holding the area and its animation system, with a player position and a
    /// collider pad as children. The player position is one unit ahead of the root, so Shore at
    /// (20, 0, 30) receives the reader at (20, 0, 31). The facing turns the spot itself and does
    /// not shift it.
    /// </summary>
    static (AreaManager, BoxCollider) Area(Scene s, string name, Vector3 at, float facing, bool active)
    {
        var root = s.CreateNode(name);
        root.Transform.Position = at;
        var area = root.Add<AreaManager>();
        // These fields are set after Add and still decide how the area starts, because the scene
        // is under construction and start-up comes later.
        area.ActivateOnAwake = active;
        area.animations = root.Add<AnimationSystem>();
        var spot = s.CreateNode(name + "Spot", root);
        spot.Transform.LocalPosition = new Vector3(0, 0, 1);
        spot.Transform.LocalEulerAngles = new Vector3(0, facing, 0);
        area.playerPos = spot.Transform;
        var pad = s.CreateNode(name + "Pad", root).Add<BoxCollider>();
        // Each area's own pad is listed as authored, so an area that starts away switches it off.
        area.__colliders = [pad];
        return (area, pad);
    }
}

public sealed class TeleportTests : IDisposable
{
    readonly TestRuntime _t = new();
    readonly AreaStage _a = new();

    public TeleportTests()
    {
        // The instance is static and outlives a runtime, so it is cleared before the scene loads
        // and again on disposal. Otherwise one test could meet the music object of another.
        AudioInterface.instance = null;
        // Overlook is empty because the tests need no more than its name to see that a level was
        // loaded. Sanctuary is built by the stage, which fills the fields of _a during the load on
        // the next line.
        _t.World.SceneSource = new CodeScenes(("Startup", _ => { }), ("Sanctuary", _a.Build), ("Overlook", _ => { }));
        _t.World.LoadSceneNow("Sanctuary");
        _t.Frames(1);
    }

    public void Dispose()
    {
        AudioInterface.instance = null;
        _t.Dispose();
    }

    /// <summary>
    /// Turns a time into whole frames: 0.95 s at 0.05 s is 19 frames. Rounding matters because the
    /// float quotient may fall just below the whole number, and a bare cast would then drop a frame
    /// near a fade boundary.
    /// </summary>
    void Seconds(float s, float dt = 0.05f) => _t.Frames((int)MathF.Round(s / dt), dt);

    [Fact]
    public void A_teleport_with_an_area_and_a_scene_name_switches_areas_while_the_view_is_dark()
    {
        Seconds(1.2f); // the opening fade-in
        // Both an area and a scene name are set, and the area wins: the scene is still Sanctuary
        // at the end.
        _a.ToShore.scene_to_teleport_to = "Overlook";
        // Shore's animations were stopped at start-up, so they are started here to show that
        // arriving leaves a running system alone.
        _a.Shore.animations!.Play();
        var start = _a.Rig.Transform.Position;
        var overlay = _t.World.Scene.FindFirst<ViewFade>()!;

        _a.ToShore.Teleport();
        // This runs 19 frames, one short of the full second; the two frames of the next step carry
        // the time to 1.05 s, past the moment of the move.
        Seconds(0.95f);
        Assert.Equal(start, _a.Rig.Transform.Position);
        Assert.True(overlay.Alpha > 0.9f, $"alpha {overlay.Alpha} just before the move");

        Seconds(0.1f);
        var spot = _a.Shore.playerPos!;
        Assert.True(Vector3.Distance(spot.Position, _a.Rig.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with one.
        Assert.True(MathF.Abs(Quaternion.Dot(spot.WorldRotation, _a.Rig.Transform.WorldRotation)) > 0.99999f);
        // The fade-out has run its time: the view shows the new place at once.
        Assert.False(overlay.IsDrawing);

        Assert.False(_a.GardenPad.Enabled);
        Assert.True(_a.ShorePad.Enabled);
        Assert.Equal(0f, _a.Garden.animations!.alpha_req);
        // The target's animations are not started by arriving (they were playing already here).
        Assert.Equal(1f, _a.Shore.animations.alpha_req);
        Assert.Equal("Sanctuary", _t.World.Scene.Name);
        // Switching areas within a scene leaves the music playing, unlike the teleport to a level
        // further down.
        Assert.Equal(0, _a.Track.FadeOuts);
        Assert.DoesNotContain(_t.LogTexts, l => l.StartsWith("Teleporting to", StringComparison.Ordinal));
    }

    /// <summary>The camera's place in its rig: neither a walk nor a teleport moves the camera in it.</summary>
    static readonly Vector3 EyeHeight = new(0, 1.6f, 0);

    /// <summary>
    /// Steps until the walk reaches the given state, running no frame if it is there already. The
    /// bound of 2000 frames, 40 simulated seconds, makes a stuck walk fail at the assertion instead
    /// of looping for ever.
    /// </summary>
    void UntilWalk(JourneyState state)
    {
        for (int i = 0; i < 2000 && _a.Walk.state != state; i++) _t.Frames(1, 0.02f);
        Assert.Equal(state, _a.Walk.state);
    }

    [Fact]
    public void A_walk_begun_in_another_area_takes_the_reader_to_its_start_in_the_dark_and_puts_the_area_right()
    {
        Seconds(1.2f);
        _a.ToShore.Teleport();
        // Long enough for the fade-out and the return of the view, so the walk below begins from a
        // settled place on the shore.
        Seconds(2.5f);
        var shore = _a.Rig.Transform.Position;
        var overlay = _t.World.Scene.FindFirst<ViewFade>()!;

        _a.Walk.BeginJourney();
        Seconds(0.95f);
        Assert.Equal(JourneyState.NotEmbarked, _a.Walk.state);
        Assert.Equal(shore, _a.Rig.Transform.Position); // nothing moves while the view darkens
        Assert.True(overlay.Alpha > 0.9f, $"alpha {overlay.Alpha} just before the move");
        _a.Walk.BeginJourney(); // asked again while dark: still one journey
        Seconds(0.1f);

        Assert.Equal(JourneyState.LookAtEndpoint, _a.Walk.state);
        // The rig is moved and not the camera. The camera sits straight above the rig's origin, so
        // the rig's heading has no effect and the rig stands at (0, 0, 0.5).
        Assert.True(Vector3.Distance(new Vector3(0, 1.6f, 0.5f), _a.Camera.Transform.Position) < 1e-4f, $"{_a.Camera.Transform.Position}");
        Assert.Equal(EyeHeight, _a.Camera.Transform.LocalPosition);
        Assert.True(_a.GardenPad.Enabled);
        Assert.False(_a.ShorePad.Enabled);

        UntilWalk(JourneyState.LookToWaypoint);
        // The path has been followed to its last waypoint, and the camera has still kept its place
        // in the rig.
        Assert.True(Vector3.Distance(new Vector3(6, 1.6f, 6), _a.Camera.Transform.Position) < 1e-3f, $"{_a.Camera.Transform.Position}");
        Assert.Equal(EyeHeight, _a.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_walk_begun_at_its_start_sets_off_without_a_fade()
    {
        Seconds(1.2f);
        var overlay = _t.World.Scene.FindFirst<ViewFade>()!;
        _a.Walk.BeginJourney();
        // The state changes within the call, before a frame has run. At the far-off start of the
        // previous test it stayed NotEmbarked until the view was dark.
        Assert.Equal(JourneyState.LookAtEndpoint, _a.Walk.state);
        _t.Frames(1, 0.02f);
        Assert.False(overlay.IsDrawing);
    }

    [Fact]
    public void A_pad_clicked_during_a_walk_ends_the_walk_first_and_the_reader_arrives_at_the_pad_s_place()
    {
        Seconds(1.2f);
        _a.Walk.BeginJourney();
        UntilWalk(JourneyState.TravelAlongPath);
        // Goes 0.4 s into the two-second path, so the walk is caught between its waypoints.
        _t.Frames(20, 0.02f);
        var midWalk = _a.Rig.Transform.Position;

        _a.ToShore.Teleport();

        // The walk has to end inside the Teleport call. If its path went on playing during the
        // fade, it would go on carrying the rig along.
        Assert.Equal(JourneyState.LookToWaypoint, _a.Walk.state);
        Assert.False(_a.Walk.path!.IsPlaying);
        // These 0.2 s fall within the fade-out, so neither the walk nor the teleport should move
        // the rig yet.
        _t.Frames(10, 0.02f);
        Assert.Equal(midWalk, _a.Rig.Transform.Position); // the walk no longer moves the reader
        Seconds(2.5f);
        Assert.True(Vector3.Distance(_a.Shore.playerPos!.Position, _a.Rig.Transform.Position) < 1e-4f);
        // The camera offset is vertical, so it can be added to the spot's position without regard
        // to the facing of 135 degrees.
        Assert.True(Vector3.Distance(_a.Shore.playerPos.Position + EyeHeight, _a.Camera.Transform.Position) < 1e-4f, $"{_a.Camera.Transform.Position}");
        Assert.Equal(EyeHeight, _a.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_teleport_to_a_level_fades_the_music_then_loads_the_level_when_dark()
    {
        // A second teleport without areas is used, so the scene name decides. The frame that
        // follows lets the new component start before it is used.
        var teleport = _a.GardenPad.Node.Add<NiceTeleport>();
        _t.Frames(1);
        // Remembers the length of the log, so that just the lines written from here on are
        // compared.
        int from = _t.LogTexts.Count;
        teleport.Teleport("Overlook");
        // The whole sequence is expected before another frame runs: Teleport writes these lines
        // and starts the music fade at once, and the level load waits for the dark.
        Assert.Equal(["Called Teleport", "Fading Screen Between Teleports", "FadingInAndOut: Being", "FadingInAndOut: Locked", "FadingInAndOut: Complete"],
            _t.LogTexts.Skip(from));
        Assert.Equal(1, _a.Track.FadeOuts);
        // The event names the current scene as its action and the faded track as its label. The
        // comparison covers the whole list, so this is the sole event since the scene was built.
        Assert.Equal(["Audio|Sanctuary|Track A|1"], _a.Events.Select(e => $"{e.Category}|{e.Action}|{e.Label}|{e.Value}"));

        Seconds(0.9f);
        Assert.Equal("Sanctuary", _t.World.Scene.Name);
        Seconds(0.15f);
        Assert.Equal("Overlook", _t.World.Scene.Name);
        Assert.Contains("Teleporting to: Overlook", _t.LogTexts);
    }

    [Fact]
    public void The_scene_to_teleport_to_is_read_when_the_view_is_dark_not_when_the_teleport_is_asked_for()
    {
        var teleport = _a.GardenPad.Node.Add<NiceTeleport>();
        _t.Frames(1);
        // Nowhere is not among the scenes of this runtime. Replacing the name halfway through the
        // fade must be enough to keep it from being loaded.
        teleport.Teleport("Nowhere");
        Seconds(0.5f);
        teleport.scene_to_teleport_to = "Overlook";
        // Brings the total to 1.1 s, just past the end of the fade-out.
        Seconds(0.6f);
        Assert.Equal("Overlook", _t.World.Scene.Name);
        Assert.Contains("Teleporting to: Overlook", _t.LogTexts);
        Assert.DoesNotContain("Teleporting to: Nowhere", _t.LogTexts);
    }

    [Fact]
    public void A_level_portal_fades_and_loads_but_leaves_the_music_alone()
    {
        var portal = _a.GardenPad.Node.Add<LevelPortal>();
        int from = _t.LogTexts.Count;
        portal.Teleport("Overlook");
        // The fade's own progress lines are filtered out, which leaves the two lines of the
        // teleport itself to compare.
        Assert.Equal(["Called Teleport", "Fading Screen Between Teleports"], _t.LogTexts.Skip(from).Where(l => !l.StartsWith("FadingInAndOut", StringComparison.Ordinal)));
        Assert.Equal(0, _a.Track.FadeOuts);
        // One audio event is still sent although the track's node was not asked to fade, so the
        // event alone does not prove that the music changed.
        Assert.Single(_a.Events, e => e.Category == "Audio");
        Seconds(1.05f);
        Assert.Equal("Overlook", _t.World.Scene.Name);
    }

    [Fact]
    public void An_area_that_starts_away_switches_off_its_authored_colliders_and_then_gathers_its_own()
    {
        // Shore started inactive: its authored pad was switched off at creation and the animations stopped.
        Assert.False(_a.ShorePad.Enabled);
        Assert.Equal(0f, _a.Shore.animations!.alpha_req);
        // The authored and the gathered list hold the same pad here, since the pad lies below the
        // area. The next test keeps the two lists apart.
        Assert.Equal([_a.ShorePad], _a.Shore.__colliders);
        Assert.True(_a.GardenPad.Enabled);
    }

    [Fact]
    public void Area_start_up_touches_only_the_authored_list_until_the_next_switch()
    {
        BoxCollider? authored = null, gathered = null;
        AreaManager? area = null;
        MeshRenderer? drawn = null;
        _t.NewScene("Areas", s =>
        {
            // This collider lies outside the area's node, so it can be in the list by authoring
            // but not by gathering, while Rock is the reverse. That shows which list start-up
            // acted on.
            var elsewhere = s.CreateNode("Elsewhere").Add<BoxCollider>();
            var root = s.CreateNode("Cove");
            area = root.Add<AreaManager>();
            area.DisableRenderers = true;
            gathered = s.CreateNode("Rock", root).Add<BoxCollider>();
            drawn = gathered.Node.Add<MeshRenderer>();
            // A collider on an inactive node is left out of the gathered list, as the exact
            // comparison below shows.
            var inactive = s.CreateNode("Later", root);
            inactive.SetActive(false);
            inactive.Add<BoxCollider>();
            area.__colliders = [elsewhere];
            authored = elsewhere;
        });
        Assert.False(authored!.Enabled);
        Assert.True(gathered!.Enabled);
        // By now the gathered list has replaced the authored one, so the next switch acts on Rock
        // and no longer on Elsewhere.
        Assert.Equal([gathered], area!.__colliders);
        Assert.Equal([drawn!], area.__renderers);
        // With DisableRenderers set, the gathered renderer is off after start-up even though the
        // collider on the same node is still on.
        Assert.False(drawn!.Enabled);
        // No animation system: leaving stops nothing and fails nothing.
        area.DeactivateArea();
        Assert.False(gathered.Enabled);
        // There is no assertion because returning without an exception is the result wanted.
        area.ActivateAnimations();
    }

    [Fact]
    public void Without_a_live_fade_controller_a_teleport_moves_at_once()
    {
        // No frame runs between the teleport and the check, so the move has to happen inside the
        // call when there is no fade to wait for.
        _t.World.Scene.FindFirst<DuZO_FadeScreen>()!.Destroy();
        _a.ToShore.Teleport();
        Assert.True(Vector3.Distance(_a.Shore.playerPos!.Position, _a.Rig.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// Steps of half a second are enough here: 119 frames reach 59.5 s, two more pass the end time
    /// of 60 s, and the last three give the fade time to finish before the level is checked.
    /// </summary>
    [Fact]
    public void The_intro_timer_teleports_onwards_after_its_end_time()
    {
        IntroVideoAnimator? timer = null;
        // Replaces the source set in the constructor; it has to be in place before Intro is loaded
        // by name.
        _t.World.SceneSource = new CodeScenes(("Intro", s =>
        {
            var cam = s.CreateNode("Main Camera");
            cam.Add<Camera>();
            cam.Add<ViewFade>();
            s.CreateNode("SceneFlow").Add<DuZO_FadeScreen>();
            var onwards = s.CreateNode("Onwards").Add<NiceTeleport>();
            onwards.scene_to_teleport_to = "Sanctuary";
            timer = s.CreateNode("Timer").Add<IntroVideoAnimator>();
            timer.teleport = onwards;
        }
        ), ("Sanctuary", _ => { }
        ));
        _t.World.LoadSceneNow("Intro");
        // The test sets none of these times, so this pins the component's defaults, on which the
        // waits below depend.
        Assert.Equal((1f, 8f, 60f), (timer!.PauseTime1, timer.PlayTime1, timer.EndTime));

        Seconds(59.5f, 0.5f);
        Assert.DoesNotContain("Called Teleport", _t.LogTexts);
        Seconds(1f, 0.5f);
        Assert.Contains("Called Teleport", _t.LogTexts);
        Assert.Equal("Intro", _t.World.Scene.Name);
        Seconds(1.5f, 0.5f);
        Assert.Equal("Sanctuary", _t.World.Scene.Name);
    }
}

public sealed class AreaExportTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when the runtime is
    /// created over it. On disposal the runtime goes first and its folder after it.
    /// </summary>
    readonly string _assets = Scratch.Folder("lectern-export-");
    readonly TestRuntime _t;

    public AreaExportTests() => _t = new TestRuntime(assetDirectory: _assets);

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    [Fact]
    public void An_area_set_to_export_writes_one_line_per_product_named_after_it()
    {
        // A file from an earlier export is put in place to show that exporting replaces its
        // contents and does not append.
        File.WriteAllText(Path.Combine(_assets, "Garden.csv"), "stale line\n");
        _t.NewScene("Sanctuary", s =>
        {
            var root = s.CreateNode("Garden");
            var bench = s.CreateNode("Bench", root);
            bench.Transform.Position = new Vector3(1, 0, 2);
            bench.Add<Vantor_ProductBase>();
            var lamp = s.CreateNode("Lamp", root);
            lamp.Add<Vantor_ProductInteractive>();
            // The names given here return at the end of the Lamp line. The two empty columns
            // between LightUp and True belong to values this test leaves unset.
            var hotspot = lamp.Add<Vantor_InteractiveHotspot>();
            (hotspot.MessageTarget, hotspot.MessageActivated, hotspot.toggle) = ("Lanterns", "LightUp", true);
            // The flag is set while the scene is being built, and the file is read straight after
            // NewScene, so the export is part of area start-up.
            root.Add<AreaManager>().__write2csv = true;
        });
        // Lines follow the order in which the children were created. The numbers 1,0,2 after the
        // area name are the position given to Bench; Lamp was not moved and has zeros there.
        Assert.Equal(
            ["Bench,OBJECT3D,1,Garden,1,0,2,0,0,0,1,1,1", "Lamp,INTERACTIVEOBJECT,1,Garden,0,0,0,0,0,0,1,1,1,Lanterns,LightUp,,,True"],
            File.ReadAllLines(Path.Combine(_assets, "Garden.csv")));
    }

    /// <summary>
    /// The product that fails stands between two good ones. Bench is kept and Late is missing, so
    /// the export ends at the failure and does not skip over it. The failure is logged as an error
    /// and does not escape from NewScene.
    /// </summary>
    [Fact]
    public void An_export_stops_at_a_product_that_cannot_describe_itself_keeping_the_lines_before()
    {
        _t.NewScene("Sanctuary", s =>
        {
            var root = s.CreateNode("Shore");
            s.CreateNode("Bench", root).Add<Vantor_ProductBase>();
            s.CreateNode("Lamp", root).Add<Vantor_ProductInteractive>(); // no hotspot
            s.CreateNode("Late", root).Add<Vantor_ProductBase>();
            root.Add<AreaManager>().__write2csv = true;
        });
        Assert.Equal(["Bench,OBJECT3D,1,Shore,0,0,0,0,0,0,1,1,1"], File.ReadAllLines(Path.Combine(_assets, "Shore.csv")));
        Assert.Contains(_t.Log_.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("has no Vantor_InteractiveHotspot", StringComparison.Ordinal));
    }
}
