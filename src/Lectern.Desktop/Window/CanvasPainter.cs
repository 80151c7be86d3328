using System.Numerics;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// Draws each world-space canvas into its own render texture, again only when its content changes, and
/// shows it on a quad at the canvas node. The texture holds premultiplied colour, so soft text edges
/// over a transparent canvas blend without dark fringes. It is sized to what the canvas covers on the screen
/// (<see cref="CanvasResolution"/>), and mipmapped only where the canvas is seen at a slant. A part of the canvas
/// that scrolls under its mask is painted apart, into a <see cref="ScrolledStrip"/>, and laid over the rest where the
/// quad is drawn, moved as it scrolls: scrolling then paints only the bands of text that come into view.
/// </summary>
sealed class CanvasPainter(GpuTextures textures) : IDisposable
{
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    const int GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803, GlRepeat = 0x2901, GlClampToEdge = 0x812F;

    sealed class Entry
    {
        public RL.RenderTexture2D Target;
        public int Version = int.MinValue;
        public int Width, Height;
        public CanvasResolution Resolution;
        /// <summary>Whether the texture holds all but the scrolling part, which <see cref="Strip"/> holds.</summary>
        public bool Apart;
        public ScrolledStrip? Strip;
        /// <summary>The draw list the texture was painted from, and the range of it the strip holds.</summary>
        public IReadOnlyList<CanvasDrawItem> Painted = Array.Empty<CanvasDrawItem>();
        public (int First, int Count) PaintedApart;
        /// <summary>The item of the draw list left out of the texture and laid over it where the quad is drawn; -1 for none.</summary>
        public int Lifted = -1;
        /// <summary>Times the texture was painted, whole or in part, and bands of its strip painted before the frame showing them was drawn.</summary>
        public long Paints, BandsFirst, BandsAhead;
    }

    readonly Dictionary<Canvas, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly RL.Shader _quadShader = LoadShaderFromMemory(null, Shaders.CanvasQuad);
    readonly RL.Shader _scrollShader = LoadShaderFromMemory(null, Shaders.CanvasScrollQuad);

    /// <summary>
    /// Redraws the textures of canvases whose content changed, or whose size on the screen changed clearly, seen from
    /// <paramref name="viewer"/> (null paints every canvas at one texel a unit); call outside 3-D mode.
    /// </summary>
    public void Update(IEnumerable<Canvas> canvases, CanvasViewer? viewer)
    {
        // What a frame drawn without painting ahead left is not for this one.
        _ahead.Clear();
        foreach (var c in canvases)
        {
            if (!_entries.TryGetValue(c, out var e))
            {
                e = new Entry();
                _entries[c] = e;
            }
            var wanted = viewer is { } v ? v.Resolution(c) : CanvasResolution.Full;
            if (e.Width == 0 || CanvasResolution.Repaints(e.Resolution, wanted))
            {
                if (e.Resolution != wanted) e.Version = int.MinValue;
                e.Resolution = wanted;
            }
            var (w, h) = e.Resolution.Texels(c.PixelSize);
            if (e.Width != w || e.Height != h)
            {
                if (e.Width > 0) UnloadRenderTexture(e.Target);
                e.Target = ColourTarget(w, h, Guard.LogOf(c.Node));
                e.Width = w; e.Height = h;
                e.Version = int.MinValue;
            }
            // A canvas faded out shows nothing: it is painted when it next shows.
            if (c.Alpha <= 0) continue;
            var scroll = PaintedApart(c);
            if (scroll == null)
            {
                if (e.Apart || e.Version != c.ContentVersion) Paint(c, e, null);
                e.Version = c.ContentVersion;
                e.Apart = false;
                if (e.Strip != null) Free(e.Strip);
                e.Strip = null;
                continue;
            }
            if (!e.Apart || e.Version == int.MinValue)
            {
                Paint(c, e, scroll);
                e.Lifted = -1;
            }
            else if (e.Version != c.FixedVersion) Repaint(c, e, scroll);
            // The same items outside the part, but the part may hold more or fewer lines than it did.
            else if (e.Lifted >= 0) e.Lifted = OutsideIndex(OutsideOrdinal(e.Lifted, e.PaintedApart), (scroll.First, scroll.Count));
            e.Version = c.FixedVersion;
            e.Apart = true;
            (e.Painted, e.PaintedApart) = (c.DrawList, (scroll.First, scroll.Count));
            PaintStrip(e, scroll);
        }
    }

    readonly List<(int Old, int Now)> _differing = new();

    /// <summary>
    /// Paints again what changed outside the scrolling part since the texture was painted (see <see cref="PlanRepaint"/>).
    /// </summary>
    void Repaint(Canvas c, Entry e, CanvasScroll scroll)
    {
        var plan = PlanRepaint(e.Painted, e.PaintedApart, e.Lifted, c.DrawList, (scroll.First, scroll.Count), e.Resolution.Mipmaps, c.PixelSize, _differing);
        e.Lifted = plan.Lifted;
        if (plan.Area is not { Width: 0 } and not { Height: 0 }) Paint(c, e, scroll, plan.Area);
    }

    /// <summary>After a change outside the scrolling part: the item left out of the texture (-1 for none), and the rectangle to paint again (empty for none, null for the whole canvas).</summary>
    internal readonly record struct Repainting(int Lifted, CanvasRect? Area);

    /// <summary>
    /// What a change outside the scrolling part paints. A rectangle that alone moves or changes colour, with nothing
    /// drawn after it over it (a scrollbar's handle following the passage), is lifted out of the texture once (its old
    /// place painted again without it) and from then on laid over the texture where the quad is drawn, so that scrolling
    /// paints nothing of the panel. Any other change paints the rectangle that holds it, or the whole canvas; a lifted
    /// rectangle that something comes to cover is painted back in.
    /// </summary>
    internal static Repainting PlanRepaint(IReadOnlyList<CanvasDrawItem> old, (int First, int Count) oldApart, int lifted,
        IReadOnlyList<CanvasDrawItem> now, (int First, int Count) nowApart, bool mipmaps, Vector2 canvas, List<(int Old, int Now)> differing)
    {
        if (!Differing(old, oldApart, now, nowApart, differing)) return new Repainting(-1, null);
        if (lifted >= 0)
        {
            // The items outside the parts are the same in number and order: the lifted one is at the same place among them.
            int at = OutsideIndex(OutsideOrdinal(lifted, oldApart), nowApart);
            int listed = -1;
            for (int k = 0; k < differing.Count; k++) if (differing[k].Now == at) listed = k;
            if (!mipmaps && Liftable(now, at, nowApart))
            {
                if (listed >= 0) differing.RemoveAt(listed);
                return new Repainting(at, Union(differing, old, now, canvas));
            }
            if (listed < 0) differing.Add((lifted, at));
            return new Repainting(-1, Union(differing, old, now, canvas));
        }
        if (differing is [var (i, j)] && old[i] is DrawRect was && !mipmaps && Liftable(now, j, nowApart))
            return new Repainting(j, was.Rect);
        return new Repainting(-1, Union(differing, old, now, canvas));
    }

    /// <summary>Where an item outside the scrolling part <paramref name="apart"/> stands among the items outside it, and back.</summary>
    static int OutsideOrdinal(int index, (int First, int Count) apart) => index < apart.First ? index : index - apart.Count;

    static int OutsideIndex(int ordinal, (int First, int Count) apart) => ordinal < apart.First ? ordinal : ordinal + apart.Count;

    /// <summary>
    /// Whether the item at <paramref name="at"/> can be laid over the texture rather than painted into it: a plain
    /// rectangle with nothing outside the scrolling part drawn after it over it. (Only a texture without mipmaps lifts
    /// one: the quad's filter would have to match every level.)
    /// </summary>
    static bool Liftable(IReadOnlyList<CanvasDrawItem> list, int at, (int First, int Count) apart)
    {
        if (at >= list.Count || list[at] is not DrawRect r) return false;
        var over = r.Clip is { } clip ? Meet(r.Rect, clip) : r.Rect;
        for (int i = at + 1; i < list.Count; i++)
        {
            if (i >= apart.First && i < apart.First + apart.Count) continue;
            if (Covers(list[i], over)) return false;
        }
        return true;
    }

    /// <summary>
    /// The canvas's part that scrolls, when it can be painted apart and laid over the rest: the only one, nothing
    /// drawn after it over its clip, and no mask of its own inside it. Otherwise null: the canvas is painted whole.
    /// </summary>
    internal static CanvasScroll? PaintedApart(Canvas c)
    {
        if (c.Scrolls.Count != 1) return null;
        var s = c.Scrolls[0];
        foreach (var item in s.Content)
            if (item.Clip != s.Clip) return null;
        var list = c.DrawList;
        for (int i = s.First + s.Count; i < list.Count; i++)
            if (Covers(list[i], s.Clip)) return null;
        return s;
    }

    /// <summary>Whether an item may draw over <paramref name="clip"/> (a line of text is taken to run on to the right).</summary>
    static bool Covers(CanvasDrawItem item, CanvasRect clip)
    {
        var r = item switch
        {
            DrawRect d => d.Rect,
            DrawSprite d => d.Rect,
            DrawText t => new CanvasRect(t.Position.X, t.Position.Y, float.MaxValue / 4, t.FontSize * 1.5f),
            _ => clip,
        };
        if (item.Clip is { } own && !Overlap(own, clip)) return false;
        return Overlap(r, clip);
    }

    static CanvasRect Meet(CanvasRect a, CanvasRect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new CanvasRect(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    static bool Overlap(CanvasRect a, CanvasRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Brings the strip of the scrolling part up to the frame: all of it when its content changed, and the bands the view
    /// shows that are not painted yet. The bands beyond the view are left to <see cref="PaintAhead"/>.
    /// </summary>
    void PaintStrip(Entry e, CanvasScroll s)
    {
        float k = e.Resolution.Scale;
        var clip = ScrolledStrip.Clip.Of(s.Clip, k);
        var strip = e.Strip;
        var (band, bands) = ScrolledStrip.Size(Math.Max(1, clip.Height));
        if (strip == null || strip.Texels != clip || strip.Band != band || strip.Bands != bands)
        {
            if (strip != null) Free(strip);
            strip = e.Strip = new ScrolledStrip { Texels = clip, Band = band, Bands = bands };
            strip.Target = ColourTarget(Math.Max(1, strip.Width), strip.Rows, Log.Process);
            // Up and down it repeats, so the filter reads across the seam the rows the content has there.
            RL.Rlgl.TextureParameters(strip.Target.Texture.Id, GlTextureWrapS, GlClampToEdge);
            RL.Rlgl.TextureParameters(strip.Target.Texture.Id, GlTextureWrapT, GlRepeat);
        }
        var moved = s.Offset * k;
        // The strip's columns are the clip's: content moved across (which scrolling never does) is painted again.
        bool afresh = strip.Version != s.Version || strip.Mipmaps != e.Resolution.Mipmaps || strip.Scale != k || moved.X != strip.Across;
        if (afresh)
        {
            (strip.Version, strip.Mipmaps, strip.Scale, strip.Across) = (s.Version, e.Resolution.Mipmaps, k, moved.X);
            strip.Phase = moved - new Vector2(MathF.Round(moved.X), MathF.Round(moved.Y));
            (strip.First, strip.Last) = (0, -1);
        }
        strip.Move((int)MathF.Round(moved.Y - strip.Phase.Y), afresh);
        if (strip.BeforeDrawing() is { } now)
        {
            PaintBands(strip, s, now);
            e.BandsFirst += Math.Max(0, now.Last - now.First + 1);
        }
        _ahead.Add((e, strip, s));
    }

    /// <summary>
    /// For a canvas shown: times its texture was painted (whole or in part), bands of its scrolling part painted before
    /// the frame showing them was drawn (the view jumped, or the content is new) and after the frame before, and
    /// whether a rectangle of it is lifted out of the texture. Zeros for a canvas not painted.
    /// </summary>
    public (long Painted, long BandsFirst, long BandsAhead, bool Lifted) PaintingOf(Canvas c) =>
        _entries.TryGetValue(c, out var e) ? (e.Paints, e.BandsFirst, e.BandsAhead, e.Apart && e.Lifted >= 0) : default;

    // The strips shown this frame, whose bands the view will come to next are painted once the frame is drawn.
    readonly List<(Entry Entry, ScrolledStrip Strip, CanvasScroll Part)> _ahead = new();

    /// <summary>
    /// Paints, for each strip shown this frame, the bands about where its view will be next frame if it keeps moving as it
    /// did; call after the frame is drawn, outside any drawing mode. Painted then, a band is finished with the frame
    /// being shown, and a scrolling frame paints nothing before it draws unless the view jumped past what was painted.
    /// </summary>
    public void PaintAhead()
    {
        foreach (var (e, strip, s) in _ahead)
            if (!strip.Freed && strip.Version == s.Version && strip.Ahead() is var (from, to) && from <= to)
            {
                PaintBands(strip, s, (from, to));
                e.BandsAhead += to - from + 1;
            }
        _ahead.Clear();
    }

    /// <summary>Paints the bands <paramref name="bands"/> of the strip.</summary>
    void PaintBands(ScrolledStrip strip, CanvasScroll s, (int First, int Last) bands)
    {
        var (from, to) = bands;
        if (to < from) return;
        float k = strip.Scale;
        int band = strip.Band;
        BeginTextureMode(strip.Target);
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(RL.BlendMode.CustomSeparate);
        RL.Rlgl.DisableBackfaceCulling();
        for (int b = from; b <= to; b++)
        {
            int row = strip.RowOf(b);
            BeginScissorMode(0, row, strip.Width, band);
            ClearBackground(new RL.Color(0, 0, 0, 0));
            // Content row r (the content's texels, painted moved by the phase) lands on strip row r modulo its height.
            var d = new Vector2(strip.Across - strip.Texels.Left, strip.Phase.Y + row - b * band);
            float top = b * band - strip.Phase.Y, bottom = (b + 1) * band - strip.Phase.Y;
            foreach (var item in s.Content)
                if (InRows(item, k, top, bottom)) Draw(item, k, d);
            EndScissorMode();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        EndBlendMode();
        EndTextureMode();
        var tex = strip.Target.Texture;
        if (strip.Mipmaps)
        {
            GenTextureMipmaps(ref tex);
            strip.Target.Texture = tex;
            SetTextureFilter(tex, RL.TextureFilter.Trilinear);
        }
        else SetTextureFilter(tex, RL.TextureFilter.Bilinear);
    }

    /// <summary>Whether an item reaches into the content's texel rows from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    static bool InRows(CanvasDrawItem item, float k, float top, float bottom)
    {
        var (y0, y1) = item switch
        {
            DrawRect r => (r.Rect.Y * k, r.Rect.Bottom * k),
            DrawSprite sp => (sp.Rect.Y * k, sp.Rect.Bottom * k),
            // Glyphs stand in the line box and may reach a little above and below it.
            DrawText t => ((t.Position.Y - t.FontSize * 0.5f) * k, (t.Position.Y + t.FontSize * 2f) * k),
            _ => (float.MinValue, float.MaxValue),
        };
        return y1 >= top - 1 && y0 <= bottom + 1;
    }

    /// <summary>
    /// A render texture of colour alone: a canvas is painted in two dimensions and needs no depth buffer, which would
    /// hold as many bytes again as its colour (a dozen megabytes over the reading scene's canvases).
    /// </summary>
    static unsafe RL.RenderTexture2D ColourTarget(int w, int h, Log log)
    {
        uint fbo = RL.Rlgl.LoadFramebuffer();
        uint tex = RL.Rlgl.LoadTexture(null, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        RL.Rlgl.FramebufferAttach(fbo, tex, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(fbo)) log.Warning($"A canvas texture of {w}x{h} is incomplete on this GL");
        return new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>
    /// Where a canvas painted from <paramref name="old"/> differs from <paramref name="now"/> outside their scrolling
    /// parts, when only a few rectangles moved or changed colour: the rectangle that holds them old and new (empty for
    /// none). Null when more changed (a text, the number of items, a quarter of the canvas or more): paint it all.
    /// </summary>
    internal static CanvasRect? Changed(IReadOnlyList<CanvasDrawItem> old, (int First, int Count) oldApart,
        IReadOnlyList<CanvasDrawItem> now, (int First, int Count) nowApart, System.Numerics.Vector2 canvas)
    {
        var differing = new List<(int Old, int Now)>();
        return Differing(old, oldApart, now, nowApart, differing) ? Union(differing, old, now, canvas) : null;
    }

    /// <summary>
    /// The items outside their scrolling parts that differ, old and new, into <paramref name="differing"/>; false when
    /// the lists do not hold the same number of them (or nothing was painted).
    /// </summary>
    static bool Differing(IReadOnlyList<CanvasDrawItem> old, (int First, int Count) oldApart,
        IReadOnlyList<CanvasDrawItem> now, (int First, int Count) nowApart, List<(int Old, int Now)> differing)
    {
        differing.Clear();
        if (old.Count - oldApart.Count != now.Count - nowApart.Count || old.Count == 0) return false;
        for (int i = 0, j = 0; i < old.Count && j < now.Count; i++, j++)
        {
            if (i == oldApart.First && oldApart.Count > 0) i += oldApart.Count;
            if (j == nowApart.First && nowApart.Count > 0) j += nowApart.Count;
            if (i >= old.Count || j >= now.Count) break;
            if (!old[i].Equals(now[j])) differing.Add((i, j));
        }
        return true;
    }

    /// <summary>The rectangle that holds the differing items old and new (empty for none); null when it is not a few rectangles.</summary>
    static CanvasRect? Union(List<(int Old, int Now)> differing, IReadOnlyList<CanvasDrawItem> old, IReadOnlyList<CanvasDrawItem> now, Vector2 canvas)
    {
        if (differing.Count == 0) return new CanvasRect(0, 0, 0, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (i, j) in differing)
        {
            var (a, b) = (old[i], now[j]);
            if (a.Clip != b.Clip || Bounds(a) is not { } ra || Bounds(b) is not { } rb) return null;
            foreach (var r in (ReadOnlySpan<CanvasRect>)[ra, rb])
            {
                x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.Right); y1 = MathF.Max(y1, r.Bottom);
            }
        }
        return (x1 - x0) * (y1 - y0) * 4 > canvas.X * canvas.Y ? null : new CanvasRect(x0, y0, x1 - x0, y1 - y0);
    }

    static CanvasRect? Bounds(CanvasDrawItem item) => item switch
    {
        DrawRect r => r.Rect,
        DrawSprite s => s.Rect,
        _ => null,
    };

    /// <summary>
    /// Paints the canvas's texture: every item, or all but those of <paramref name="apart"/>, which its strip holds;
    /// only inside <paramref name="only"/> (in canvas units) when given, leaving the rest as it was painted.
    /// </summary>
    void Paint(Canvas canvas, Entry e, CanvasScroll? apart, CanvasRect? only = null)
    {
        e.Paints++;
        float k = e.Resolution.Scale;
        BeginTextureMode(e.Target);
        // A texel more each way, for the edges that bilinear filtering left partly covered.
        var area = only is { } o
            ? new CanvasRect(MathF.Floor(o.X * k) - 1, MathF.Floor(o.Y * k) - 1, MathF.Ceiling(o.Width * k) + 3, MathF.Ceiling(o.Height * k) + 3)
            : (CanvasRect?)null;
        if (area is { } ar) BeginScissorMode((int)ar.X, (int)ar.Y, (int)ar.Width, (int)ar.Height);
        ClearBackground(new RL.Color(0, 0, 0, 0));
        if (area != null) EndScissorMode();
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(RL.BlendMode.CustomSeparate);
        RL.Rlgl.DisableBackfaceCulling();
        CanvasRect? clip = null;
        var list = canvas.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (apart != null && i == apart.First && apart.Count > 0)
            {
                i += apart.Count - 1;
                continue;
            }
            // The lifted rectangle is laid over the texture where the quad is drawn.
            if (apart != null && i == e.Lifted) continue;
            var item = list[i];
            CanvasRect? texels = item.Clip is { } r
                ? new CanvasRect(MathF.Floor(r.X * k), MathF.Floor(r.Y * k), MathF.Ceiling(r.Width * k), MathF.Ceiling(r.Height * k))
                : null;
            if (area is { } a)
            {
                if (Bounds(item) is { } b && !Overlap(new CanvasRect(b.X * k, b.Y * k, b.Width * k, b.Height * k), a)) continue;
                texels = texels is { } t ? Meet(t, a) : a;
            }
            if (texels != clip)
            {
                if (clip != null) EndScissorMode();
                clip = texels;
                if (clip is { } c) BeginScissorMode((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
            }
            Draw(item, k, Vector2.Zero);
        }
        if (clip != null) EndScissorMode();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        EndBlendMode();
        EndTextureMode();
        var tex = e.Target.Texture;
        if (e.Resolution.Mipmaps)
        {
            // Seen at a slant, one pixel spans several texels along the panel: without mipmaps the thin strokes of
            // the text break up. Face on, the texture already matches the screen and bilinear is as sharp.
            GenTextureMipmaps(ref tex);
            e.Target.Texture = tex;
            SetTextureFilter(tex, RL.TextureFilter.Trilinear);
        }
        else SetTextureFilter(tex, RL.TextureFilter.Bilinear);
    }

    /// <summary>Draws one item at <paramref name="k"/> texels a unit, moved by <paramref name="d"/> texels.</summary>
    void Draw(CanvasDrawItem item, float k, Vector2 d)
    {
        switch (item)
        {
            case DrawRect r:
                DrawRectangleRec(Rect(Scaled(r.Rect, k, d)), ToRaylib.Colour(r.Color));
                break;
            case DrawText t:
                DrawLine(t, k, d);
                break;
            case DrawSprite s:
                DrawSpriteItem(s with { Rect = Scaled(s.Rect, k, d) });
                break;
        }
    }

    void DrawLine(DrawText t, float k, Vector2 d)
    {
        // Whole pixels keep glyphs on the texel grid: crisp.
        var at = new Vector2(MathF.Round(t.Position.X * k + d.X), MathF.Round(t.Position.Y * k + d.Y));
        var colour = ToRaylib.Colour(t.Color);
        if (k >= 1f)
        {
            DrawTextEx(textures.Font(t.Font, t.FontSize, t.Text), t.Text, at, t.FontSize, 0, colour);
            return;
        }
        // Painted smaller, the glyphs are rasterised at the size they are painted, not shrunk from a larger one, and
        // placed by the advances the layout measured at full size: the size's own whole-pixel advances would drift.
        int size = Math.Max(1, (int)MathF.Round(t.FontSize * k));
        var font = textures.Font(t.Font, size, t.Text);
        var metrics = Metrics(t.Font);
        if (metrics == null)
        {
            DrawTextEx(font, t.Text, at, t.FontSize * k, 0, colour);
            return;
        }
        float x = at.X;
        foreach (var rune in t.Text.EnumerateRunes())
        {
            if (rune.Value != ' ') DrawTextCodepoint(font, rune.Value, new Vector2(x, at.Y), size, colour);
            x += metrics.Advance(rune.Value, t.FontSize) * k;
        }
    }

    readonly Dictionary<string, FontMetrics?> _metrics = new();

    /// <summary>The font's measures as the layout reads them; null for a font without a file (the built-in one).</summary>
    FontMetrics? Metrics(FontAsset font)
    {
        if (font.Path == null) return null;
        if (!_metrics.TryGetValue(font.Path, out var m))
            _metrics[font.Path] = m = File.Exists(font.Path) ? FontMetrics.Of(font) : null;
        return m;
    }

    static CanvasRect Scaled(CanvasRect r, float k, Vector2 d) => new(r.X * k + d.X, r.Y * k + d.Y, r.Width * k, r.Height * k);

    void DrawSpriteItem(DrawSprite s)
    {
        var tex = textures.Get(s.Sprite.Texture);
        var colour = ToRaylib.Colour(s.Color);
        var src = new RL.Rectangle(0, 0, tex.Width, tex.Height);
        if (s.Type != ImageType.Filled || s.Fill >= 1f)
        {
            DrawTexturePro(tex, src, Rect(s.Rect), Vector2.Zero, 0, colour);
            return;
        }
        if (s.Fill <= 0f) return;
        // A wide bar fills from the left; anything squarer fills clockwise from the top, as loading rings do.
        if (s.Rect.Width > 2 * s.Rect.Height)
        {
            var part = s.Rect with { Width = s.Rect.Width * s.Fill };
            DrawTexturePro(tex, src with { Width = tex.Width * s.Fill }, Rect(part), Vector2.Zero, 0, colour);
            return;
        }
        DrawRadial(tex, s.Rect, s.Fill, colour);
    }

    /// <summary>The share <paramref name="fill"/> of the sprite, as a pie clockwise from twelve o'clock.</summary>
    static void DrawRadial(RL.Texture2D tex, CanvasRect rect, float fill, RL.Color colour)
    {
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        int steps = Math.Max(1, (int)MathF.Ceiling(fill * 96));
        float end = fill * MathF.Tau;
        // Quads with a repeated corner: starting a batch of another primitive kind would drop the texture.
        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i < steps; i++)
        {
            var a = Edge(rect, centre, end * i / steps);
            var b = Edge(rect, centre, end * (i + 1) / steps);
            // Screen y runs downward, so clockwise on screen is this order.
            Vertex(rect, centre); Vertex(rect, b); Vertex(rect, a); Vertex(rect, a);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    /// <summary>Where the ray from the centre at angle <paramref name="angle"/> (0 = up, clockwise) leaves the rectangle.</summary>
    static Vector2 Edge(CanvasRect rect, Vector2 centre, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hx = rect.Width / 2, hy = rect.Height / 2;
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dir.Y);
        return centre + dir * MathF.Min(tx, ty);
    }

    static void Vertex(CanvasRect rect, Vector2 p)
    {
        RL.Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        RL.Rlgl.Vertex2f(p.X, p.Y);
    }

    static RL.Rectangle Rect(CanvasRect r) => new(r.X, r.Y, r.Width, r.Height);


    /// <summary>
    /// Draws the canvas's texture on a quad at its node (size × lossy scale, pivot at the centre), or where
    /// <paramref name="placement"/> puts it instead of the node's own placement; inside 3-D mode.
    /// </summary>
    public void DrawQuad(Canvas canvas, Matrix4x4? placement = null)
    {
        if (!_entries.TryGetValue(canvas, out var e) || canvas.Alpha <= 0) return;
        // Premultiplied texels: the canvas's opacity scales all four channels.
        var a = (byte)Math.Clamp(MathF.Round(canvas.Alpha * 255), 0, 255);
        var m = placement ?? canvas.Transform.LocalToWorld;
        float hw = canvas.PixelSize.X / 2, hh = canvas.PixelSize.Y / 2;
        var tl = ToRaylib.Point(Vector3.Transform(new Vector3(-hw, hh, 0), m));
        var tr = ToRaylib.Point(Vector3.Transform(new Vector3(hw, hh, 0), m));
        var br = ToRaylib.Point(Vector3.Transform(new Vector3(hw, -hh, 0), m));
        var bl = ToRaylib.Point(Vector3.Transform(new Vector3(-hw, -hh, 0), m));
        var shader = e.Apart && e.Strip != null ? _scrollShader : _quadShader;
        BeginShaderMode(shader);
        BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        RL.Rlgl.DisableBackfaceCulling();
        if (shader.Id == _scrollShader.Id) Uniforms(e, e.Strip!);
        RL.Rlgl.SetTexture(e.Target.Texture.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(a, a, a, a);
        // The render texture is stored bottom-up: its top row is at v = 1.
        RL.Rlgl.TexCoord2f(0, 1); RL.Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        RL.Rlgl.TexCoord2f(0, 0); RL.Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        RL.Rlgl.TexCoord2f(1, 0); RL.Rlgl.Vertex3f(br.X, br.Y, br.Z);
        RL.Rlgl.TexCoord2f(1, 1); RL.Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        EndBlendMode();
        EndShaderMode();
    }

    /// <summary>Tells the scrolling quad's shader where the part is and how far it has scrolled; the batch binds the strip when it draws.</summary>
    void Uniforms(Entry e, ScrolledStrip strip)
    {
        var clip = strip.Texels;
        SetShaderValue(_scrollShader, Location("canvasTexels"), new Vector2(e.Width, e.Height), RL.ShaderUniformDataType.Vec2);
        SetShaderValue(_scrollShader, Location("clipTexels"), new Vector4(clip.Left, clip.Top, clip.Right, clip.Bottom), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(_scrollShader, Location("shift"), strip.Shift, RL.ShaderUniformDataType.Vec2);
        SetShaderValue(_scrollShader, Location("stripTexels"), new Vector2(strip.Width, strip.Rows), RL.ShaderUniformDataType.Vec2);
        SetShaderValueTexture(_scrollShader, Location("scrolled"), strip.Target.Texture);
        var (rect, colour) = (Vector4.Zero, Vector4.Zero);
        if (e.Lifted >= 0 && e.Lifted < e.Painted.Count && e.Painted[e.Lifted] is DrawRect lifted)
        {
            float k = e.Resolution.Scale;
            var r = lifted.Rect;
            rect = new Vector4(r.X * k, r.Y * k, r.Right * k, r.Bottom * k);
            if (lifted.Clip is { } cl)
            {
                // Cut as the scissor cut it when it was painted.
                float cx = MathF.Floor(cl.X * k), cy = MathF.Floor(cl.Y * k);
                rect = Vector4.Clamp(rect, new Vector4(cx, cy, cx, cy),
                    new Vector4(cx + MathF.Ceiling(cl.Width * k), cy + MathF.Ceiling(cl.Height * k), cx + MathF.Ceiling(cl.Width * k), cy + MathF.Ceiling(cl.Height * k)));
            }
            // Premultiplied, from the bytes it would have been painted with.
            var c = ToRaylib.Colour(lifted.Color);
            float a = c.A / 255f;
            colour = new Vector4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
        }
        SetShaderValue(_scrollShader, Location("liftedTexels"), rect, RL.ShaderUniformDataType.Vec4);
        SetShaderValue(_scrollShader, Location("liftedColour"), colour, RL.ShaderUniformDataType.Vec4);
    }

    readonly Dictionary<string, int> _locations = new();

    int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int at)) _locations[name] = at = GetShaderLocation(_scrollShader, name);
        return at;
    }

    /// <summary>Frees the textures of canvases no longer shown.</summary>
    public void Forget(HashSet<Canvas> live)
    {
        foreach (var c in _entries.Keys.Where(c => !live.Contains(c)).ToList())
        {
            Free(_entries[c]);
            _entries.Remove(c);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
        UnloadShader(_quadShader);
        UnloadShader(_scrollShader);
    }

    static void Free(Entry e)
    {
        if (e.Width > 0) UnloadRenderTexture(e.Target);
        if (e.Strip != null) Free(e.Strip);
        e.Strip = null;
    }

    static void Free(ScrolledStrip strip)
    {
        UnloadRenderTexture(strip.Target);
        strip.Freed = true;
    }
}
