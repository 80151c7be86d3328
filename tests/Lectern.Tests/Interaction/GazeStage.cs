using System.Numerics;
using GazeInput;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Interaction;

/// <summary>
/// A live scene with a main camera at the origin looking along +z, a gaze event system and the cursor templates
/// built in code. Frames last one physics step (0.02 s), so every frame casts the gaze exactly once.
/// </summary>
internal sealed class GazeStage : IDisposable
{
    public const float Step = 0.02f;

    readonly TestRuntime _t;

    public GazeStage(Action<VREventSystem>? configure = null, Action<GazeStage>? build = null, bool addEventSystem = true)
    {
        _t = new TestRuntime();
        Templates = new CodeTemplates();
        _t.World.SceneSource = Templates;
        Scene = new Scene("Gaze", 1);
        Camera = Scene.CreateNode("Main Camera");
        Camera.Tag = "MainCamera";
        Camera.Add<Camera>();
        build?.Invoke(this);
        if (addEventSystem)
        {
            var es = Scene.CreateNode("EventSystem");
            Gaze = es.Add<VREventSystem>();
            configure?.Invoke(Gaze);
        }
        _t.World.Show(Scene);
        VREventSystem.Of(_t.World.Services).OnHover += CountHover;
        VREventSystem.Of(_t.World.Services).OnDeselect += CountDeselect;
    }

    public World World => _t.World;
    public CodeTemplates Templates { get; }
    public Scene Scene { get; }
    public Node Camera { get; }
    public VREventSystem Gaze { get; private set; } = null!;
    public InputState Input => _t.World.Input;
    public Headset Headset => _t.World.Headset;
    public IReadOnlyList<string> Log => _t.LogTexts;
    /// <summary>Lines written to the remote debug console.</summary>
    public IEnumerable<string> RemoteLog => _t.Log_.Lines.Where(l => l.Remote).Select(l => l.Text);
    public int HoverCount { get; private set; }
    public int DeselectCount { get; private set; }

    void CountHover() => HoverCount++;
    void CountDeselect() => DeselectCount++;

    /// <summary>A gaze target: a node with a unit box collider, an interactive item and a widget-event recorder.</summary>
    public Node Item(string name, Vector3 position, Action<Node>? extra = null)
    {
        var n = Scene.CreateNode(name);
        n.Transform.Position = position;
        extra?.Invoke(n);
        n.Add<VRInteractiveItem>();
        n.Add<EventRecorder>().Stage = this;
        return n;
    }

    /// <summary>A plain collider with no interactive item.</summary>
    public Node Plain(string name, Vector3 position)
    {
        var n = Scene.CreateNode(name);
        n.Transform.Position = position;
        n.Add<BoxCollider>();
        return n;
    }

    /// <summary>Turns the camera so the gaze ray passes through <paramref name="point"/>.</summary>
    public void Aim(Vector3 point) => Camera.Transform.LookAt(point);

    /// <summary>Turns the camera toward empty space.</summary>
    public void AimAtNothing() => Camera.Transform.LookAt(new Vector3(0, 0, -10));

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) _t.World.Frame(Step);
    }

    /// <summary>Every widget event recorded so far, with the frame it arrived in.</summary>
    public List<(long frame, string node, WidgetEvent kind)> Events { get; } = new();

    public int Count(string line) => Log.Count(l => l == line);

    public void Dispose()
    {
        _t.Dispose();
    }
}

/// <summary>Counts the physics steps the runtime runs.</summary>
internal sealed class StepCounter : Component
{
    public int Count;
    protected internal override void EveryPhysicsStep() => Count++;
}

/// <summary>Records the widget events its node receives.</summary>
internal sealed class EventRecorder : Component, IWidgetEventHandler
{
    public GazeStage? Stage;

    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data) =>
        Stage?.Events.Add((Clock.FrameCount, Node.Name, kind));
}

/// <summary>The cursor and fill templates, built in code with the structure the gaze event system relies on.</summary>
internal sealed class CodeTemplates : ISceneSource
{
    public static readonly Sprite Ring = MakeSprite("ring");
    public static readonly Sprite FillRing = MakeSprite("fill");

    public static Sprite MakeSprite(string name) => new(name, new Texture(name, 1, 1, new byte[4]));

    public IReadOnlyList<string> BuildList { get; } = new[] { "Startup", "Sanctuary" };

    public List<string> Built { get; } = new();

    public Scene Build(string name, int buildIndex, Services? runtime = null)
    {
        Built.Add(name);
        return new Scene(name, buildIndex, runtime);
    }

    public Node? Instantiate(string name, Services? runtime = null)
    {
        switch (name)
        {
            case "Crosshair_Canvas":
                {
                    var root = new Node("Crosshair_Canvas");
                    var cursor = root.AddChild("Crosshair");
                    cursor.Tag = "Crosshair";
                    cursor.Add<Animator>();
                    var reticle = cursor.AddChild("Reticle");
                    reticle.Add<Image>().sprite = Ring;
                    return root;
                }
            case "Radial0":
            case "Radial 1":
            case "Radial 2":
            case "Radial 3":
                {
                    var root = new Node(name);
                    root.Add<Animator>();
                    var fill = root.AddChild("Fill");
                    var image = fill.Add<Image>();
                    image.sprite = FillRing;
                    image.type = ImageType.Filled;
                    return root;
                }
            default:
                return null;
        }
    }
}
