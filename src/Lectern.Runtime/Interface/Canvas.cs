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

    /// <summary>
    /// Changes whenever anything drawn on the canvas changes except what moves under a mask as it scrolls (see
    /// <see cref="Scrolls"/>): a scrolling passage leaves it as it is, a new text, colour or size changes it.
    /// </summary>
    public int FixedVersion { get; private set; }

    /// <summary>The masked parts of the canvas whose content scrolls under its mask, after the latest layout.</summary>
    public IReadOnlyList<CanvasScroll> Scrolls { get; private set; } = Array.Empty<CanvasScroll>();

    int _scrollVersions;

    internal void Publish(List<CanvasDrawItem> items, List<InterfaceLayout.LaidScroll> laid)
    {
        var old = Scrolls;
        IReadOnlyList<CanvasScroll> next = old;
        if (laid.Count > 0 || old.Count > 0)
        {
            var made = new CanvasScroll[laid.Count];
            bool same = laid.Count == old.Count;
            for (int i = 0; i < laid.Count; i++)
            {
                var l = laid[i];
                var before = i < old.Count ? old[i] : null;
                // Content that only moved keeps its list and version: whoever painted it need not paint it again.
                bool kept = before != null && Same(before.Content, l.Content);
                made[i] = new CanvasScroll(l.Clip, l.Offset, kept ? before!.Content : l.Content.ToArray(),
                    kept ? before!.Version : ++_scrollVersions, l.First, l.Count);
                same &= made[i].Equals(before);
            }
            if (!same) next = made;
        }
        if (!SameOutside(DrawList, old, items, next)) FixedVersion++;
        Scrolls = next;
        if (Same(DrawList, items)) return;
        DrawList = items.ToArray();
        ContentVersion++;
    }

    static bool Same(IReadOnlyList<CanvasDrawItem> a, IReadOnlyList<CanvasDrawItem> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!a[i].Equals(b[i])) return false;
        return true;
    }

    /// <summary>Whether two draw lists agree everywhere but in their scrolled parts, and those are the same in number and place.</summary>
    static bool SameOutside(IReadOnlyList<CanvasDrawItem> a, IReadOnlyList<CanvasScroll> sa, IReadOnlyList<CanvasDrawItem> b, IReadOnlyList<CanvasScroll> sb)
    {
        if (sa.Count != sb.Count) return false;
        for (int k = 0; k < sa.Count; k++) if (sa[k].Clip != sb[k].Clip) return false;
        int i = 0, j = 0, ki = 0, kj = 0;
        while (true)
        {
            i = PastScrolled(i, sa, ref ki);
            j = PastScrolled(j, sb, ref kj);
            if (i >= a.Count || j >= b.Count) return i >= a.Count && j >= b.Count;
            if (!a[i].Equals(b[j])) return false;
            i++; j++;
        }
    }

    static int PastScrolled(int at, IReadOnlyList<CanvasScroll> scrolls, ref int k)
    {
        while (k < scrolls.Count && at >= scrolls[k].First)
        {
            at = Math.Max(at, scrolls[k].First + scrolls[k].Count);
            k++;
        }
        return at;
    }
}
