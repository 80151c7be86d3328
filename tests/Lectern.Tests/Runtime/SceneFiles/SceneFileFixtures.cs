using System.Numerics;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.SceneFiles;


/// <summary>An asset directory in a temporary folder, with a runtime reading scenes and templates from it.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Scratch.Folder("lectern-scenes-");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "resources"));
        Directory.CreateDirectory(Path.Combine(Root, "images"));
        World = new World(new WorldOptions { AssetDirectory = Root, DataDirectory = null });
        Source = new SceneFileSource(Root);
        World.SceneSource = Source;
        World.LogSinks.Add(LogLines);
        // The lifecycle probe keeps its journal with the current runtime, templates copied outside any scene included.
        World.MakeCurrent();
    }

    public MemorySink LogLines { get; } = new();

    public string Root { get; }
    public World World { get; }
    public SceneFileSource Source { get; }

    public TempAssets Scene(string name, string json) => Write(Path.Combine("scenes", name + ".scene.json"), json);
    public TempAssets Template(string name, string json) => Write(Path.Combine("resources", name + ".json"), json);

    public TempAssets Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>A 1×1 PNG, enough for an image asset.</summary>
    public TempAssets Png(string relative)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));
        return this;
    }

    /// <summary>Builds and shows the scene, as the program does.</summary>
    public Scene Load(string name) => World.Show(Source.Build(name, -1, World.Services));

    public void Dispose()
    {
        World.Dispose();
        Scratch.Delete(Root);
    }
}

public enum SfMood { Calm, Bright, Dim }

/// <summary>A plain object inside a component, as authors nest them.</summary>
public sealed class SfInner
{
    public string label = "";
    public float weight;
    public List<int> counts = new();
}

public struct SfPoint
{
    public int x;
    public int y;
}

/// <summary>One field of each kind a scene file can write.</summary>
public sealed class SfAllKinds : Component
{
    public int whole;
    public long big;
    public float real;
    public double precise;
    public string text = "";
    public bool flag;
    public SfMood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color hex6;
    public Color hex8;
    public Color rgba;
    public List<float> reals = new();
    public string[] words = [];
    public List<Vector3> points = new();
    public List<Color> colours = new();
    public SfInner inner = new() { label = "default" };
    public List<SfInner> inners = new();
    public SfPoint point;
    public Material material = new();
    public Mesh? mesh;
    public Sprite? sprite;
    public Texture? texture;
    public object? loose;
    public int? maybe;

    float _level;
    public float Level { get => _level; set => _level = value; }
}

/// <summary>A component with running state beside its configuration.</summary>
public sealed class SfRunning : Component
{
    public float speed = 1f;
    [State] public float progress;
    public int __count;
    [Authored] public float __startValue;
}

/// <summary>References to nodes and components, single and in lists.</summary>
public sealed class SfRefs : Component
{
    public Node? node;
    public Transform? place;
    public Camera? camera;
    public Graphic? graphic;
    public Component? any;
    public List<Node> nodes = new();
    public SfAllKinds[] kinds = [];
    public ISfHearer? hearer;
}

/// <summary>A part a component can play; a scene names the node whose component plays it.</summary>
public interface ISfHearer
{
    void Hear(int n);
}

/// <summary>Records calls made by events and messages.</summary>
public sealed class SfListener : Component, ISfHearer
{
    public void Hear(int n) => Heard.Add("Hear " + n);
    public readonly List<string> Heard = new();
    public void Ping() => Heard.Add("Ping");
    public void Take(int n) => Heard.Add("Take " + n);
    public void Level(float v) => Heard.Add("Level " + v);
}

/// <summary>Something with click and value events.</summary>
public sealed class SfEvents : Component
{
    public ClickEvent onClick = new();
    public ValueEvent<float> onLevel = new();
}

/// <summary>A map written as parallel lists, filled once the file is loaded.</summary>
public sealed class SfMap : IAfterSceneLoad
{
    public List<string> keys = new();
    public List<Component> values = new();
    public readonly Dictionary<string, Component> Entries = new();

    public void AfterSceneLoad(Log log)
    {
        Entries.Clear();
        if (keys.Count != values.Count) return;
        for (int i = 0; i < keys.Count; i++) Entries[keys[i]] = values[i];
    }
}

/// <summary>Notes what it saw when the loader finished and when its hooks ran.</summary>
public sealed class SfLifecycle : Component, IAfterSceneLoad
{
    sealed class Lines { public readonly List<string> All = new(); }

    /// <summary>What every lifecycle probe of the current runtime noted, in order.</summary>
    public static List<string> Journal => Services.Current.Shared<Lines>().All;
    public string label = "";
    public SfLifecycle? partner;
    public SfMap map = new();

    public void AfterSceneLoad(Log log) =>
        Journal.Add($"{label}: after load (partner {partner?.label ?? "none"}, map {string.Join(",", map.Entries.Keys)}, created {Node.Scene?.IsLive == true})");

    protected internal override void OnCreated() => Journal.Add($"{label}: created (partner {partner?.label ?? "none"})");
    protected internal override void OnDestroyed() => Journal.Add($"{label}: destroyed");
}

[Requires(typeof(RectTransform))]
public sealed class SfNeedsRect : Component
{
}

public static class SfTwinsA
{
    public sealed class SfTwin : Component { }
}

public static class SfTwinsB
{
    public sealed class SfTwin : Component { }
}
