using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripture.Selection;

/// <summary>
/// The shipped "ReaderMenu", "ReadingPanel" and "MusicTracks" templates assembled into a reading scene file, as the
/// reading scene holds them, on the fixture databases. Controls are clicked by real gaze: the camera turns to the
/// control's collider and the select key is tapped.
/// </summary>
public sealed class MenuStage : IDisposable
{
    /// <summary>The reading scene around the menu: the panel carries the scripture access, the music is a copy of its template.</summary>
    public const string SceneJson = """
    {
      "nodes": [
        { "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.6, 0],
          "components": [ { "type": "Camera" }, { "type": "ViewFade" } ] },
        { "name": "ReadingPanel", "template": "ReadingPanel", "layer": "UI", "position": [0, 1.6, 2.5],
          "components": [
            { "type": "BibleAccessAPI" },
            { "type": "BibleAccessExample", "Text": "ReadingPanel/TextArea/Passage", "Title": "ReadingPanel/Title",
              "scroller": "ReadingPanel#Quill_PanelControllerScrollText", "resizeContentToFitScrollView": true },
            { "type": "KeptPlace" }
          ] },
        { "name": "Music", "template": "MusicTracks" },
        { "name": "SceneConfigurator", "components": [ { "type": "SceneConfigurator", "BibleText": "ReadingPanel", "BiblePassage": "PSA 1" } ] },
        { "name": "ReaderMenu", "template": "ReaderMenu" },
        { "name": "EventSystem", "components": [ { "type": "VREventSystem" } ] }
      ]
    }
    """;

    static readonly Lazy<string> _assets = new(BuildAssets);

    /// <summary>The repository's templates, images and fonts with the fixture databases and the scene above.</summary>
    public static string AssetDirectory => _assets.Value;

    static string BuildAssets()
    {
        var dir = Scratch.Folder("lectern-menu-assets-");
        foreach (var sub in new[] { "resources", "images", "fonts" })
            Directory.CreateSymbolicLink(Path.Combine(dir, sub), Path.Combine(Repo.Assets, sub));
        foreach (var db in ScriptureFixture.Translations.Select(t => t.Database).Append("SAVE_GAME_DATA").Append(ScriptureFixture.SpanishNames))
            File.CreateSymbolicLink(Path.Combine(dir, db), Path.Combine(ScriptureFixture.AssetDirectory, db));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "Reader.scene.json"), SceneJson);
        File.WriteAllText(Path.Combine(dir, "scenes", "build.json"), """{ "scenes": ["Reader", "Reader"] }""");
        return dir;
    }

    public const float Step = 0.02f;

    public World World { get; }
    public string DataDirectory { get; }
    public MemorySink Log_ { get; } = new();
    public Scene Scene { get; }
    public Node Camera { get; }
    public VREventSystem Gaze { get; }
    public BibleAccessExample Panel { get; }
    public Quill_PanelControllerScrollText Scroller => Panel.Node.Get<Quill_PanelControllerScrollText>()!;
    public Node Menu { get; }
    bool _ownsData = true, _disposed;

    /// <param name="dataDirectory">The data directory of an earlier run, for a restart (see <see cref="HandOver"/>); the stage deletes it when disposed.</param>
    /// <param name="today">The day the run takes as today; null follows the clock.</param>
    /// <param name="files">The data directory's file operations, when a test makes some fail.</param>
    public MenuStage(string? dataDirectory = null, IReadOnlyDictionary<string, int>? settings = null, DateTime? today = null, DataFiles? files = null)
    {
        DataDirectory = dataDirectory ?? Scratch.Folder("lectern-menu-");
        World = new World(new WorldOptions { AssetDirectory = AssetDirectory, DataDirectory = DataDirectory, RandomSeed = 1, Today = today, Files = files ?? DataFiles.Disk });
        World.SceneSource = new SceneFileSource(AssetDirectory);
        World.LogSinks.Add(Log_);
        foreach (var (k, v) in settings ?? new Dictionary<string, int>()) World.Settings.SetInt(k, v);
        Scene = World.LoadSceneNow(1);
        Camera = Scene.FindByPath("Main Camera")!;
        Gaze = Scene.FindFirst<VREventSystem>()!;
        Panel = Scene.FindByPath("ReadingPanel")!.Get<BibleAccessExample>()!;
        Menu = Scene.FindByPath("ReaderMenu")!;
        Frames(2);
    }

    public string Title => Panel.Title!.text;
    public string Text => Panel.Text!.text;
    public T Part<T>() where T : Component => Menu.Get<T>()!;
    public IReadOnlyList<string> LogTexts => Log_.Texts;

    public void Frames(int n = 1) { for (int i = 0; i < n; i++) World.Frame(Step); }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Step));

    /// <summary>The first active node of that name.</summary>
    public Node Control(string name) => Scene.FindActive(name) ?? throw new InvalidOperationException($"no active control {name}");

    /// <summary>
    /// Turns the view to the point at fractions (<paramref name="u"/>, <paramref name="v"/>) of the control's drawn
    /// rectangle, from its bottom left, and reports what the gaze rests on.
    /// </summary>
    public VRInteractiveItem? LookAt(string name, float u = 0.5f, float v = 0.5f)
    {
        var node = Control(name);
        var rect = node.Get<RectTransform>()!;
        var local = rect.MinFromPivot + rect.Size * new Vector2(u, v);
        Camera.Transform.LookAt(node.Transform.TransformPoint(new Vector3(local, 0)));
        Frames(2);
        return Gaze.CurrentInteractible;
    }

    /// <summary>Looks at the control and presses select, as a reader does; fails when the gaze does not land on it.</summary>
    public void Click(string name)
    {
        var hit = LookAt(name);
        if (hit?.Node.Name != name) throw new InvalidOperationException($"looking at {name}, the gaze rests on {hit?.Node.Path ?? "nothing"}");
        World.Input.Tap(Key.Space);
        Frames(1);
        // The gaze ignores a second click that follows too closely; a reader's next click comes later.
        while (Gaze.multi_click_suppress_down > 0) Frames(1);
    }

    /// <summary>Shows a tab of the menu and lets its fade settle.</summary>
    public void OpenTab(string tab)
    {
        Click(tab);
        Seconds(1);
    }

    /// <summary>
    /// Turns the view to the point at fractions of the reading panel's collider, the area that takes the gaze.
    /// </summary>
    public VRInteractiveItem? LookAtPanel(float u, float v)
    {
        var box = Panel.Node.Get<BoxCollider>()!;
        var local = box.center + new Vector3((u - 0.5f) * box.size.X, (v - 0.5f) * box.size.Y, 0);
        Camera.Transform.LookAt(Panel.Node.Transform.TransformPoint(local));
        Frames(2);
        return Gaze.CurrentInteractible;
    }

    /// <summary>Ends this run, as the program's end does, and hands its data directory to the next run, which owns it from then.</summary>
    public string HandOver()
    {
        _ownsData = false;
        // As the program ends a run: the scene closes, and what it keeps on the way out is stored.
        if (!_disposed) World.CloseScene();
        Dispose();
        return DataDirectory;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in Scene.FindAll<BibleAccessAPI>(includeInactive: true)) c.dataService?.CloseConnection();
        World.Dispose();
        if (_ownsData) Scratch.Delete(DataDirectory);
    }
}
