/*
 * Checks how a canvas publishes a masked passage in two forms: whole and unmoved as the content of
 * a scroll, and as the lines in view within the draw list. Build lays out one scene for the tests;
 * each then moves or alters parts of it, calls ForceUpdate and reads the canvas again. Versions
 * have to be read before the change and again after ForceUpdate, since the tests compare the two
 * readings. xUnit creates a new instance for each case, so no case sees another's canvas.
 */
using System.Numerics;

namespace Lectern.Tests.Runtime.Interface;

using Lectern.Runtime;

/// <summary>
/// A masked passage is published whole as a part that scrolls: moving it changes only where it stands, and anything
/// else it shows changes its version; what lies outside it keeps a version of its own.
/// </summary>
public sealed class ScrolledPartTests : IDisposable
{
    readonly InterfaceRuntime _ui = new();

    public void Dispose() => _ui.Dispose();

    sealed record Panel(Canvas Canvas, RectTransform Mask, RectTransform Content, TextLabel Passage, TextLabel Title);

    /// <summary>A 1000 × 800 canvas: a title above a 600 × 200 mask holding a passage of 400 lines, as long as the longest chapter, that starts at its top.</summary>
    Panel Build()
    {
        var (_, canvas) = _ui.CanvasScene(1000, 800);
        // The helper places rectangles from the canvas centre with y up, while the clips and draw
        // positions checked below count from the top left with y down.
        var title = InterfaceRuntime.Rect(canvas.Node, "Title", 600, 60, 0, 300).Node.Add<TextLabel>();
        title.font = _ui.Font; title.fontSize = 30; title.text = "Psalm 119";
        var mask = InterfaceRuntime.Rect(canvas.Node, "TextArea", 600, 200, 0, 100);   // 200..800 × 200..400
        mask.Node.Add<RectMask>();
        var content = InterfaceRuntime.Rect(mask.Node, "Passage", 580, 12000);
        // With anchor and pivot at the top edge, anchoredPosition.y is the distance scrolled: 0
        // shows the first line at the mask's top, and a positive value moves the passage up.
        content.anchorMin = content.anchorMax = content.pivot = new(0.5f, 1);
        var passage = content.Node.Add<TextLabel>();
        passage.font = _ui.Font; passage.fontSize = 20; passage.lineSpacing = 1.5f;
        // The number in front makes each line's text unique, which the lookup by text with Single
        // depends on.
        passage.text = string.Join("\n", Enumerable.Range(1, 400).Select(i => $"{i}. Blessed are those whose ways are blameless"));
        canvas.ForceUpdate();
        return new Panel(canvas, mask, content, passage, title);
    }

    [Fact]
    public void The_part_holds_every_line_unmoved_and_the_draw_list_only_those_in_view_where_they_stand()
    {
        var p = Build();
        p.Content.anchoredPosition = new(0, 310.37f);   // scrolled on by a little over ten lines
        p.Canvas.ForceUpdate();

        var scroll = Assert.Single(p.Canvas.Scrolls);
        Assert.Equal(new CanvasRect(200, 200, 600, 200), scroll.Clip);
        // Moving the content up by 310.37 gives a negative y, because canvas positions grow
        // downwards.
        Assert.Equal(new Vector2(0, -310.37f), scroll.Offset);
        var whole = scroll.Content.OfType<DrawText>().ToList();
        Assert.Equal(400, whole.Count);
        // The passage is 580 wide and centred at x = 500, so its left edge is 500 − 290 = 210; its
        // top is the mask's top, 200.
        Assert.Equal(new Vector2(210, 200), whole[0].Position);           // as if the content stood at its anchors
        // First and Count mark the run of draw list items that belongs to the part.
        var shown = p.Canvas.DrawList.Skip(scroll.First).Take(scroll.Count).OfType<DrawText>().ToList();
        Assert.InRange(shown.Count, 6, 9);                                // about 200 / 30 lines, not all 400
        // At about 30 a line, 310.37 hides ten whole lines and part of the eleventh, which is
        // still drawn.
        Assert.StartsWith("11.", shown[0].Text);
        foreach (var line in shown)
        {
            var unmoved = whole.Single(w => w.Text == line.Text);
            Assert.Equal(line.Position.X, unmoved.Position.X + scroll.Offset.X, 2);
            Assert.Equal(line.Position.Y, unmoved.Position.Y + scroll.Offset.Y, 2);
        }
        // The title, outside the mask, is not the part's.
        Assert.DoesNotContain(scroll.Content, i => i is DrawText { Text: "Psalm 119" });
        // The title is looked for before the part's run, so this also checks that it is drawn
        // ahead of the passage.
        Assert.Contains(p.Canvas.DrawList.Take(scroll.First), i => i is DrawText { Text: "Psalm 119" });
    }

    /// <summary>
    /// The strings are the keys of the switch in the test below; one without a case there would
    /// change nothing, so a new row needs a case too.
    /// </summary>
    public static TheoryData<string, bool, bool> Changes => new()
    {
        // what changes → the part's content changes, what lies outside it changes
        { "scroll on by a fraction", false, false },
        { "scroll on and back in many steps", false, false },
        { "the passage's text", true, false },
        { "a line out of view", true, false },
        { "the passage's size", true, false },
        { "the passage's colour", true, false },
        { "the colour scheme", true, true },
        { "the title's text", false, true },
        { "the mask's size", true, true },
    };

    [Theory, MemberData(nameof(Changes))]
    public void Only_a_change_of_what_the_part_holds_makes_it_new_and_scrolling_changes_neither(string change, bool content, bool outside)
    {
        var p = Build();
        var before = Assert.Single(p.Canvas.Scrolls);
        int fixedBefore = p.Canvas.FixedVersion, listBefore = p.Canvas.ContentVersion;
        switch (change)
        {
            // The passage is 12000 high and the mask 200, so offsets up to 11800 keep the mask
            // filled; both scrolling cases stay below that.
            case "scroll on by a fraction": p.Content.anchoredPosition = new(0, 9377.7f); break;
            case "scroll on and back in many steps":
                for (int i = 1; i <= 60; i++)
                {
                    p.Content.anchoredPosition = new(0, i * 173.113f);
                    p.Canvas.ForceUpdate();
                }
                // Ending at 5.5 and not at 0 leaves the canvas different from the start, as the
                // last check on ContentVersion needs.
                p.Content.anchoredPosition = new(0, 5.5f);
                break;
            case "the passage's text": p.Passage.text = "Aleph. " + p.Passage.text; break;
            case "a line out of view": p.Passage.text += " (end)"; break;
            case "the passage's size": p.Passage.fontSize = 24; break;
            case "the passage's colour": p.Passage.color = new Color(0.2f, 0.1f, 0, 1); break;
            // Night recolours text wherever it stands, so both the passage and the title outside
            // the mask change.
            case "the colour scheme": p.Canvas.Scheme = new Night(); break;
            case "the title's text": p.Title.text = "Psalm 120"; break;
            case "the mask's size": p.Mask.sizeDelta = new(600, 260); break;
        }
        p.Canvas.ForceUpdate();

        var after = Assert.Single(p.Canvas.Scrolls);
        // Comparing with the expected flag tests both ways: a missing new version fails, and so
        // does a needless one.
        Assert.Equal(content, after.Version != before.Version);
        Assert.Equal(outside, p.Canvas.FixedVersion != fixedBefore);
        // The very same list object is expected, so rebuilding an equal one while scrolling would
        // fail.
        if (!content) Assert.Same(before.Content, after.Content);
        // Scrolled, the canvas shows other lines, or the same ones elsewhere.
        if (!content && !outside) Assert.NotEqual(listBefore, p.Canvas.ContentVersion);
    }

    sealed class Night : CanvasScheme
    {
        /// <summary>
        /// Alpha is carried over from the item, and items other than text come back as they are.
        /// </summary>
        public override CanvasDrawItem Recolour(CanvasDrawItem item) => item switch
        {
            DrawText t => t with { Color = new Color(0.9f, 0.9f, 0.8f, t.Color.A) },
            _ => item,
        };
    }

    [Fact]
    public void A_mask_inside_the_part_is_only_a_clip_and_a_mask_with_nothing_to_move_is_no_part()
    {
        var p = Build();
        var inner = InterfaceRuntime.Rect(p.Content.Node, "Inner", 100, 100);
        inner.Node.Add<RectMask>();
        InterfaceRuntime.Rect(inner.Node, "Box", 50, 50).Node.Add<Image>();
        // This mask has an image of its own but no children, so there is nothing in it that could
        // scroll.
        var empty = InterfaceRuntime.Rect(p.Canvas.Node, "EmptyMask", 100, 100, 0, -300);
        empty.Node.Add<RectMask>();
        empty.Node.Add<Image>();
        p.Canvas.ForceUpdate();

        // Single fails if either the inner mask or the empty one were published as a second part.
        var scroll = Assert.Single(p.Canvas.Scrolls);
        Assert.Equal(new CanvasRect(200, 200, 600, 200), scroll.Clip);
        Assert.Contains(scroll.Content, i => i is DrawRect r && r.Clip != scroll.Clip);   // the inner mask's clip
    }
}
