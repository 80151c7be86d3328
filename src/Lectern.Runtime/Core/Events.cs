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
    public string method = "";
    /// <summary>Fixed argument; when absent, a value event passes its own value.</summary>
    public object? argument;

    /// <summary>Resolved by the scene loader after every node exists.</summary>
    public Node? TargetNode { get; internal set; }
    public Component? TargetComponent { get; internal set; }

    internal void Invoke(object? dynamicValue, bool hasDynamic)
    {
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

    public override string ToString() => $"{target}/{component}.{method}({argument})";
}

/// <summary>A click event: listeners from scene files (<see cref="calls"/>) and from code.</summary>
public sealed class ClickEvent
{
    public List<BoundCall> calls = new();
    readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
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
    public List<BoundCall> calls = new();
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => calls.Count + _listeners.Count;

    /// <inheritdoc cref="ClickEvent.Invoke"/>
    public void Invoke(T value, Node? raisedBy = null)
    {
        foreach (var c in calls.ToArray()) Guard.Run(c.TargetNode, () => c.Invoke(value, true));
        foreach (var l in _listeners.ToArray()) Guard.Run(raisedBy, () => l(value));
    }
}
