using System.Numerics;

namespace Lectern.Runtime;

/// <summary>The widget events of the interface toolkit.</summary>
public enum WidgetEvent { Select, Deselect, PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit }

/// <summary>The pointer-event record passed with every widget event.</summary>
public sealed class PointerEvent
{
    static int _next;
    // Ids only tell events apart in log lines; unique in the process is enough, even with runtimes side by side.
    public PointerEvent(string source = "gaze") { Source = source; Id = Interlocked.Increment(ref _next); }
    public string Source { get; }
    public int Id { get; }

    /// <summary>Where the pointer's ray last met what it points at, in world space.</summary>
    public Vector3 WorldPosition { get; set; }
    public override string ToString() => $"PointerEvent#{Id} ({Source})";
}

/// <summary>A component that reacts to widget events sent to its node.</summary>
public interface IWidgetEventHandler
{
    void OnWidgetEvent(WidgetEvent kind, PointerEvent data);
}

/// <summary>Delivers widget events to every handler on a node.</summary>
public static class WidgetEvents
{
    /// <summary>Sends <paramref name="kind"/> to every live, enabled handler on <paramref name="node"/>; returns how many took it.</summary>
    public static int Send(Node node, WidgetEvent kind, PointerEvent data)
    {
        int n = 0;
        foreach (var c in node.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled || c is not IWidgetEventHandler h) continue;
            n++;
            Guard.Run(node, () => h.OnWidgetEvent(kind, data));
        }
        return n;
    }
}
