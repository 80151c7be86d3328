using System.Numerics;

namespace Lectern.Runtime;

/// <summary>A world-space canvas: the root of a piece of interface drawn on a quad in the scene.</summary>
public sealed class Canvas : Component
{
    /// <summary>Lays out every canvas of <paramref name="scene"/> now.</summary>
    public static void ForceUpdateAll(Scene scene)
    {
        if (scene.Services is { } rt) InterfaceLayout.Hook(rt);
        InterfaceLayout.UpdateAll(scene);
    }

    /// <summary>Lays out this canvas now.</summary>
    public void ForceUpdate() => InterfaceLayout.Update(this);

    /// <summary>Makes sure the runtime lays out its canvases every frame.</summary>
    protected internal override void OnCreated()
    {
        InterfaceLayout.Hook(Services);
    }

    /// <summary>Size of the canvas in canvas units (its rect's size); the node's scale maps units to metres.</summary>
    public Vector2 PixelSize => Node.Get<RectTransform>()?.sizeDelta ?? new(100, 100);

    /// <summary>Changes whenever anything drawn on the canvas changes; the renderer redraws the texture then.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>
    /// The opacity of the canvas as a whole (the canvas groups on its own node), which whoever shows the canvas
    /// applies over its draw list; the draw list itself is laid out at full opacity. 0 shows nothing.
    /// </summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The colours the canvas is shown in; null for the colours its graphics were given.</summary>
    public CanvasScheme? Scheme { get; set; }

    /// <summary>What the canvas shows, in drawing order, after the latest layout, before <see cref="Alpha"/> is applied.</summary>
    public IReadOnlyList<CanvasDrawItem> DrawList { get; private set; } = Array.Empty<CanvasDrawItem>();

    /// <summary>The canvas node's version and the digest of its widgets at the last layout; null before the first.</summary>
    internal (int Version, int Inputs)? LaidOut;

    /// <summary>How many times the canvas has been laid out.</summary>
    internal int Layouts;

    Component[] _subtree = [];
    int _subtreeEpoch = -1;

    /// <summary>Every component below the canvas node, shown or hidden, gathered again only when nodes or components come or go.</summary>
    internal Component[] SubtreeComponents()
    {
        int epoch = Node.StructureEpoch;
        if (_subtreeEpoch == epoch) return _subtree;
        var list = new List<Component>();
        foreach (var n in Node.Subtree()) list.AddRange(n.Components);
        (_subtree, _subtreeEpoch) = (list.ToArray(), epoch);
        return _subtree;
    }

    internal void Publish(List<CanvasDrawItem> items)
    {
        if (items.Count == DrawList.Count)
        {
            bool same = true;
            for (int i = 0; i < items.Count && same; i++) same = items[i].Equals(DrawList[i]);
            if (same) return;
        }
        DrawList = items.ToArray();
        ContentVersion++;
    }
}
