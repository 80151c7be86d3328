/*
 * Checks how a scene is built when some root nodes are marked "later": the unmarked roots are
 * there when the scene is shown, and the marked ones join over the following frames or when
 * building is forced. Each test writes JSON scenes to a scratch folder through Runtime, shows one
 * in a new World and steps frames by hand. The probe components write their hooks to a journal
 * held by their runtime's services, so tests read the order of creation, first frame and frames
 * from it. References, event calls, faults and the opening fade are each checked against roots not
 * yet built.
 */
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.SceneFiles;

/// <summary>What the probes of one runtime did, in order: "Name hook" lines.</summary>
public sealed class LaterJournal
{
    public List<string> Lines { get; } = new();
}

/// <summary>Writes its hooks to the runtime's journal and holds a reference to another probe.</summary>
public sealed class SfLaterProbe : Component
{
    public SfLaterProbe? other;
    public ClickEvent onClick = new();

    public void Ring() => Note("rang");

    /// <summary>
    /// The journal comes from the probe's own runtime, the same instance the test class reads
    /// through World.Services, so runtimes never mix lines. The node's name goes first because
    /// tests pick out one probe's lines by that prefix.
    /// </summary>
    void Note(string hook) => Services.Shared<LaterJournal>().Lines.Add(Node.Name + " " + hook);

    /// <summary>
    /// The " with" part appears only if the reference is already set when the hook runs, which is
    /// how a test sees that references are resolved before creation.
    /// </summary>
    protected internal override void OnCreated() => Note("created" + (other != null ? " with " + other.Node.Name : ""));
    protected internal override void BeforeFirstFrame() => Note("first frame");
    protected internal override void EveryFrame() => Note("frame " + Clock.FrameCount);
}

public sealed class SceneFileLaterTests : IDisposable
{
    readonly string _root = Scratch.Folder("lectern-later-");
    /// <summary>
    /// Filled by Runtime, so a test need not dispose its worlds itself.
    /// </summary>
    readonly List<World> _worlds = new();

    public void Dispose()
    {
        // Worlds go first, since they were opened on the folder that is deleted next.
        foreach (var w in _worlds) w.Dispose();
        Scratch.Delete(_root);
    }

    // The garden (a later root) refers to the panel built first; the panel refers to nothing later.
    const string Garden = """
    { "nodes": [
      { "name": "Panel", "components": [ { "type": "SfLaterProbe" } ] },
      { "name": "Trees", "later": true, "components": [ { "type": "SfLaterProbe", "other": "Panel" } ] },
      { "name": "Menu", "components": [ { "type": "SfLaterProbe" } ] },
      { "name": "Lake", "later": true, "components": [ { "type": "SfLaterProbe" } ] }
    ] }
    """;

    (World World, SceneFileSource Source, MemorySink Log) Runtime(bool overFrames, params (string Name, string Json)[] scenes)
    {
        // Runtimes made within one test share this folder, so a scene of the same name would
        // overwrite the earlier one.
        var root = _root;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "resources"));
        foreach (var (name, json) in scenes) File.WriteAllText(Path.Combine(root, "scenes", name + ".scene.json"), json);
        // With overFrames false, later roots are not put off: the scene is whole before it is
        // shown. With true, they wait for frames, for FinishBuilding or for a call that needs
        // them.
        var world = new World(new WorldOptions { AssetDirectory = root, DataDirectory = null, BuildScenesOverFrames = overFrames });
        var source = new SceneFileSource(root);
        // Needed by LoadSceneNow, which is given only a scene name; the other tests build from the
        // returned source directly.
        world.SceneSource = source;
        var log = new MemorySink();
        world.LogSinks.Add(log);
        _worlds.Add(world);
        return (world, source, log);
    }

    static List<string> Journal(World w) => w.Services.Shared<LaterJournal>().Lines;

    /// <summary>
    /// Gives the roots in the scene's order, not the order they were built in, so it shows whether
    /// a later root took its place from the file.
    /// </summary>
    static List<string> RootNames(Scene s) => s.Roots.Select(r => r.Name).ToList();

    [Fact]
    public void The_first_frame_runs_without_the_later_roots_which_come_after_it_in_their_places_and_lifecycle()
    {
        var (world, source, _) = Runtime(overFrames: true, ("Garden", Garden));
        var scene = world.Show(source.Build("Garden", -1, world.Services));

        Assert.False(scene.IsBuilt);
        // Trees and Lake are the two marked roots; showing the scene builds neither.
        Assert.Equal(2, scene.LaterRootsLeft);
        world.Frame(1f / 60);
        Assert.Equal(["Panel", "Menu"], RootNames(scene));
        Assert.DoesNotContain(Journal(world), l => l.StartsWith("Trees", StringComparison.Ordinal) || l.StartsWith("Lake", StringComparison.Ordinal));

        // The limit of ten frames makes a scene that never finishes fail at the next assertion
        // instead of looping forever.
        for (int i = 0; i < 10 && !scene.IsBuilt; i++) world.Frame(1f / 60);

        Assert.True(scene.IsBuilt);
        // Trees lands between Panel and Menu although both were there before it: roots keep their
        // file positions.
        Assert.Equal(["Panel", "Trees", "Menu", "Lake"], RootNames(scene));
        var trees = Journal(world).Where(l => l.StartsWith("Trees", StringComparison.Ordinal)).ToList();
        // Its reference into what was built first is resolved before it is created; its first frame comes before its frames.
        Assert.Equal("Trees created with Panel", trees[0]);
        Assert.Equal("Trees first frame", trees[1]);
        // Only the prefix is compared, because the number depends on the frame in which Trees
        // happened to be built.
        Assert.StartsWith("Trees frame ", trees[2]);
    }

    [Fact]
    public void A_root_built_first_that_refers_into_a_later_one_brings_it_and_what_it_refers_to_forward()
    {
        // The references form a chain: Panel needs Compare/Page, and Page needs Room. Sky is
        // marked later too, but nothing refers to it, so it has no reason to come forward.
        var (world, source, _) = Runtime(overFrames: true, ("Pull", """
        { "nodes": [
          { "name": "Panel", "components": [ { "type": "SfLaterProbe", "other": "Compare/Page" } ] },
          { "name": "Sky", "later": true, "components": [ { "type": "SfLaterProbe" } ] },
          { "name": "Compare", "later": true, "children": [ { "name": "Page", "components": [ { "type": "SfLaterProbe", "other": "Room" } ] } ] },
          { "name": "Room", "later": true, "components": [ { "type": "SfLaterProbe" } ] }
        ] }
        """));
        var scene = world.Show(source.Build("Pull", -1, world.Services));

        Assert.Equal(["Panel", "Compare", "Room"], RootNames(scene));
        Assert.Same(scene.FindByPath("Compare/Page")!.Get<SfLaterProbe>(), scene.FindByPath("Panel")!.Get<SfLaterProbe>()!.other);
        Assert.Same(scene.FindByPath("Room")!.Get<SfLaterProbe>(), scene.FindByPath("Compare/Page")!.Get<SfLaterProbe>()!.other);
        // Of three later roots, Compare and Room were pulled in by the chain, which leaves Sky.
        Assert.Equal(1, scene.LaterRootsLeft);
        // Builds what is left at once, with no frame run. Sky then goes in second, ahead of roots
        // that were built before it.
        scene.FinishBuilding();
        Assert.Equal(["Panel", "Sky", "Compare", "Room"], RootNames(scene));
    }

    // The back button, built first, calls into the menu, built later.
    const string Menu = """
    { "nodes": [
      { "name": "Back", "components": [ { "type": "SfLaterProbe", "onClick": [ { "target": "Menu", "component": "SfLaterProbe", "method": "Ring" } ] } ] },
      { "name": "Menu", "later": true, "components": [ { "type": "SfLaterProbe" } ] },
      { "name": "Lake", "later": true, "components": [ { "type": "SfLaterProbe" } ] }
    ] }
    """;

    [Fact]
    public void A_call_into_a_later_root_does_not_bring_it_forward_and_finds_its_target_once_it_is_built()
    {
        var (world, source, _) = Runtime(overFrames: true, ("Menu", Menu));
        var scene = world.Show(source.Build("Menu", -1, world.Services));
        // Taken before Menu exists and kept, so the later check shows that this same call object
        // receives its target, not a replacement.
        var call = scene.FindByPath("Back")!.Get<SfLaterProbe>()!.onClick.calls[0];

        // An event target is treated differently from a component reference: a field pointing at
        // Menu would have brought it forward, while a call only waits for it.
        Assert.Equal(["Back"], RootNames(scene));
        Assert.Null(call.TargetComponent);
        for (int i = 0; i < 10 && !scene.IsBuilt; i++) world.Frame(1f / 60);

        Assert.Same(scene.FindByPath("Menu")!.Get<SfLaterProbe>(), call.TargetComponent);
        scene.FindByPath("Back")!.Get<SfLaterProbe>()!.onClick.Invoke();
        Assert.Contains("Menu rang", Journal(world));
    }

    [Fact]
    public void A_call_made_before_its_later_root_is_built_builds_the_scene_first_and_reaches_it()
    {
        var (world, source, _) = Runtime(overFrames: true, ("Menu", Menu));
        var scene = world.Show(source.Build("Menu", -1, world.Services));
        world.Frame(1f / 60);
        Assert.False(scene.IsBuilt);

        // Menu is still unbuilt, so the call must finish the scene before it can reach its target.
        // Lake, which the call does not need, is built along with it.
        scene.FindByPath("Back")!.Get<SfLaterProbe>()!.onClick.Invoke();

        Assert.True(scene.IsBuilt);
        Assert.Equal(["Back", "Menu", "Lake"], RootNames(scene));
        // Created on being built, then called.
        var menu = Journal(world).Where(l => l.StartsWith("Menu", StringComparison.Ordinal)).ToList();
        // The exact list also shows that no "first frame" line comes between: the call reaches
        // Menu before its first frame has run.
        Assert.Equal(["Menu created", "Menu rang"], menu);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_call_into_a_later_root_that_names_no_operation_there_is_refused_with_its_place(bool overFrames)
    {
        // Misspells the method in Back's event, quotes included so that only the JSON value
        // changes. The same fault then runs through both ways of building.
        var (world, source, log) = Runtime(overFrames, ("Menu", Menu.Replace("\"Ring\"", "\"Rign\"", StringComparison.Ordinal)));
        string message;
        if (overFrames)
        {
            // Over the frames a fault is logged; the scene goes on.
            var scene = world.Show(source.Build("Menu", -1, world.Services));
            for (int i = 0; i < 10 && !scene.IsBuilt; i++) world.Frame(1f / 60);
            // Single also requires that the fault is logged once, however many frames follow it.
            message = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Text;
        }
        else message = Assert.Throws<SceneFileException>(() => world.Show(source.Build("Menu", -1, world.Services))).Message;

        Assert.Contains("scenes/Menu.scene.json", message);
        // The message places the fault at Back, where the call is written, and not at Menu, where
        // the operation was looked for.
        Assert.Contains("node 'Back'", message);
        Assert.Contains("SfLaterProbe has no operation 'Rign'", message);
    }

    [Fact]
    public void Outside_the_program_a_scene_is_built_whole_before_it_is_shown()
    {
        var (world, source, _) = Runtime(overFrames: false, ("Garden", Garden));
        var scene = world.LoadSceneNow("Garden");

        Assert.True(scene.IsBuilt);
        Assert.Equal(["Panel", "Trees", "Menu", "Lake"], RootNames(scene));
        // No frame is run, so the journal holds creation lines only, in file order, with Trees
        // already resolved to Panel.
        Assert.Equal(["Panel created", "Trees created with Panel", "Menu created", "Lake created"], Journal(world));
    }

    [Fact]
    public void The_parts_built_later_are_announced_together_once_attached()
    {
        var (world, source, _) = Runtime(overFrames: true, ("Garden", Garden));
        var scene = world.Show(source.Build("Garden", -1, world.Services));
        var announced = new List<string>();
        // A root that is not yet part of the scene when the event is raised would be noted as "
        // detached" and fail the comparison below.
        scene.LaterRootsBuilt += roots => announced.Add(string.Join(",", roots.Select(r => r.Name + (r.Scene == scene ? "" : " detached"))));

        scene.FinishBuilding();

        // Two entries mean two events, one for each later root, even though a single
        // FinishBuilding built both. One event carrying both would have given the single entry
        // "Trees,Lake".
        Assert.Equal(["Trees", "Lake"], announced);
    }

    [Theory]
    [InlineData("""{ "nodes": [ { "name": "A", "children": [ { "name": "B", "later": true } ] } ] }""", "node 'A/B', field 'later'", "only a scene's own root nodes")]
    [InlineData("""{ "nodes": [ { "name": "A", "later": "yes" } ] }""", "field 'later'", "expected true or false")]
    public void Later_is_refused_where_it_cannot_apply(string json, string where, string problem)
    {
        var (world, source, _) = Runtime(overFrames: true, ("Bad", json));

        // Building, showing and finishing all sit inside the lambda, so the test accepts the
        // refusal from whichever step raises it.
        var e = Assert.Throws<SceneFileException>(() => world.Show(source.Build("Bad", -1, world.Services)).FinishBuilding());

        Assert.Contains("scenes/Bad.scene.json", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_later_root_with_a_fault_is_logged_and_left_out_and_the_rest_is_built()
    {
        var (world, source, log) = Runtime(overFrames: true, ("Faulty", """
        { "nodes": [
          { "name": "Panel", "components": [ { "type": "SfLaterProbe" } ] },
          { "name": "Broken", "later": true, "components": [ { "type": "SfLaterProbe", "other": "Nowhere" } ] },
          { "name": "Lake", "later": true, "components": [ { "type": "SfLaterProbe" } ] }
        ] }
        """));
        var scene = world.Show(source.Build("Faulty", -1, world.Services));

        for (int i = 0; i < 10 && !scene.IsBuilt; i++) world.Frame(1f / 60);

        // A root that was left out still counts as dealt with; otherwise the scene would never
        // become built.
        Assert.True(scene.IsBuilt);
        Assert.Equal(["Panel", "Lake"], RootNames(scene));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains("scenes/Faulty.scene.json", line);
        Assert.Contains("node 'Broken'", line);
        Assert.Contains("no node at path 'Nowhere'", line);
    }

    [Fact]
    public void The_opening_fade_waits_dark_until_the_scene_is_whole_then_clears_over_its_time()
    {
        var (world, source, _) = Runtime(overFrames: true, ("Faded", """
        { "nodes": [
          { "name": "Eye", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "ViewFade", "fadeInTime": 0.5 } ] },
          { "name": "Lake", "later": true, "components": [ { "type": "SfLaterProbe" } ] }
        ] }
        """));
        var scene = world.Show(source.Build("Faded", -1, world.Services));
        var fade = scene.FindByPath("Eye")!.Get<ViewFade>()!;

        world.Frame(0.1f);
        // With Lake still missing after this frame, its 0.1 s does not count towards the fade, and
        // the alpha stays at full.
        Assert.Equal((1f, true), (fade.Alpha, fade.IsDrawing));
        world.Frame(0.1f);
        Assert.True(scene.IsBuilt);
        // The frame that finished the building is the fade's first.
        Assert.Equal(0.8f, fade.Alpha, 3);
        // Four more steps bring the counted time to 0.5 s, the whole fade, and drawing stops.
        world.Run(4, 0.1f);
        Assert.False(fade.IsDrawing);
    }
}
