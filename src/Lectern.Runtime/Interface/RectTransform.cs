using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A rectangle in its parent's interface space, in canvas units (pixels of the canvas texture), y up.
/// Its size follows from the anchors and <see cref="sizeDelta"/>: with anchorMin ≠ anchorMax on an axis the
/// rectangle stretches to that share of the parent plus sizeDelta. The pivot sits at the anchor point (between
/// the anchors by the pivot) moved by <see cref="anchoredPosition"/>; the layout pass writes the node's local
/// position as that pivot point relative to the parent rectangle's pivot point.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The size in canvas units added to the anchors' share of the parent (the whole size when the anchors meet).</summary>
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 anchoredPosition;
    /// <summary>The lower-left anchor as a share of the parent rectangle (0..1 on each axis).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>The upper-right anchor as a share of the parent rectangle (0..1 on each axis).</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point the rectangle is placed and sized about, as a share of its own size (0, 0: bottom-left).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Width and height of the rectangle, resolved through the parent rectangles.</summary>
    public Vector2 Size => ParentRect() is { } p ? p.Size * (anchorMax - anchorMin) + sizeDelta : sizeDelta;
    /// <summary>The width of <see cref="Size"/>, in canvas units.</summary>
    public float Width => Size.X;
    /// <summary>The height of <see cref="Size"/>, in canvas units.</summary>
    public float Height => Size.Y;

    /// <summary>The rectangle this one is laid out in: the nearest ancestor rect, stopping at a canvas.</summary>
    internal RectTransform? ParentRect()
    {
        if (Node.Get<Canvas>() != null) return null;
        for (var n = Node.Parent; n != null; n = n.Parent)
        {
            if (n.Get<RectTransform>() is { } r) return r;
            if (n.Get<Canvas>() != null) return null;
        }
        return null;
    }

    /// <summary>The pivot's offset from the parent rectangle's pivot, in canvas units (y up).</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (ParentRect() is not { } p) return Vector2.Zero;
            var ps = p.Size;
            var anchor = ps * Vector2.Lerp(anchorMin, anchorMax, pivot);
            return anchor + anchoredPosition - ps * p.pivot;
        }
    }

    /// <summary>Bottom-left corner relative to this rectangle's own pivot (y up).</summary>
    public Vector2 MinFromPivot => -Size * pivot;
}
