using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lectern.Runtime;

/// <summary>
/// The interface layout pass: settles widget-driven rectangles (sliders, scrollbars, scroll views), writes every
/// interface node's local position from its rectangle, and rebuilds each canvas's draw list.
/// Runs after each frame's updates for every canvas of the current scene, and on demand, but only for a canvas
/// where something it reads has changed since its last layout (see <see cref="Inputs"/>).
/// </summary>
internal static class InterfaceLayout
{
    /// <summary>The canvases of the runtime's scene, found again only when the hierarchy changes.</summary>
    sealed class Canvases
    {
        public bool Hooked;
        public Scene? Scene;
        public int Epoch = -1;
        public List<Canvas> List = new();
    }

    /// <summary>Lays out every canvas of the runtime's scene after each frame's updates, from now on.</summary>
    public static void Hook(Services runtime)
    {
        var canvases = runtime.Shared<Canvases>();
        if (canvases.Hooked) return;
        canvases.Hooked = true;
        runtime.LateFrame += () => UpdateAll(runtime.Scene);
    }

    public static void UpdateAll(Scene scene)
    {
        var known = scene.Services?.Shared<Canvases>() ?? new Canvases();
        int epoch = scene.StructureEpoch;
        if (known.Scene != scene || known.Epoch != epoch)
        {
            known.List = scene.FindAll<Canvas>(includeInactive: true);
            (known.Scene, known.Epoch) = (scene, epoch);
        }
        foreach (var c in known.List) Update(c);
    }

    public static void Update(Canvas canvas)
    {
        if (canvas.IsDestroyed || canvas.Node == null) return;
        var root = canvas.Node;
        int inputs = Inputs(canvas);
        if (canvas.LaidOut is { } last && last.Version == root.Version && last.Inputs == inputs) return;
        LayOut(canvas);
        canvas.Layouts++;
        // The layout writes positions, tints and handle anchors: what it leaves is what the next frame compares with.
        canvas.LaidOut = (root.Version, Inputs(canvas));
    }

    /// <summary>
    /// A digest of what the layout reads besides the node tree (whose changes <see cref="Node.Version"/> counts):
    /// the values of the interface components below the canvas. A widget field that the layout reads belongs here.
    /// Texts and other objects count by identity, so a string set again with the same letters lays out once more.
    /// </summary>
    static int Inputs(Canvas canvas)
    {
        var h = new HashCode();
        h.Add(canvas.Node.ActiveInHierarchy);
        h.Add(canvas.Scheme);
        foreach (var c in canvas.SubtreeComponents())
        {
            switch (c)
            {
                case RectTransform r:
                    h.Add(r.sizeDelta); h.Add(r.anchoredPosition); h.Add(r.anchorMin); h.Add(r.anchorMax); h.Add(r.pivot);
                    break;
                case TextLabel t:
                    h.Add(t.color); h.Add(RuntimeHelpers.GetHashCode(t.text)); h.Add(t.font); h.Add(t.fontSize); h.Add(t.lineSpacing); h.Add(t.alignment); h.Add(t.Decorations);
                    break;
                case Image i:
                    h.Add(i.color); h.Add(i.sprite); h.Add(i.type); h.Add(i.fillAmount);
                    break;
                case Graphic g:
                    h.Add(g.color);
                    break;
                case CanvasGroup g:
                    h.Add(g.alpha); h.Add(g.interactable);
                    break;
                case ScrollView v:
                    h.Add(v.content); h.Add(v.viewport); h.Add(v.verticalScrollbar); h.Add(v.verticalNormalizedPosition);
                    break;
            }
            if (c is Selectable sel)
            {
                h.Add(sel.targetGraphic); h.Add(sel.CurrentTint);
                switch (sel)
                {
                    case Toggle t: h.Add(t.isOn); h.Add(t.graphic); break;
                    case Slider sl: h.Add(sl.value); h.Add(sl.minValue); h.Add(sl.maxValue); h.Add(sl.fillRect); h.Add(sl.handleRect); break;
                    case Scrollbar b: h.Add(b.value); h.Add(b.size); h.Add(b.direction); h.Add(b.handleRect); break;
                }
            }
        }
        return h.ToHashCode();
    }

    static void LayOut(Canvas canvas)
    {
        var root = canvas.Node;
        SettleWidgets(root);
        var rect = root.Get<RectTransform>();
        var size = rect?.sizeDelta ?? canvas.PixelSize;
        var pivot = rect?.pivot ?? new Vector2(0.5f, 0.5f);
        var ctx = new Frame(size, size * pivot, pivot, size, null, 1f);
        var items = new List<CanvasDrawItem>();
        var scrolls = new List<LaidScroll>();
        bool drawn = root.ActiveInHierarchy && canvas.Enabled;
        // The canvas's own opacity is applied where the canvas is shown, not to what is drawn on it: a card fading
        // in or out is then not painted again for every step of the fade.
        canvas.Alpha = GroupAlpha(root, 1f);
        if (drawn) EmitGraphics(root, new CanvasRect(0, 0, size.X, size.Y), null, 1f, new Sink(items, null));
        var childClip = drawn && Clips(root) ? new CanvasRect(0, 0, size.X, size.Y) : (CanvasRect?)null;
        var rootChildren = root.Children;
        for (int i = 0; i < rootChildren.Count; i++) Walk(rootChildren[i], ctx with { Clip = childClip }, drawn, items, scrolls);
        if (canvas.Scheme is { } scheme)
        {
            Recolour(scheme, items);
            foreach (var s in scrolls) Recolour(scheme, s.Content);
        }
        canvas.Publish(items, scrolls);
    }

    static void Recolour(CanvasScheme scheme, List<CanvasDrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
            if (!items[i].OwnColour) items[i] = scheme.Recolour(items[i]);
    }

    /// <summary>A masked part whose content scrolls, as the layout found it: see <see cref="CanvasScroll"/>.</summary>
    internal readonly record struct LaidScroll(CanvasRect Clip, Vector2 Offset, List<CanvasDrawItem> Content, int First, int Count);

    /// <summary>
    /// Where drawn items go: the draw list, which under a mask holds only what is in view, and, inside a part that
    /// scrolls, the whole of its content too, so that it can be painted once for every place it scrolls to.
    /// </summary>
    readonly record struct Sink(List<CanvasDrawItem> Shown, List<CanvasDrawItem>? Whole, Vector2 Moved = default, bool InView = true)
    {
        /// <summary>Adds an item laid out where its content stands unmoved: to the whole content, and where it shows now to the draw list.</summary>
        public void Add(CanvasDrawItem item)
        {
            Whole?.Add(item);
            if (InView) Shown.Add(Whole == null ? item : Move(item, Moved));
        }
    }

    /// <summary>What a child is laid out in: the parent rectangle's size, its pivot point in canvas space (y up) and
    /// pivot share, the canvas size, and the clip and alpha inherited from above.</summary>
    /// <remarks>
    /// Inside a part that scrolls, rectangles are laid out as if its content stood unmoved (<see cref="Content"/> at its
    /// anchors alone), so that scrolling leaves them exactly as they were; <see cref="Moved"/> is how far it stands from
    /// there, which the draw list and the clips, in the canvas's own place, add.
    /// </remarks>
    readonly record struct Frame(Vector2 Size, Vector2 PivotInCanvas, Vector2 Pivot, Vector2 CanvasSize, CanvasRect? Clip, float Alpha,
        List<CanvasDrawItem>? Whole = null, Vector2 Moved = default, Node? Content = null);

    /// <summary>Lays out <paramref name="node"/> and its subtree; returns its rectangle in canvas units, or null when it is passed over.</summary>
    static CanvasRect? Walk(Node node, Frame parent, bool drawn, List<CanvasDrawItem> items, List<LaidScroll> scrolls)
    {
        if (node.IsDestroyed || node.Get<Canvas>() != null) return null;
        drawn &= node.ActiveSelf;
        var rt = node.Get<RectTransform>();
        Frame own;
        CanvasRect box;
        if (rt != null)
        {
            var size = parent.Size * (rt.anchorMax - rt.anchorMin) + rt.sizeDelta;
            var local = parent.Size * Vector2.Lerp(rt.anchorMin, rt.anchorMax, rt.pivot) + rt.anchoredPosition
                        - parent.Size * parent.Pivot;
            var lp = node.Transform.LocalPosition;
            if (lp.X != local.X || lp.Y != local.Y) node.Transform.LocalPosition = new Vector3(local.X, local.Y, lp.Z);
            var pivotInCanvas = parent.PivotInCanvas + (node == parent.Content
                ? parent.Size * Vector2.Lerp(rt.anchorMin, rt.anchorMax, rt.pivot) - parent.Size * parent.Pivot
                : local);
            var min = pivotInCanvas - size * rt.pivot;
            own = parent with { Size = size, PivotInCanvas = pivotInCanvas, Pivot = rt.pivot };
            box = new CanvasRect(min.X, parent.CanvasSize.Y - (min.Y + size.Y), size.X, size.Y);
        }
        else
        {
            own = parent;
            var min = parent.PivotInCanvas - parent.Size * parent.Pivot;
            box = new CanvasRect(min.X, parent.CanvasSize.Y - (min.Y + parent.Size.Y), parent.Size.X, parent.Size.Y);
        }
        float alpha = drawn ? GroupAlpha(node, parent.Alpha) : 0f;
        if (drawn) EmitGraphics(node, box, parent.Clip, alpha, new Sink(items, parent.Whole, parent.Moved));
        bool masks = drawn && Clips(node);
        var clip = masks ? Intersect(parent.Clip, box with { X = box.X + parent.Moved.X, Y = box.Y + parent.Moved.Y }) : parent.Clip;
        own = own with { Clip = clip, Alpha = alpha };
        var children = node.Children;
        // A mask (not inside another part that scrolls) with a content rectangle to move is a part that scrolls.
        var content = masks && parent.Whole == null ? ScrolledContent(node) : null;
        if (content == null)
        {
            for (int i = 0; i < children.Count; i++) Walk(children[i], own, drawn, items, scrolls);
            return box;
        }
        int first = items.Count;
        var whole = new List<CanvasDrawItem>();
        var anchored = content.Get<RectTransform>()!.anchoredPosition;
        var offset = new Vector2(anchored.X, -anchored.Y);
        Walk(content, own with { Whole = whole, Moved = offset, Content = content }, drawn, items, scrolls);
        scrolls.Add(new LaidScroll(clip!.Value, offset, whole, first, items.Count - first));
        return box;
    }

    static CanvasDrawItem Move(CanvasDrawItem item, Vector2 by) => item switch
    {
        DrawRect r => r with { Rect = r.Rect with { X = r.Rect.X + by.X, Y = r.Rect.Y + by.Y } },
        DrawSprite sp => sp with { Rect = sp.Rect with { X = sp.Rect.X + by.X, Y = sp.Rect.Y + by.Y } },
        DrawText t => t with { Position = t.Position + by },
        _ => item,
    };

    /// <summary>
    /// The child of a mask that moves under it, by its rectangle's offset from its anchors: the mask's only child, with
    /// a rectangle; null for a mask with other children, whose drawing would not move with it.
    /// </summary>
    static Node? ScrolledContent(Node mask)
    {
        var children = mask.Children;
        return children.Count == 1 && !children[0].IsDestroyed && children[0].Get<Canvas>() == null && children[0].Get<RectTransform>() != null
            ? children[0] : null;
    }

    static float GroupAlpha(Node node, float alpha)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsDestroyed: false, Enabled: true } g) alpha *= g.alpha;
        return alpha;
    }

    static bool Clips(Node node)
    {
        if (node.Get<RectMask>() is { Enabled: true }) return true;
        // A scroll view's viewport (the scroll view's own node when it names none) clips the content.
        for (var n = node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ScrollView { IsDestroyed: false, Enabled: true } sv && (sv.viewport?.Node ?? sv.Node) == node) return true;
        }
        return false;
    }

    static CanvasRect Intersect(CanvasRect? a, CanvasRect b)
    {
        if (a is not { } r) return b;
        float x = Math.Max(r.X, b.X), y = Math.Max(r.Y, b.Y);
        float right = Math.Min(r.Right, b.Right), bottom = Math.Min(r.Bottom, b.Bottom);
        return new CanvasRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    static void EmitGraphics(Node node, CanvasRect box, CanvasRect? clip, float alpha, Sink items)
    {
        if (alpha <= 0) return;
        foreach (var c in node.Components)
        {
            if (c is not Graphic g || g.IsDestroyed || !g.Enabled || g.HiddenByToggle) continue;
            var col = g.DrawnColor;
            col = col with { A = col.A * alpha };
            if (col.A <= 0) continue;
            switch (g)
            {
                case Image img:
                    if (img.sprite != null) items.Add(new DrawSprite(box, img.sprite, col, img.type, img.fillAmount, clip));
                    else if (img.type == ImageType.Filled) items.Add(new DrawRect(box with { Width = box.Width * img.fillAmount }, col, clip));
                    else items.Add(new DrawRect(box, col, clip));
                    break;
                case TextLabel label:
                    EmitText(label, box, clip, col, items);
                    break;
            }
        }
    }

    static void EmitText(TextLabel label, CanvasRect box, CanvasRect? clip, Color col, Sink items)
    {
        var font = label.ResolvedFont;
        if (font == null) return;
        var lines = label.Lines;
        float total = label.PreferredHeight;
        var (h, v) = Split(label.alignment);
        float top = v switch { 0 => box.Y, 1 => box.Y + (box.Height - total) / 2, _ => box.Bottom - total };
        float lineHeight = label.LineHeight;
        var dimmed = label.DimmedLines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // A long passage under a mask shows a screenful of its lines; the rest would be drawn for nothing (a part
            // that scrolls keeps them aside, for when they scroll into view).
            float y = top + line.Y;
            float shown = y + items.Moved.Y;
            bool inView = clip is not { } c || (shown + lineHeight >= c.Y && shown <= c.Bottom);
            if (!inView && items.Whole == null) continue;
            var to = items with { InView = inView };
            float x = h switch { 0 => box.X, 1 => box.X + (box.Width - line.Width) / 2, _ => box.Right - line.Width };
            if (label.Decorations.Backgrounds.Count > 0) EmitBackgrounds(label, line, x, y, clip, col.A, to);
            var lineColour = dimmed != null && dimmed.Contains(i) ? label.dimmedColor with { A = label.dimmedColor.A * col.A } : col;
            to.Add(new DrawText(line.Text, new Vector2(x, y), font, label.fontSize, lineColour, clip, label));
            if (label.Decorations.Marks.Count > 0) EmitMarks(label, font, line, x, y, clip, col.A, to);
        }
    }

    /// <summary>The colour behind the part of <paramref name="line"/> that each background covers: one band a line high, so that a run over several lines reads as one.</summary>
    static void EmitBackgrounds(TextLabel label, TextLine line, float x, float y, CanvasRect? clip, float alpha, Sink items)
    {
        var d = label.Decorations;
        int start = line.Start, end = line.Start + line.Text.Length;
        if (end == start) return;
        float lineHeight = label.LineHeight;
        float top = y - label.BandShift;
        for (int i = 0; i < d.Backgrounds.Count && d.Backgrounds[i].Start < end; i++)
        {
            var b = d.Backgrounds[i];
            if (b.End <= start) continue;
            int from = Math.Max(b.Start, start) - start, to = Math.Min(b.End, end) - start;
            float x0 = from == 0 ? x : x + TextLayout.MeasureRange(label.ResolvedFont!, label.fontSize, line.Text, 0, from);
            float x1 = to == line.Text.Length ? x + line.Width : x + TextLayout.MeasureRange(label.ResolvedFont!, label.fontSize, line.Text, 0, to);
            // A little room either side, as a marker pen leaves.
            float pad = label.fontSize * 0.12f;
            var colour = b.Color with { A = b.Color.A * alpha };
            if (b.Underline)
            {
                float thick = Math.Max(2f, label.fontSize * 0.07f);
                items.Add(new DrawRect(new CanvasRect(x0, y + label.fontSize * 1.12f, x1 - x0, thick), colour, clip) { OwnColour = true });
            }
            else items.Add(new DrawRect(new CanvasRect(x0 - pad, top, x1 - x0 + 2 * pad, lineHeight), colour, clip) { OwnColour = true });
        }
    }

    /// <summary>Each mark on <paramref name="line"/>, small and raised, just after its character.</summary>
    static void EmitMarks(TextLabel label, FontAsset font, TextLine line, float x, float y, CanvasRect? clip, float alpha, Sink items)
    {
        var d = label.Decorations;
        int start = line.Start, end = line.Start + line.Text.Length;
        int size = Math.Max(1, (int)MathF.Round(label.fontSize * TextDecorations.MarkScale));
        for (int i = d.FirstMarkFrom(start); i < d.Marks.Count && d.Marks[i].After <= end; i++)
        {
            var m = d.Marks[i];
            if (m.After == start && start > 0) continue; // belongs to the end of the line before
            float mx = x + TextLayout.MeasureRange(font, label.fontSize, line.Text, 0, m.After - start) + label.fontSize * 0.02f;
            // No label: the mark is not a line of the label's text.
            items.Add(new DrawText(m.Glyph, new Vector2(mx, y - label.fontSize * 0.1f), font, size, m.Color with { A = m.Color.A * alpha }, clip) { OwnColour = true });
        }
    }

    static (int h, int v) Split(TextAlignment a) => ((int)a % 3, (int)a / 3);

    // Scroll views settle first, across the whole canvas, because their content moves what the other widgets place.
    static void SettleWidgets(Node root)
    {
        SettleScrollViews(root);
        PlaceWidgets(root);
    }

    static void SettleScrollViews(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ScrollView { IsDestroyed: false } sv) sv.Settle();
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) SettleScrollViews(children[i]);
    }

    static void PlaceWidgets(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Toggle t: if (t.graphic != null) t.graphic.HiddenByToggle = !t.isOn; break;
                case Slider sl: sl.PlaceRects(); break;
                case Scrollbar b: b.PlaceHandle(); break;
            }
            if (c is Selectable sel && sel.targetGraphic != null) sel.targetGraphic.Tint = sel.CurrentTint;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) PlaceWidgets(children[i]);
    }
}
