using System.Runtime.InteropServices;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// The framebuffers a view is drawn into before it reaches the window: one multisampled at the window's size (the
/// window itself is made without samples, as its hint could offer only four), and one for the 3-D scene at a share of
/// the window's resolution, whose colour and depth are then spread over the full view so that canvases drawn after
/// it, at full resolution, are still hidden by what stands in front of them. Needs a GL with multisampled
/// renderbuffers (3.0); without one, <see cref="Available"/> is false and the view is drawn straight to the window.
/// A GL that gives more samples than asked (a software GL gives four for two, twice the work of a frame and some 28 MB)
/// is not taken up on it: the view is then drawn without samples.
/// </summary>
sealed unsafe class ViewTargets : IDisposable
{
    const uint GlRenderbuffer = 0x8D41, GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const uint GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlRgba8 = 0x8058, GlDepthComponent24 = 0x81A6;
    const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlNearest = 0x2600, GlMaxSamples = 0x8D57, GlRenderbufferSamples = 0x8CAB;
    const int GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlNearestFilter = 0x2600;

    readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    readonly delegate* unmanaged<uint, uint, int*, void> _getRenderbufferParameteriv;

    readonly RL.Shader _spread;
    readonly int _colourLoc, _depthLoc, _sizeLoc;

    // The multisampled view: its framebuffer and its two renderbuffers.
    uint _fbo, _colour, _depth;
    int _width, _height, _samples;
    // A sample count this GL would only give more of; not asked for again.
    int _refused;
    // The scene at a lower resolution: a framebuffer with a colour and a depth texture.
    RL.RenderTexture2D _scene;
    uint _sceneDepth;
    int _sceneWidth, _sceneHeight;
    // A copy of the scene's target that what moves is drawn over, made when first needed.
    RL.RenderTexture2D _over;
    uint _overDepth;
    int _overWidth, _overHeight;
    bool _spreadOver;

    ViewTargets(nint library)
    {
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glad_glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glad_glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Function(library, "glad_glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Function(library, "glad_glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Function(library, "glad_glFramebufferRenderbuffer");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Function(library, "glad_glBlitFramebuffer");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Function(library, "glad_glGetIntegerv");
        _getRenderbufferParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Function(library, "glad_glGetRenderbufferParameteriv");
        Available = _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null
                    && _framebufferRenderbuffer != null && _blitFramebuffer != null && _getIntegerv != null && _getRenderbufferParameteriv != null;
        _spread = LoadShaderFromMemory(null, Shaders.SpreadScene);
        if (!IsShaderValid(_spread)) Available = false;
        _colourLoc = GetShaderLocation(_spread, "sceneColour");
        _depthLoc = GetShaderLocation(_spread, "sceneDepth");
        _sizeLoc = GetShaderLocation(_spread, "viewSize");
        if (Available)
        {
            int most = 0;
            _getIntegerv(GlMaxSamples, &most);
            MostSamples = most;
        }
    }

    /// <summary>The targets over the GL the window made current, reached through the functions its loader found.</summary>
    public static ViewTargets Open()
    {
        NativeLibrary.TryLoad("raylib", typeof(RL.Raylib).Assembly, null, out var library);
        return new ViewTargets(library);
    }

    static nint Function(nint library, string name) =>
        library != 0 && NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;

    /// <summary>Whether this GL can give the view its own multisampled target.</summary>
    public bool Available { get; }

    /// <summary>The size of the scene's target for a view of <paramref name="width"/> × <paramref name="height"/> drawn at <paramref name="scale"/>.</summary>
    public static (int Width, int Height) SceneSize(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Whether the scene's target holds a whole scene drawn at <paramref name="width"/> × <paramref name="height"/>.</summary>
    public bool HoldsScene(int width, int height) => _sceneDrawn && width == _sceneWidth && height == _sceneHeight;

    bool _sceneDrawn;

    /// <summary>The most samples this GL's renderbuffers take.</summary>
    public int MostSamples { get; }

    /// <summary>
    /// Starts a view of <paramref name="width"/> × <paramref name="height"/> with <paramref name="samples"/> samples
    /// (1 or less: none) into its own target; false when the view is better drawn straight to the window (no samples
    /// asked, or none to be had), and nothing is bound then.
    /// </summary>
    public bool BeginView(int width, int height, int samples, Log log)
    {
        samples = Math.Min(samples, MostSamples);
        // On a high-DPI screen the window's pixels are not the view's: it is drawn straight to the window there.
        if (!Available || samples < 2 || samples == _refused || GetRenderWidth() != width || GetRenderHeight() != height) { FreeView(); return false; }
        if ((width != _width || height != _height || samples != _samples) && !MakeView(width, height, samples, log)) return false;
        BeginTextureMode(Target(_fbo, _width, _height));
        return true;
    }

    /// <summary>Ends the view begun by <see cref="BeginView"/>, resolving its samples into the window.</summary>
    public void EndView()
    {
        EndTextureMode();
        RL.Rlgl.BindFramebuffer(GlReadFramebuffer, _fbo);
        RL.Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        RL.Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// Starts drawing the 3-D scene alone into the scene's target, made <paramref name="width"/> × <paramref name="height"/>;
    /// it is bound until <see cref="EndScene"/>.
    /// </summary>
    public void BeginScene(int width, int height, Log log)
    {
        if (width != _sceneWidth || height != _sceneHeight) MakeScene(width, height, log);
        _sceneDrawn = false;
        BeginTextureMode(_scene);
    }

    /// <summary>Ends the scene begun by <see cref="BeginScene"/>: the target holds it until the next.</summary>
    public void EndScene()
    {
        EndTextureMode();
        _sceneDrawn = true;
        _spreadOver = false;
    }

    /// <summary>
    /// Copies the scene's target, colour and depth, into a second target and binds that, for what moves to be drawn
    /// over the kept scene until <see cref="EndOver"/>; the next <see cref="SpreadScene"/> spreads the copy.
    /// </summary>
    public void BeginOver(Log log)
    {
        if (_overWidth != _sceneWidth || _overHeight != _sceneHeight)
        {
            FreeOver();
            (_over, _overDepth) = MakeTarget(_sceneWidth, _sceneHeight, log);
            (_overWidth, _overHeight) = (_sceneWidth, _sceneHeight);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.BindFramebuffer(GlReadFramebuffer, _scene.Id);
        RL.Rlgl.BindFramebuffer(GlDrawFramebuffer, _over.Id);
        _blitFramebuffer(0, 0, _sceneWidth, _sceneHeight, 0, 0, _sceneWidth, _sceneHeight, GlColorBufferBit | GlDepthBufferBit, GlNearest);
        RL.Rlgl.BindFramebuffer(GlFramebuffer, 0);
        BeginTextureMode(_over);
    }

    /// <summary>Ends what <see cref="BeginOver"/> began.</summary>
    public void EndOver()
    {
        EndTextureMode();
        _spreadOver = true;
    }

    /// <summary>
    /// Spreads the colour and depth of the scene's target (or of the copy drawn over since, when there is one) over the
    /// view of <paramref name="width"/> × <paramref name="height"/> bound when <paramref name="inView"/> (else the window),
    /// which is then bound again.
    /// </summary>
    public void SpreadScene(int width, int height, bool inView)
    {
        var (from, fromDepth) = _spreadOver ? (_over, _overDepth) : (_scene, _sceneDepth);
        _spreadOver = false;
        if (inView) BeginTextureMode(Target(_fbo, _width, _height));
        ClearBackground(RL.Color.Black);
        RL.Rlgl.EnableDepthTest();
        BeginShaderMode(_spread);
        SetShaderValueTexture(_spread, _colourLoc, from.Texture);
        SetShaderValueTexture(_spread, _depthLoc, new RL.Texture2D { Id = fromDepth, Width = _sceneWidth, Height = _sceneHeight, Mipmaps = 1 });
        // The fragment's place is in the framebuffer's own pixels (the window's may be finer than the view's units).
        var pixels = inView ? new System.Numerics.Vector2(width, height) : new System.Numerics.Vector2(GetRenderWidth(), GetRenderHeight());
        SetShaderValue(_spread, _sizeLoc, pixels, RL.ShaderUniformDataType.Vec2);
        DrawRectangle(0, 0, width, height, RL.Color.White);
        EndShaderMode();
        RL.Rlgl.DisableDepthTest();
    }

    static RL.RenderTexture2D Target(uint fbo, int width, int height) =>
        new() { Id = fbo, Texture = new RL.Texture2D { Width = width, Height = height, Mipmaps = 1 } };

    bool MakeView(int width, int height, int samples, Log log)
    {
        FreeView();
        uint* buffers = stackalloc uint[2];
        _genRenderbuffers(2, buffers);
        (_colour, _depth) = (buffers[0], buffers[1]);
        _bindRenderbuffer(GlRenderbuffer, _colour);
        _renderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        int given = 0;
        _getRenderbufferParameteriv(GlRenderbuffer, GlRenderbufferSamples, &given);
        if (given != samples)
        {
            _bindRenderbuffer(GlRenderbuffer, 0);
            _deleteRenderbuffers(2, buffers);
            _refused = samples;
            log.Info($"This GL gives {given} samples for {samples}: the view is drawn without multisampling");
            return false;
        }
        _bindRenderbuffer(GlRenderbuffer, _depth);
        _renderbufferStorageMultisample(GlRenderbuffer, samples, GlDepthComponent24, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        _fbo = RL.Rlgl.LoadFramebuffer();
        RL.Rlgl.BindFramebuffer(GlFramebuffer, _fbo);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, _colour);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, _depth);
        RL.Rlgl.BindFramebuffer(GlFramebuffer, 0);
        if (!RL.Rlgl.FramebufferComplete(_fbo)) log.Warning($"The view's target of {width}x{height} with {samples} samples is incomplete on this GL");
        (_width, _height, _samples) = (width, height, samples);
        return true;
    }

    void MakeScene(int width, int height, Log log)
    {
        FreeScene();
        (_scene, _sceneDepth) = MakeTarget(width, height, log);
        (_sceneWidth, _sceneHeight) = (width, height);
    }

    /// <summary>A framebuffer with a colour and a depth texture, for spreading over a view.</summary>
    static (RL.RenderTexture2D Target, uint Depth) MakeTarget(int width, int height, Log log)
    {
        uint fbo = RL.Rlgl.LoadFramebuffer();
        uint colour = RL.Rlgl.LoadTexture(null, width, height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = RL.Rlgl.LoadTextureDepth(width, height, false);
        RL.Rlgl.FramebufferAttach(fbo, colour, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(fbo)) log.Warning($"The scene's target of {width}x{height} is incomplete on this GL");
        var target = new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
        };
        SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
        // The view's edge rows read the scene's edge, not the opposite one.
        SetTextureWrap(target.Texture, RL.TextureWrap.Clamp);
        SetTextureWrap(new RL.Texture2D { Id = depth }, RL.TextureWrap.Clamp);
        // Depth is not blended between texels: an edge takes one side's depth or the other's.
        RL.Rlgl.TextureParameters(depth, GlTextureMinFilter, GlNearestFilter);
        RL.Rlgl.TextureParameters(depth, GlTextureMagFilter, GlNearestFilter);
        return (target, depth);
    }

    void FreeView()
    {
        if (_width == 0) return;
        // Unloading the framebuffer deletes its depth attachment with it.
        RL.Rlgl.UnloadFramebuffer(_fbo);
        uint colour = _colour;
        _deleteRenderbuffers(1, &colour);
        _width = _height = _samples = 0;
    }

    void FreeScene()
    {
        if (_sceneWidth == 0) return;
        RL.Rlgl.UnloadFramebuffer(_scene.Id);
        RL.Rlgl.UnloadTexture(_scene.Texture.Id);
        _sceneWidth = _sceneHeight = 0;
        _sceneDrawn = false;
        FreeOver();
    }

    void FreeOver()
    {
        if (_overWidth == 0) return;
        RL.Rlgl.UnloadFramebuffer(_over.Id);
        RL.Rlgl.UnloadTexture(_over.Texture.Id);
        _overWidth = _overHeight = 0;
        _spreadOver = false;
    }

    public void Dispose()
    {
        FreeView();
        FreeScene();
        UnloadShader(_spread);
    }
}
