using Lectern.Desktop.Window;
using Lectern.Runtime;
using Lectern.Tests.Runtime.Interface;

namespace Lectern.Tests.Desktop.Window;

/// <summary>Which bands of a scrolling part are painted as it scrolls, and which canvases are painted apart at all.</summary>
public sealed class ScrolledStripTests : IDisposable
{
    readonly InterfaceRuntime _ui = new();

    public void Dispose() => _ui.Dispose();

    // The reading panel's clip at half scale: 320 rows, from canvas row 140.
    const int Top = 140, Bottom = 460;

    public static TheoryData<string, int, int, int, int> Moves => new()
    {
        // move → the shift before and after (rows the content moved down), and the bands painted for it (none: last < first)
        { "a step within a band", -10, -15, 0, -1 },
        { "reading on over a band's edge paints the one band beyond", -170, -200, 3, 3 },
        { "going back over a band's edge paints the one band before", -190, -170, -1, -1 },
        { "a jump far on paints every band of the view", 0, -5000, 15, 18 },
    };

    [Theory, MemberData(nameof(Moves))]
    public void Scrolling_paints_only_the_bands_that_come_into_view(string move, int shiftBefore, int shiftAfter, int first, int last)
    {
        var (band, _) = ScrolledStrip.Size(Bottom - Top);
        Assert.Equal(320, band);
        var painted = ScrolledStrip.Wanted(Top, Bottom, shiftBefore, band);
        var missing = ScrolledStrip.Missing(painted, ScrolledStrip.Wanted(Top, Bottom, shiftAfter, band));
        Assert.True((first, last) == missing, $"{move}: painted {missing}, not ({first}, {last})");
    }

    [Fact]
    public void The_bands_held_for_any_view_fit_the_strip_without_two_on_the_same_rows()
    {
        foreach (int rows in new[] { 1, 15, 16, 100, 320, 333, 511, 512, 720, 2000 })
        {
            var (band, bands) = ScrolledStrip.Size(rows);
            foreach (int shift in new[] { 0, -1, -band + 1, -band, -7 * band - 3, 12345 })
            {
                var (first, last) = ScrolledStrip.Wanted(100, 100 + rows, shift, band);
                Assert.True(last - first + 1 <= bands, $"{rows} rows, shift {shift}: {last - first + 1} bands for a strip of {bands}");
                // Every row the view shows (with a texel either way for the filter) lies in a band held.
                Assert.True(first * band <= 100 - shift - 1 && (last + 1) * band >= 100 + rows - shift + 1, $"{rows} rows, shift {shift}");
            }
        }
    }

    public static TheoryData<string, bool> Canvases => new()
    {
        // what the canvas holds besides a masked passage → painted apart
        { "nothing more", true },
        { "a scrollbar beside the mask, drawn after it", true },
        { "a card drawn after it over the mask", false },
        { "a second masked passage", false },
        { "a mask inside the passage", false },
    };

    [Theory, MemberData(nameof(Canvases))]
    public void A_part_is_painted_apart_only_where_laying_it_over_the_rest_shows_the_same(string extra, bool apart)
    {
        var (_, canvas) = _ui.CanvasScene(1000, 800);
        var mask = InterfaceRuntime.Rect(canvas.Node, "TextArea", 600, 200);        // 200..800 × 300..500
        mask.Node.Add<RectMask>();
        var passage = InterfaceRuntime.Rect(mask.Node, "Passage", 600, 1000).Node.Add<TextLabel>();
        passage.font = _ui.Font; passage.text = "In the beginning";
        switch (extra)
        {
            case "a scrollbar beside the mask, drawn after it": InterfaceRuntime.Rect(canvas.Node, "Scrollbar", 16, 200, 320, 0).Node.Add<Image>(); break;
            case "a card drawn after it over the mask": InterfaceRuntime.Rect(canvas.Node, "Card", 200, 100, 100, 0).Node.Add<Image>(); break;
            case "a second masked passage":
                var other = InterfaceRuntime.Rect(canvas.Node, "Other", 600, 100, 0, -320);
                other.Node.Add<RectMask>();
                InterfaceRuntime.Rect(other.Node, "Passage", 600, 500).Node.Add<Image>();
                break;
            case "a mask inside the passage":
                var inner = InterfaceRuntime.Rect(passage.Node, "Inner", 100, 100);
                inner.Node.Add<RectMask>();
                InterfaceRuntime.Rect(inner.Node, "Box", 50, 50).Node.Add<Image>();
                break;
        }
        canvas.ForceUpdate();
        Assert.Equal(apart, CanvasPainter.PaintedApart(canvas) != null);
    }

    public static TheoryData<string, CanvasRect?> Repaints => new()
    {
        // what changed besides the scrolled lines → the rectangle painted again (empty: none; null: the whole canvas)
        { "nothing but the lines", new CanvasRect(0, 0, 0, 0) },
        { "the scrollbar's handle moved down", new CanvasRect(900, 100, 16, 140) },
        { "the handle's colour", new CanvasRect(900, 100, 16, 100) },
        { "the title's text", null },
        { "the panel's background colour", null },
    };

    [Theory, MemberData(nameof(Repaints))]
    public void Outside_the_part_only_the_rectangles_that_changed_are_painted_again(string change, CanvasRect? painted)
    {
        var font = _ui.Font;
        var background = new DrawRect(new CanvasRect(0, 0, 1000, 800), Color.White, null);
        var title = new DrawText("Psalm 119", new(100, 20), font, 30, Color.Black, null);
        var handle = new DrawRect(new CanvasRect(900, 100, 16, 100), Color.Black, null);
        CanvasDrawItem Line(int i) => new DrawText($"line {i}", new(100, 200 + 30 * i), font, 20, Color.Black, new CanvasRect(100, 200, 700, 400));
        CanvasDrawItem[] old = [background, title, Line(0), Line(1), Line(2), handle];
        // Scrolled on: other lines show under the mask, and the list holds one line more.
        var now = new List<CanvasDrawItem> { background, title, Line(1), Line(2), Line(3), Line(4), handle };
        switch (change)
        {
            case "the scrollbar's handle moved down": now[^1] = handle with { Rect = handle.Rect with { Y = 140 } }; break;
            case "the handle's colour": now[^1] = handle with { Color = Color.Red }; break;
            case "the title's text": now[1] = title with { Text = "Psalm 120" }; break;
            case "the panel's background colour": now[0] = background with { Color = Color.Red }; break;
        }
        Assert.Equal(painted, CanvasPainter.Changed(old, (2, 3), now, (2, 4), new(1000, 800)));
    }

    public static TheoryData<string, int[], int> Scrolls => new()
    {
        // how the view moves (whole texels the passage is shifted down by, frame by frame) → bands painted before a
        // frame that shows them was drawn, after the first frame
        { "a held key, speeding up to a fifth of the view a frame", Shifts(120, i => -(i * 30 + i * i / 6)), 0 },
        // Its first step, the longest, comes from rest, but not past the band held beyond the view.
        { "the glide back up from rest, fast and slowing", Shifts(120, i => (int)(211 * (1 - MathF.Pow(0.98f, i)) / 0.02f)), 0 },
        { "reading on slowly, then back", Shifts(80, i => i < 40 ? -15 * i : -15 * (80 - i)), 0 },
        { "a jump far on, then rest there", [0, -10, -20, -3000, -3000, -3000], 4 },
        // From rest its first two moves are jumps; then it is foretold.
        { "a long passage flying by, three views a frame", Shifts(60, i => -700 * i), 6 },
    };

    static int[] Shifts(int frames, Func<int, int> at) => Enumerable.Range(0, frames).Select(at).ToArray();

    [Theory, MemberData(nameof(Scrolls))]
    public void A_moving_view_draws_from_bands_painted_after_the_frame_before(string move, int[] shifts, int paintedFirst)
    {
        // The reading panel's clip as the window paints it at 1280 x 720.
        var clip = new ScrolledStrip.Clip(26, 93, 559, 333);
        var (band, bands) = ScrolledStrip.Size(clip.Height);
        var strip = new ScrolledStrip { Texels = clip, Band = band, Bands = bands };
        int first = 0;
        for (int i = 0; i < shifts.Length; i++)
        {
            strip.Move(shifts[i], afresh: i == 0);
            if (strip.BeforeDrawing() is { } now && i > 0) first += now.Last - now.First + 1;
            var shown = ScrolledStrip.Shown(clip.Top, clip.Bottom, shifts[i], band);
            Assert.True(strip.Holds(shown), $"{move}, frame {i}: the view shows bands {shown}, the strip holds {strip.First}..{strip.Last}");
            strip.Ahead();
            Assert.True(strip.Last - strip.First + 1 <= bands, $"{move}, frame {i}: {strip.Last - strip.First + 1} bands for a strip of {bands}");
        }
        Assert.True(paintedFirst == first, $"{move}: {first} bands painted before their frame was drawn, not {paintedFirst}");
    }

    public static TheoryData<string, int, CanvasRect?> Lifts => new()
    {
        // what changed outside the scrolled lines → the item left out of the texture (-1: none), and the rectangle
        // painted again (empty: none; null: the whole canvas)
        { "the handle alone moved: lifted, its old place painted without it", 6, new CanvasRect(900, 100, 16, 100) },
        { "the lifted handle moved again: nothing painted", 6, new CanvasRect(0, 0, 0, 0) },
        { "the lifted handle moved, and the title's text changed", 6, null },
        { "a card drawn after the handle lies over it: painted in place", -1, new CanvasRect(900, 100, 16, 140) },
        { "a card comes over the lifted handle: painted back in", -1, new CanvasRect(850, 100, 100, 230) },
        { "the handle on a mipmapped texture: painted in place", -1, new CanvasRect(900, 100, 16, 140) },
    };

    [Theory, MemberData(nameof(Lifts))]
    public void A_rectangle_that_alone_moves_is_lifted_out_of_the_texture_and_laid_over_it(string change, int lifted, CanvasRect? painted)
    {
        var font = _ui.Font;
        var background = new DrawRect(new CanvasRect(0, 0, 1000, 800), Color.White, null);
        var title = new DrawText("Psalm 119", new(100, 20), font, 30, Color.Black, null);
        var handle = new DrawRect(new CanvasRect(900, 100, 16, 100), Color.Black, null);
        var card = new DrawRect(new CanvasRect(850, 300, 60, 30), Color.Red, null);
        CanvasDrawItem Line(int i) => new DrawText($"line {i}", new(100, 200 + 30 * i), font, 20, Color.Black, new CanvasRect(100, 200, 700, 400));
        var moved = handle with { Rect = handle.Rect with { Y = 140 } };
        // Scrolled on: other lines show under the mask, and the list holds one line more; the handle is the 6th, then the 7th.
        var old = new List<CanvasDrawItem> { background, title, Line(0), Line(1), Line(2), handle, card };
        var now = new List<CanvasDrawItem> { background, title, Line(1), Line(2), Line(3), Line(4), moved, card };
        int before = change.Contains("lifted handle") ? 5 : -1;
        bool mipmaps = false;
        switch (change)
        {
            case "the lifted handle moved, and the title's text changed": now[1] = title with { Text = "Psalm 120" }; break;
            case "a card drawn after the handle lies over it: painted in place":
                old[^1] = now[^1] = card with { Rect = new CanvasRect(900, 150, 60, 30) };
                break;
            case "a card comes over the lifted handle: painted back in": now[^1] = card with { Rect = new CanvasRect(890, 150, 60, 30) }; break;
            case "the handle on a mipmapped texture: painted in place": mipmaps = true; break;
        }
        var plan = CanvasPainter.PlanRepaint(old, (2, 3), before, now, (2, 4), mipmaps, new(1000, 800), new());
        Assert.True(plan == new CanvasPainter.Repainting(lifted, painted), $"{change}: {plan}");
    }
}
