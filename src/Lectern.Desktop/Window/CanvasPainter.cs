using System.Numerics;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// Draws each world-space canvas into its own render texture, again only when its content changes, and
/// shows it on a quad at the canvas node. The texture holds premultiplied colour, so soft text edges
/// over a transparent canvas blend without dark fringes. It is sized to what the canvas covers on the screen
/// (<see cref="CanvasResolution"/>), and mipmapped only where the canvas is seen at a slant.
/// </summary>
sealed class CanvasPainter(GpuTextures textures) : IDisposable
{
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    sealed class Entry
    {
        public RL.RenderTexture2D Target;
        public int Version = int.MinValue;
        public int Width, Height;
        public CanvasResolution Resolution;
    }

    readonly Dictionary<Canvas, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly RL.Shader _quadShader = LoadShaderFromMemory(null, Shaders.CanvasQuad);

    /// <summary>
    /// Redraws the textures of canvases whose content changed, or whose size on the screen changed clearly, seen from
    /// <paramref name="viewer"/> (null paints every canvas at one texel a unit); call outside 3-D mode.
    /// </summary>
    public void Update(IEnumerable<Canvas> canvases, CanvasViewer? viewer)
    {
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
            if (e.Version == c.ContentVersion || c.Alpha <= 0) continue;
            e.Version = c.ContentVersion;
            Paint(c, e);
        }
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

    void Paint(Canvas canvas, Entry e)
    {
        float k = e.Resolution.Scale;
        BeginTextureMode(e.Target);
        ClearBackground(new RL.Color(0, 0, 0, 0));
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(RL.BlendMode.CustomSeparate);
        RL.Rlgl.DisableBackfaceCulling();
        CanvasRect? clip = null;
        foreach (var item in canvas.DrawList)
        {
            if (item.Clip != clip)
            {
                if (clip != null) EndScissorMode();
                clip = item.Clip;
                if (clip is { } r) BeginScissorMode((int)MathF.Floor(r.X * k), (int)MathF.Floor(r.Y * k), (int)MathF.Ceiling(r.Width * k), (int)MathF.Ceiling(r.Height * k));
            }
            Draw(item, k);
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

    /// <summary>Draws one item at <paramref name="k"/> texels a unit.</summary>
    void Draw(CanvasDrawItem item, float k)
    {
        switch (item)
        {
            case DrawRect r:
                DrawRectangleRec(Rect(r.Rect, k), ToRaylib.Colour(r.Color));
                break;
            case DrawText t:
                DrawLine(t, k);
                break;
            case DrawSprite s:
                DrawSpriteItem(s with { Rect = Scaled(s.Rect, k) });
                break;
        }
    }

    void DrawLine(DrawText t, float k)
    {
        // Whole pixels keep glyphs on the texel grid: crisp.
        var at = new Vector2(MathF.Round(t.Position.X * k), MathF.Round(t.Position.Y * k));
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

    static CanvasRect Scaled(CanvasRect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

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

    static RL.Rectangle Rect(CanvasRect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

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
        BeginShaderMode(_quadShader);
        BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        RL.Rlgl.DisableBackfaceCulling();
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

    /// <summary>Frees the textures of canvases no longer shown.</summary>
    public void Forget(HashSet<Canvas> live)
    {
        foreach (var c in _entries.Keys.Where(c => !live.Contains(c)).ToList())
        {
            if (_entries[c].Width > 0) UnloadRenderTexture(_entries[c].Target);
            _entries.Remove(c);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Width > 0) UnloadRenderTexture(e.Target);
        _entries.Clear();
        UnloadShader(_quadShader);
    }
}
