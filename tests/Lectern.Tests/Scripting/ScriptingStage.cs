using Lectern.Runtime;
using Lectern.Scripting;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripting;

/// <summary>A headless runtime with a live scene to put scripted objects in, and the log it writes.</summary>
public sealed class ScriptingStage : IDisposable
{
    public ScriptingStage() => Runtime.NewScene("Scripting");

    public TestRuntime Runtime { get; } = new();
    public World World => Runtime.World;
    public Scene Scene => Runtime.Scene;

    /// <summary>A component of type T on a new node at the root (or under <paramref name="parent"/>).</summary>
    public T Add<T>(string name, Node? parent = null, bool active = true) where T : Component, new()
    {
        var node = new Node(name) { ActiveSelf = active };
        if (parent != null) parent.AddChild(node);
        else Scene.AddRoot(node);
        return node.Add<T>();
    }

    public Node Node(string name, Node? parent = null) => parent == null ? Scene.CreateNode(name) : Scene.CreateNode(name, parent);

    public void Frames(int n, float dt = 1f / 60f) => World.Run(n, dt);

    /// <summary>Log lines written since the last call.</summary>
    public List<LogLine> TakeLog()
    {
        var lines = Runtime.Log_.Lines.ToList();
        Runtime.Log_.Clear();
        return lines;
    }

    public List<string> TakeLogTexts() => TakeLog().Select(l => l.Context == null ? l.Text : $"{l.Text} [{l.Context}]").ToList();

    public void Dispose() => Runtime.Dispose();
}

/// <summary>A toggle that notes each handler with the state and node activity it saw.</summary>
public sealed class RecordingToggle : Kestrel_Toggle
{
    public readonly List<string> Seen = new();

    public override void Kestrel_Object_ToggleOn(IReadOnlyList<object?> parameters)
    {
        Seen.Add($"on:{Kestrel_State}");
        base.Kestrel_Object_ToggleOn(parameters);
    }

    public override void Kestrel_Object_ToggleOff(IReadOnlyList<object?> parameters)
    {
        Seen.Add($"off:{Kestrel_State}");
        base.Kestrel_Object_ToggleOff(parameters);
    }
}

/// <summary>A trigger that notes, when triggered, whether its node was active and the list it got.</summary>
public sealed class RecordingTrigger : Kestrel_Trigger
{
    public readonly List<(bool active, IReadOnlyList<object?> parameters)> Triggers = new();

    public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters)
    {
        Triggers.Add((Node.ActiveInHierarchy, parameters));
        base.Kestrel_Object_Trigger(parameters);
    }
}

/// <summary>A plain scripted object that notes every message it receives, in order, in a shared journal.</summary>
public sealed class JournalObject : Kestrel_Object
{
    public List<string> Journal = new();
    /// <summary>Also note whether the node was active in the scene when the enable arrived.</summary>
    public bool NoteActivity;

    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters)
    {
        Journal.Add(Name + ".Enable" + (NoteActivity ? (Node.ActiveInHierarchy ? " (in view)" : " (hidden)") : ""));
        base.Kestrel_Object_Enable(parameters);
    }
    public override void Kestrel_Object_Disable(IReadOnlyList<object?> parameters) { Journal.Add(Name + ".Disable"); base.Kestrel_Object_Disable(parameters); }
    public override void Kestrel_Object_ResetState(IReadOnlyList<object?> parameters) { Journal.Add(Name + ".Reset"); base.Kestrel_Object_ResetState(parameters); }
}
