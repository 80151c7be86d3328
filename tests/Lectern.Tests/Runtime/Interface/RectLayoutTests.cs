/*
 * Checks the geometry and draw list a canvas derives from its rectangles. Each test builds a small
 * tree on a headless canvas, triggers layout by ForceUpdate or by running a frame, and reads
 * sizes, positions or draw items. Rectangles are placed with y up from the parent's pivot, whereas
 * draw items use canvas units from the top left with y down. Other tests cover opacity, clipping
 * and the content version.
 */
using System.Numerics;

namespace Lectern.Tests.Runtime.Interface;

using Lectern.Runtime;

public sealed class RectLayoutTests : IDisposable
{
    readonly InterfaceRuntime _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Size is the anchor span times the parent size plus sizeDelta. For the top strip that is 1 *
    /// 1000 + 0 by 0 * 800 + 60. Its pivot lies on the parent's top edge, 400 above the centre, and
    /// the offset of -10 gives 390. In the bottom-left case, -500 + 5 and -400 + 5 give (-495,
    /// -395).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → size, local position (from the parent's centre pivot)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new(100, 50), new(10, 20) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(1000, 800), Vector2.Zero },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new(960, 780), Vector2.Zero },
        // Stretched across the top strip, pivot at its top edge.
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 60), new(1000, 60), new(0, 390) },
        // Anchored to the bottom-left corner with a bottom-left pivot.
        { new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(50, 50), new(50, 50), new(-495, -395) },
        // Right half.
        { new(0.5f, 0), new(1, 1), new(0, 0), Vector2.Zero, Vector2.Zero, new(500, 800), new(0, -400) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offset_give_size_and_local_position(
        Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 delta, Vector2 size, Vector2 local)
    {
        var (_, canvas) = _ui.CanvasScene(1000, 800);
        var r = InterfaceRuntime.Rect(canvas.Node, "Panel", delta.X, delta.Y, pos.X, pos.Y);
        r.anchorMin = aMin; r.anchorMax = aMax; r.pivot = pivot;
        // Layout must overwrite x and y but keep z, so a depth set by hand survives.
        r.Transform.LocalPosition = new Vector3(0, 0, -3);
        canvas.ForceUpdate();
        Assert.Equal(size, r.Size);
        Assert.Equal(new Vector3(local, -3), r.Transform.LocalPosition);
    }

    [Fact]
    public void Nested_stretch_resolves_through_parents_and_reaches_world_space()
    {
        var (_, canvas) = _ui.CanvasScene(1600, 1000);
        canvas.Transform.LocalScale = new Vector3(0.001f);
        canvas.Transform.LocalPosition = new Vector3(0, 2, 0);
        var panel = InterfaceRuntime.Stretch(canvas.Node, "Panel");
        panel.sizeDelta = new(-100, -100);            // 1500 × 900
        var strip = InterfaceRuntime.Rect(panel.Node, "Strip", 0, 100);
        strip.anchorMin = new(0, 1); strip.anchorMax = new(1, 1); strip.pivot = new(0, 1);
        // Read before any layout pass, so Size has to be worked out from the parents on demand:
        // the panel's width of 1500 plus 0, by 0 plus 100.
        Assert.Equal(new Vector2(1500, 100), strip.Size);
        _ui.World.Frame(1 / 60f);                   // the frame's layout pass, no forced update
        // The strip's pivot is its top-left corner, which lies half the panel's size from the
        // centre: -1500 / 2 and 900 / 2.
        Assert.Equal(new Vector3(-750, 450, 0), strip.Transform.LocalPosition);
        var world = strip.Transform.Position;
        // The canvas scale and offset apply here: -750 * 0.001 = -0.75, and 450 * 0.001 + 2 = 2.45
        // for y.
        Assert.Equal(-0.75f, world.X, 4);
        Assert.Equal(2.45f, world.Y, 4);
    }

    [Fact]
    public void Draw_list_is_in_hierarchy_order_in_canvas_units_with_y_down()
    {
        var (_, canvas) = _ui.CanvasScene(1000, 800);
        var back = InterfaceRuntime.Stretch(canvas.Node, "Back");
        back.Node.Add<Image>().color = Color.Black;
        var box = InterfaceRuntime.Rect(back.Node, "Box", 200, 100);
        // Anchor and pivot are both the top-left corner, so the offset (50, -30) becomes the draw
        // position (50, 30) once y points down.
        box.anchorMin = box.anchorMax = new(0, 1); box.pivot = new(0, 1);
        box.anchoredPosition = new(50, -30);
        box.Node.Add<Image>().color = Color.Red;
        var label = InterfaceRuntime.Rect(canvas.Node, "Label", 400, 300);
        var text = label.Node.Add<TextLabel>();
        text.text = "one\ntwo"; text.fontSize = 40; text.alignment = TextAlignment.MiddleCenter;
        canvas.ForceUpdate();

        var items = canvas.DrawList;
        // Two images plus one text item for each line of the label.
        Assert.Equal(4, items.Count);
        Assert.Equal(new DrawRect(new CanvasRect(0, 0, 1000, 800), Color.Black, null), items[0]);
        Assert.Equal(new DrawRect(new CanvasRect(50, 30, 200, 100), Color.Red, null), items[1]);
        var lines = items.Skip(2).Cast<DrawText>().ToList();
        Assert.Equal(new[] { "one", "two" }, lines.Select(l => l.Text));
        // The label spans 300..700 × 250..550; two 40-unit lines sit in its middle.
        Assert.Equal(250 + (300 - 80) / 2f, lines[0].Position.Y);
        Assert.Equal(lines[0].Position.Y + 40, lines[1].Position.Y);
        Assert.Equal(300 + (400 - text.Lines[0].Width) / 2f, lines[0].Position.X);
        // The label sets no font, yet its lines must carry the fixture's font.
        Assert.All(lines, l => Assert.Equal(_ui.Font, l.Font));
    }

    [Fact]
    public void Inactive_nodes_disabled_graphics_and_group_alpha()
    {
        var (_, canvas) = _ui.CanvasScene();
        var group = InterfaceRuntime.Stretch(canvas.Node, "Group");
        var g = group.Node.Add<CanvasGroup>(); g.alpha = 0.5f;
        var a = InterfaceRuntime.Rect(group.Node, "A", 10, 10);
        a.Node.Add<Image>().color = new Color(1, 1, 1, 0.8f);
        // This group shares its node with the image and still applies to it, so the alphas
        // multiply: 0.8 * 0.5 * 0.5 = 0.2.
        var inner = a.Node.Add<CanvasGroup>(); inner.alpha = 0.5f;
        var hidden = InterfaceRuntime.Rect(group.Node, "Hidden", 10, 10);
        hidden.Node.Add<Image>();
        // Active in itself, this node must vanish because its parent is inactive.
        InterfaceRuntime.Rect(hidden.Node, "UnderHidden", 10, 10).Node.Add<Image>();
        hidden.Node.SetActive(false);
        var off = InterfaceRuntime.Rect(group.Node, "Off", 10, 10).Node.Add<Image>();
        // Disables the graphic only; the node stays active, which is a separate reason for not
        // being drawn.
        off.Enabled = false;
        canvas.ForceUpdate();
        var only = Assert.Single(canvas.DrawList);
        Assert.Equal(0.8f * 0.5f * 0.5f, ((DrawRect)only).Color.A, 5);

        // Below the canvas node, a group at zero alpha removes its items from the list altogether.
        g.alpha = 0;
        canvas.ForceUpdate();
        Assert.Empty(canvas.DrawList);
    }

    [Fact]
    public void Content_version_changes_only_when_the_drawing_changes()
    {
        var (_, canvas) = _ui.CanvasScene();
        var r = InterfaceRuntime.Rect(canvas.Node, "Label", 500, 200);
        var label = r.Node.Add<TextLabel>();
        label.text = "steady";
        // Settles the first layouts, so the version read next is a stable base.
        _ui.World.Run(2);
        int v = canvas.ContentVersion;
        _ui.World.Run(5);
        // A forced update without a change must not raise the version either.
        canvas.ForceUpdate();
        Assert.Equal(v, canvas.ContentVersion);

        label.text = "changed";
        _ui.World.Frame(1 / 60f);
        Assert.Equal(v + 1, canvas.ContentVersion);
        // Moving the label counts as a change of the drawing, though its text stays the same; the
        // frame after it must add nothing.
        r.anchoredPosition = new(3, 0);
        _ui.World.Frame(1 / 60f);
        Assert.Equal(v + 2, canvas.ContentVersion);
        _ui.World.Frame(1 / 60f);
        Assert.Equal(v + 2, canvas.ContentVersion);
    }

    [Fact]
    public void Masks_and_scroll_view_viewports_clip_their_descendants()
    {
        var (_, canvas) = _ui.CanvasScene(1000, 800);
        var mask = InterfaceRuntime.Rect(canvas.Node, "Mask", 400, 200);   // 300..700 × 300..500
        mask.Node.Add<RectMask>();
        mask.Node.Add<Image>();
        var inner = InterfaceRuntime.Rect(mask.Node, "InnerMask", 100, 400); // 450..550 × 200..600
        inner.Node.Add<RectMask>();
        inner.Node.Add<Image>();
        InterfaceRuntime.Rect(inner.Node, "Deep", 10, 10).Node.Add<Image>();

        var sv = InterfaceRuntime.Rect(canvas.Node, "Scroll", 200, 100, 0, 300).Node.Add<ScrollView>();
        // Content is 500 high in a viewport 100 high, so it needs clipping. The scroll view has no
        // graphic and adds no draw item of its own.
        var content = InterfaceRuntime.Rect(sv.Node, "Content", 200, 500);
        content.Node.Add<Image>();
        sv.content = content;
        canvas.ForceUpdate();

        // The order follows the hierarchy: the Mask image, the InnerMask image, Deep, then the
        // scroll content.
        var clips = canvas.DrawList.Select(i => i.Clip).ToList();
        Assert.Null(clips[0]);                                          // a mask does not clip its own graphic
        Assert.Equal(new CanvasRect(300, 300, 400, 200), clips[1]);
        // InnerMask spans y 200 to 600 and Mask spans 300 to 500, so Deep keeps 300 to 500, a
        // height of 200.
        Assert.Equal(new CanvasRect(450, 300, 100, 200), clips[2]);     // intersection of both masks
        Assert.Equal(new CanvasRect(400, 50, 200, 100), clips[3]);      // the scroll view's own rect
    }
}
