using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Something that catches fire when clicked: it burns for five seconds, then leaves its remains and is gone.</summary>
public sealed class CatchFire : Component, IWidgetEventHandler
{
    public const float BurnTime = 5f;

    /// <summary>Template of the flames, put on the node.</summary>
    public string fire = "";
    /// <summary>Template of what is left, put where the node was.</summary>
    public string destroy = "";

    // Every click, from a key, the mouse or the dwell, reaches the node as a pointer click.
    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        if (kind == WidgetEvent.PointerClick) Click();
    }

    /// <summary>Sets the node alight and schedules <see cref="Destroy"/>.</summary>
    public void Click()
    {
        // The flames sit on the node, so they go with it.
        if (Scenes.Instantiate(fire, Node) is { } flames) flames.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        CallLater(nameof(Destroy), BurnTime);
    }

    /// <summary>Leaves a copy of <see cref="destroy"/> in the node's place and removes the node.</summary>
    public new void Destroy() => Remains.Replace(Node, destroy);
}
