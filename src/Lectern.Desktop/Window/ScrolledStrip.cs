using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop.Window;

/// <summary>
/// The texture a canvas's scrolling part is painted into: a strip as wide as the part's clip holding a few bands of
/// its content's rows about the view, row r at row r modulo the strip's height, so that scrolling paints only the
/// bands that come into view (and one ahead either way), and a long passage never needs a texture as tall as itself.
/// While the view moves, the bands it comes to are painted after a frame is drawn, about where the view will be in the
/// next, so a scrolling frame draws from bands already finished and paints none first.
/// Its columns are the clip's, with the content where it stands across; down, the content is painted with the fraction
/// of a texel it was moved by then (<see cref="Phase"/>), so that where it was painted it stands exactly where painting
/// the whole canvas would put it, and it moves by whole texels from there.
/// </summary>
sealed class ScrolledStrip
{
    /// <summary>Texels of the clip, from its left and top edges to its right and bottom ones, as the canvas's scissor cuts them.</summary>
    public readonly record struct Clip(int Left, int Top, int Right, int Bottom)
    {
        public static Clip Of(CanvasRect r, float k)
        {
            int x = (int)MathF.Floor(r.X * k), y = (int)MathF.Floor(r.Y * k);
            return new Clip(x, y, x + (int)MathF.Ceiling(r.Width * k), y + (int)MathF.Ceiling(r.Height * k));
        }
        public int Width => Right - Left;
        public int Height => Bottom - Top;
    }

    public Raylib_cs.RenderTexture2D Target;
    public Clip Texels;
    /// <summary>Rows a band holds, and bands the strip holds.</summary>
    public int Band, Bands;
    /// <summary>The content's version painted, and the fraction of a texel (each way) it was painted moved by.</summary>
    public int Version = int.MinValue;
    public Vector2 Phase;
    /// <summary>The texels a unit and the mipmaps it was painted with, and the texels the content was moved across by.</summary>
    public float Scale, Across;
    public bool Mipmaps;
    /// <summary>The bands painted now, first to last; none when <see cref="Last"/> is below <see cref="First"/>.</summary>
    public int First, Last = -1;
    /// <summary>Whole texels the content is moved by now, from where it was painted (down only).</summary>
    public Vector2 Shift;
    /// <summary>Texels the content moved down by since the frame before, and in the frame before that (0 when it was painted afresh).</summary>
    public int Motion, Before;
    /// <summary>Whether its texture was let go (the canvas went, or its part was laid out anew).</summary>
    public bool Freed;

    /// <summary>Takes the content as moved down by <paramref name="shift"/> whole texels now; <paramref name="afresh"/> when nothing of it is painted.</summary>
    public void Move(int shift, bool afresh)
    {
        Before = afresh ? 0 : Motion;
        Motion = afresh ? 0 : shift - (int)Shift.Y;
        Shift = new Vector2(0, shift);
    }

    /// <summary>
    /// The bands to paint before the frame is drawn, now held: none (null) while the strip holds every band the view
    /// shows; otherwise those of the bands wanted about the view that it does not hold.
    /// </summary>
    public (int First, int Last)? BeforeDrawing() =>
        Holds(Shown(Texels.Top, Texels.Bottom, (int)Shift.Y, Band)) ? null : Take(Wanted(Texels.Top, Texels.Bottom, (int)Shift.Y, Band));

    /// <summary>The bands to paint after the frame is drawn, now held: those wanted about where the view will be next (<see cref="Next"/>) that the strip does not hold.</summary>
    public (int First, int Last) Ahead() => Take(Wanted(Texels.Top, Texels.Bottom, Next, Band));

    /// <summary>Holds <paramref name="wanted"/>; the bands of it not held before, to be painted.</summary>
    (int First, int Last) Take((int First, int Last) wanted)
    {
        var missing = Missing((First, Last), wanted);
        (First, Last) = wanted;
        return missing;
    }

    public int Width => Texels.Width;
    public int Rows => Band * Bands;

    /// <summary>
    /// A band as tall as the view, and bands for the view, a texel more either way for the filter, and one ahead either
    /// way, with one to spare. Each painting of bands costs the software GL a good deal whatever it holds (a target of
    /// its own, begun and finished): bands a view tall are painted once every view scrolled, where bands a quarter of
    /// it tall were painted nearly every frame of a held key, at twice the cost a frame.
    /// </summary>
    public static (int Band, int Bands) Size(int viewRows)
    {
        int band = Math.Clamp(viewRows, 16, 1024);
        return (band, (viewRows + 4 + band - 1) / band + 3);
    }

    /// <summary>
    /// The bands to hold for the view from canvas row <paramref name="top"/> to <paramref name="bottom"/> moved by
    /// <paramref name="shift"/> rows: those it shows, two texels either way, and one band ahead either way.
    /// </summary>
    public static (int First, int Last) Wanted(int top, int bottom, int shift, int band)
    {
        var (first, last) = Shown(top, bottom, shift, band);
        return (first - 1, last + 1);
    }

    /// <summary>The bands the view shows from canvas row <paramref name="top"/> to <paramref name="bottom"/> moved by <paramref name="shift"/> rows, with two texels either way for the filter.</summary>
    public static (int First, int Last) Shown(int top, int bottom, int shift, int band) =>
        (FloorDiv(top - shift - 2, band), FloorDiv(bottom - shift + 1, band));

    /// <summary>Whether the strip holds every band of <paramref name="bands"/>.</summary>
    public bool Holds((int First, int Last) bands) => First <= Last && First <= bands.First && bands.Last <= Last;

    /// <summary>
    /// The shift the view will have next frame if it keeps moving as it did: a move about as long as the one before goes
    /// on (a held key, however fast over a long passage, a drag, the glide back to the top); one longer than that by more
    /// than a view is a jump, taken to stay where it came to.
    /// </summary>
    public int Next => (int)Shift.Y + (Math.Abs(Motion - Before) <= Texels.Height ? Motion : 0);

    /// <summary>The bands of <paramref name="wanted"/> not yet painted, given those painted; all of them when none overlap.</summary>
    public static (int First, int Last) Missing((int First, int Last) painted, (int First, int Last) wanted)
    {
        if (painted.Last < painted.First || wanted.First > painted.Last || wanted.Last < painted.First) return wanted;
        if (wanted.First < painted.First && wanted.Last > painted.Last) return wanted;
        // The painted ones in the middle stay; a view that moves goes one way, so only one end needs painting.
        if (wanted.First < painted.First) return (wanted.First, Math.Min(wanted.Last, painted.First - 1));
        if (wanted.Last > painted.Last) return (Math.Max(wanted.First, painted.Last + 1), wanted.Last);
        return (0, -1);
    }

    /// <summary>The strip's first row for band <paramref name="band"/>.</summary>
    public int RowOf(int band) => Mod(band, Bands) * Band;

    static int FloorDiv(int a, int b) => (int)MathF.Floor(a / (float)b);

    static int Mod(int a, int b) => ((a % b) + b) % b;
}
