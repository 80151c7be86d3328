using System.Numerics;

namespace Lectern.Runtime;

/// <summary>A world-space canvas: the root of a piece of interface drawn on a quad in the scene.</summary>
public sealed class Canvas : Component
{
    /// <summary>Lays out every canvas of the current scene now.</summary>
    public static void ForceUpdateAll()
    {
        var rt = Services.CurrentOrNull;
        if (rt == null) return;
        InterfaceLayout.Hook(rt);
        InterfaceLayout.UpdateAll(rt.Scene);
    }

    /// <summary>Lays out this canvas now.</summary>
    public void ForceUpdate() => InterfaceLayout.Update(this);

    protected internal override void OnCreated()
    {
        if (Services.CurrentOrNull is { } rt) InterfaceLayout.Hook(rt);
    }

    /// <summary>Size of the canvas in canvas units (its rect's size); the node's scale maps units to metres.</summary>
    public Vector2 PixelSize => Node.Get<RectTransform>()?.sizeDelta ?? new(100, 100);

    /// <summary>Changes whenever anything drawn on the canvas changes; the renderer redraws the texture then.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>What the canvas shows, in drawing order, after the latest layout.</summary>
    public IReadOnlyList<CanvasDrawItem> DrawList { get; private set; } = Array.Empty<CanvasDrawItem>();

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
