using System.Numerics;
using Lectern.Desktop;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop;

/// <summary>
/// A small room built in code, so the program's loop, scripts and dump are tried without scene files:
/// a camera at eye height, a floor, fog, and a reading panel 2.5 m ahead with a title, a passage, a
/// scrollbar, a toggle and a slider.
/// </summary>
sealed class RoomScenes : ISceneSource
{
    public IReadOnlyList<string> BuildList { get; } = new[] { "Start", "Room", "FoggyWall", "ClearWall" };

    public Scene Build(string name, int buildIndex, Services? runtime = null)
    {
        if (!BuildList.Contains(name)) throw new FileNotFoundException($"no scene named '{name}'");
        var s = new Scene(name, buildIndex, runtime);
        s.Fog.enabled = true;
        s.Fog.density = 0.03f;
        var cam = s.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        cam.Add<Camera>().backgroundColor = new Color(0.6f, 0.7f, 0.8f);
        cam.Add<ViewFade>().fadeInTime = 0.2f;
        if (name == "Start") return s;
        if (name.EndsWith("Wall"))
        {
            // A white wall 40 m ahead, through thick red fog or none.
            s.Fog.enabled = name == "FoggyWall";
            s.Fog.color = new Color(1, 0, 0);
            s.Fog.density = 0.08f;
            var wall = s.CreateNode("Wall").Add<MeshRenderer>();
            wall.mesh = new Mesh
            {
                Vertices = new[] { new Vector3(-30, -10, 40), new Vector3(-30, 30, 40), new Vector3(30, 30, 40), new Vector3(30, -10, 40) },
                Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
            return s;
        }

        var floor = s.CreateNode("Floor");
        floor.Add<MeshRenderer>().mesh = Floor();
        floor.Get<MeshRenderer>()!.material.color = new Color(0.45f, 0.5f, 0.4f);

        var panel = s.CreateNode("ReadingPanel");
        panel.Transform.LocalPosition = new Vector3(0, 1.6f, 2.5f);
        panel.Transform.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
        panel.Add<RectTransform>().sizeDelta = new Vector2(1600, 1000);
        panel.Add<Canvas>();
        var box = panel.Add<BoxCollider>();
        box.size = new Vector3(1600, 1000, 10);
        var back = panel.Add<Image>();
        back.color = new Color(0.96f, 0.94f, 0.88f);
        var font = new FontAsset("CrimsonText-Roman", Path.Combine(Repo.Assets, "fonts", "CrimsonText-Roman.ttf"));
        Label(s, panel, "Title", "The Gospel of John", 64, new Vector2(0, 300), font);
        Label(s, panel, "Passage", "In the beginning was the Word, and the Word was with God, and the Word was God.", 48, new Vector2(0, 0), font);

        var bar = s.CreateNode("Scrollbar", panel);
        bar.Add<RectTransform>().sizeDelta = new Vector2(20, 800);
        bar.Add<Scrollbar>().size = 0.25f;
        s.CreateNode("Toggle", panel).Add<Toggle>().isOn = true;
        s.CreateNode("Slider", panel).Add<Slider>().value = 0.5f;
        return s;
    }

    static void Label(Scene s, Node parent, string name, string text, int size, Vector2 at, FontAsset font)
    {
        var n = s.CreateNode(name, parent);
        var rt = n.Add<RectTransform>();
        rt.sizeDelta = new Vector2(1400, size * 4);
        rt.anchoredPosition = at;
        var l = n.Add<TextLabel>();
        l.text = text; l.fontSize = size; l.font = font; l.color = new Color(0.1f, 0.08f, 0.06f);
    }

    /// <summary>A 20 m floor, its triangles clockwise seen from above.</summary>
    static Mesh Floor() => new()
    {
        Name = "Floor",
        Vertices = new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) },
        Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        Uvs = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    public Node? Instantiate(string name, Services? runtime = null) => null;
}

/// <summary>Runs the program's entry in-process, with the room scenes and a scratch directory.</summary>
sealed class ProgramRun : IDisposable
{
    /// <param name="sceneFiles">Load the repository's scene files instead of the room built in code.</param>
    public ProgramRun(bool sceneFiles = false)
    {
        Dir = Scratch.Folder("lectern-desktop-");
        _sceneFiles = sceneFiles;
    }

    readonly bool _sceneFiles;

    public string Dir { get; }
    public string Out { get; private set; } = "";
    public string Err { get; private set; } = "";
    public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public string File(string name, string? text = null)
    {
        var p = Path.Combine(Dir, name);
        if (text != null) System.IO.File.WriteAllText(p, text);
        return p;
    }

    /// <summary>Runs with the given arguments; the data and asset directories point at scratch and the repository unless given.</summary>
    public int Run(string args, bool window = false, Cli.FrontEndFactory? frontEnd = null)
    {
        var list = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (list.FirstOrDefault() != "read")
        {
            if (!list.Contains("--data-dir")) list.AddRange(new[] { "--data-dir", Path.Combine(Dir, "data") });
            // Scene files need the databases the build puts beside the program.
            if (!list.Contains("--asset-dir")) list.AddRange(new[] { "--asset-dir", _sceneFiles ? Lectern.Tests.Tools.BuiltDatabases.ProgramAssets : Repo.Assets });
        }
        var o = new StringWriter(); var e = new StringWriter();
        int code = Cli.Run(list.ToArray(), o, e, _sceneFiles ? null : _ => new RoomScenes(), frontEnd ?? (window ? null : opts => null));
        Out = o.ToString(); Err = e.ToString();
        return code;
    }

    /// <summary>Runs and checks the exit code, showing standard error when it differs.</summary>
    public void Expect(int code, string args)
    {
        int got = Run(args, window: !args.Contains("--headless"));
        Assert.True(got == code, $"exit code {got}, expected {code}; stderr: {Err}");
    }

    public void Dispose()
    {
        Scratch.Delete(Dir);
    }
}
