namespace Lectern.Runtime;

/// <summary>
/// A listener written in a scene file: an operation called by name on a component (or on every
/// component of a node through a message), with an optional fixed argument.
/// </summary>
public sealed class BoundCall
{
    /// <summary>Path of the target node.</summary>
    public string target = "";
    /// <summary>Component type name on the target; empty sends a message to every component of the node.</summary>
    public string component = "";
    /// <summary>The operation to call (or, for a message, the operation every component of the node receives).</summary>
    public string method = "";
    /// <summary>Fixed argument; when absent, a value event passes its own value.</summary>
    public object? argument;

    /// <summary>Resolved by the scene loader after every node exists.</summary>
    public Node? TargetNode { get; internal set; }
    /// <summary>The component that receives the call, resolved with <see cref="TargetNode"/>; null when the call is a message to the whole node.</summary>
    public Component? TargetComponent { get; internal set; }

    /// <summary>Builds the part of the scene the target is in, when the call was made before that part was built.</summary>
    internal Action? WaitsFor { get; set; }

    internal void Invoke(object? dynamicValue, bool hasDynamic)
    {
        if (WaitsFor is { } build)
        {
            WaitsFor = null;
            build();
        }
        var arg = argument ?? (hasDynamic ? dynamicValue : null);
        if (TargetComponent is { IsDestroyed: false } c)
        {
            var op = Reflection.FindOperation(c.GetType(), method, arg)
                ?? throw new MissingMethodException($"{c.GetType().Name} has no operation {method}");
            op.Call(c, arg);
        }
        else if (TargetNode is { IsDestroyed: false } n)
        {
            if (method == "SetActive" && arg is bool b) { n.SetActive(b); return; }
            n.Message(method, arg, requireReceiver: true);
        }
    }

    /// <summary>The call as "target/component.method(argument)", for the log.</summary>
    public override string ToString() => $"{target}/{component}.{method}({argument})";
}

/// <summary>A click event: listeners from scene files (<see cref="calls"/>) and from code.</summary>
public sealed class ClickEvent
{
    /// <summary>The listeners a scene file bound, run before those added from code.</summary>
    public List<BoundCall> calls = new();
    readonly List<Action> _listeners = new();

    /// <summary>Adds a listener from code, run after the scene file's ones; adding it twice runs it twice.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);
    /// <summary>Removes one registration of a listener added from code; nothing happens if it was not added.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    /// <summary>Removes every listener added from code; the scene file's <see cref="calls"/> stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>How many listeners there are, the scene file's and code's together.</summary>
    public int ListenerCount => calls.Count + _listeners.Count;

    /// <summary>
    /// Runs every listener; one listener's failure is logged and the others still run. A code listener's failure goes
    /// to the log of <paramref name="raisedBy"/>'s runtime (the widget's node), a scene file's to its target's.
    /// </summary>
    public void Invoke(Node? raisedBy = null)
    {
        foreach (var c in calls.ToArray()) Guard.Run(c.TargetNode, () => c.Invoke(null, false));
        foreach (var l in _listeners.ToArray()) Guard.Run(raisedBy, l);
    }
}

/// <summary>An event carrying a value (a toggle's state, a slider's value, a dropdown's index).</summary>
public sealed class ValueEvent<T>
{
    /// <summary>The listeners a scene file bound, run before those added from code; each gets the value unless it has its own argument.</summary>
    public List<BoundCall> calls = new();
    readonly List<Action<T>> _listeners = new();

    /// <summary>Adds a listener from code, run with the value after the scene file's ones; adding it twice runs it twice.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    /// <summary>Removes one registration of a listener added from code; nothing happens if it was not added.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    /// <summary>Removes every listener added from code; the scene file's <see cref="calls"/> stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>How many listeners there are, the scene file's and code's together.</summary>
    public int ListenerCount => calls.Count + _listeners.Count;

    /// <inheritdoc cref="ClickEvent.Invoke"/>
    public void Invoke(T value, Node? raisedBy = null)
    {
        foreach (var c in calls.ToArray()) Guard.Run(c.TargetNode, () => c.Invoke(value, true));
        foreach (var l in _listeners.ToArray()) Guard.Run(raisedBy, () => l(value));
    }
}
