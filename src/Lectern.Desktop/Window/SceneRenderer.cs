using System.Numerics;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// Draws a scene through its main camera: opaque meshes, then sky domes around them, then see-through meshes
/// and canvases from far to near, particles, the components' on-screen texts, and the view-fade overlays
/// last over the whole view. Surfaces are lit by the scene's sun and sky light (a soft default pair when the
/// scene has none). <see cref="Prepare"/> brings canvas textures up to the frame once; <see cref="DrawView"/>
/// may then draw the frame several times (once for each eye of a stereo view). Given targets of its own, a renderer
/// draws the view multisampled as the runtime asks, and the 3-D scene at the camera's resolution scale with the
/// canvases over it at full resolution.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    /// <summary>What one pass of <see cref="Draw3D"/> draws.</summary>
    [Flags]
    enum Passes { None = 0, Scene = 1, Interface = 2, SeeThrough = 4, All = Scene | Interface | SeeThrough }

    readonly GpuTextures _textures = new();
    readonly GpuMeshes _meshes = new();
    readonly CanvasPainter _canvases;
    readonly Particles _particles = new();
    readonly ScreenTexts _screenTexts;
    readonly RL.Shader _lit, _unlit, _sky, _panorama;
    readonly int _specularLoc;
    RL.Material _material;
    readonly ViewTargets? _targets;

    /// <param name="targets">The view's own framebuffers; without them everything is drawn into what is bound.</param>
    public SceneRenderer(ViewTargets? targets = null)
    {
        _targets = targets is { Available: true } ? targets : null;
        _canvases = new CanvasPainter(_textures);
        _screenTexts = new ScreenTexts(_textures);
        _lit = LoadShaderFromMemory(Shaders.Vertex, Shaders.Lit);
        _unlit = LoadShaderFromMemory(Shaders.Vertex, Shaders.Unlit);
        _sky = LoadShaderFromMemory(Shaders.Vertex, Shaders.Sky);
        _panorama = LoadShaderFromMemory(Shaders.Vertex, Shaders.Panorama);
        if (!IsShaderValid(_lit) || !IsShaderValid(_unlit) || !IsShaderValid(_sky) || !IsShaderValid(_panorama))
            throw new RunException("the renderer's shaders do not compile on this GL", ExitCodes.Failed);
        _specularLoc = Location(_lit, "specular");
        _material = LoadMaterialDefault();
    }

    public void Draw(World runtime, int width, int height)
    {
        Prepare(runtime, height, width);
        bool inView = _targets != null && _targets.BeginView(width, height, runtime.AntiAliasing, runtime.Log);
        DrawView(runtime, width, height, null, inView);
        if (inView) _targets!.EndView();
        PaintAhead();
    }

    /// <summary>
    /// Paints the bands of scrolling passages that the views will come to next frame; call once the frame's views are
    /// drawn, outside any drawing mode.
    /// </summary>
    public void PaintAhead() => _canvases.PaintAhead();

    /// <summary>
    /// Redraws the textures of canvases whose content changed, sized for a view <paramref name="height"/> pixels high
    /// (0 paints them at one texel a unit) and, for a single view that widens its field with the window,
    /// <paramref name="width"/> wide (0: an eye's view, which keeps the camera's field); outside any drawing mode.
    /// </summary>
    public void Prepare(World runtime, int height, int width = 0)
    {
        _textures.Log = runtime.Log;
        ReleaseWhatAGoneSceneHeld(runtime.Scene);
        var scene = runtime.Scene;
        var canvases = LiveCanvases(scene);
        var camera = Camera.MainOf(scene);
        _canvases.Update(canvases, camera != null && height > 0 ? CanvasViewer.Of(camera, height, width) : null);
        _canvases.Forget(canvases.ToHashSet());
    }

    long _frame;
    Scene? _shown;
    long _shownSince, _releaseAt = -1;

    /// <summary>
    /// Counts the frame, and two frames after a new scene is shown unloads the meshes and textures not drawn since
    /// it came: what the scene that went had on the GPU. Without this every scene change kept its predecessor's.
    /// (A canvas that is no longer shown lets go of its texture at once.)
    /// </summary>
    void ReleaseWhatAGoneSceneHeld(Scene scene)
    {
        _frame++;
        _meshes.Frame = _textures.Frame = _frame;
        if (!ReferenceEquals(scene, _shown))
        {
            _shown = scene;
            _shownSince = _frame;
            _releaseAt = _frame + 2;
        }
        else if (_frame == _releaseAt)
        {
            _meshes.ReleaseUndrawnSince(_shownSince);
            _textures.ReleaseUndrawnSince(_shownSince);
        }
    }

    /// <summary>What is on the GPU for the scenes drawn: meshes and image textures.</summary>
    public (int Meshes, int Textures) Held => (_meshes.Count, _textures.Count);

    /// <summary>
    /// Draws the prepared frame into a view of <paramref name="width"/> × <paramref name="height"/>, from the camera or
    /// from one eye beside it; <paramref name="inView"/> when the view's own target is bound.
    /// </summary>
    public void DrawView(World runtime, int width, int height, EyeView? eye, bool inView = false)
    {
        var scene = runtime.Scene;
        var camera = Camera.MainOf(scene);
        var canvases = LiveCanvases(scene);
        var background = ToRaylib.Colour(camera?.backgroundColor ?? Runtime.Color.Black);
        float scale = Math.Clamp(camera?.resolutionScale ?? 1f, 0.25f, 1f);
        // A single view draws its 3-D scene into a target of its own, spread over the view with the canvases drawn over
        // it at full resolution: the scene at its own resolution, and a scene that did not change since the last frame
        // is shown again from that target instead of drawn again. A multisampled view at full resolution draws its
        // scene straight into its samples.
        if (camera != null && _targets != null && eye == null && (scale < 1f || !inView))
        {
            // Straight to the window, the scene is sized to the window's own pixels (finer than its units on a high-DPI screen).
            var (sceneWidth, sceneHeight) = inView ? ViewTargets.SceneSize(width, height, scale)
                : ViewTargets.SceneSize(GetRenderWidth(), GetRenderHeight(), scale);
            var plan = Plan(scene, camera, sceneWidth, sceneHeight, null);
            if (_kept == null || !_targets.HoldsScene(sceneWidth, sceneHeight) || !_kept.Holds(plan, _previous, _over))
            {
                _over.Clear();
                _kept = KeptScene.Of(plan, _previous, _kept);
                if (_kept != null) _over.AddRange(_kept.Moving);
                _targets.BeginScene(sceneWidth, sceneHeight, runtime.Log);
                ClearBackground(background);
                // With nothing that can be kept, the whole pass is drawn as it always was, and again next frame.
                Draw3D(scene, camera, canvases, plan, _kept?.Still ?? plan.Opaque, plan.Skies, Passes.Scene, null);
                _targets.EndScene();
                ScenesDrawn++;
            }
            _previous = plan;
            // At full resolution what moves is drawn straight over the spread scene, and the see-through meshes with the
            // canvases, nearer over farther, as they were drawn before there was a target. At a lower resolution they are
            // drawn at the scene's, over a copy of what stayed still.
            bool full = scale >= 1f;
            if (!full && (_over.Count > 0 || plan.SeeThrough.Count > 0 || plan.Particles.Count > 0))
            {
                _targets.BeginOver(runtime.Log);
                Draw3D(scene, camera, canvases, plan, _over, [], Passes.SeeThrough, null);
                _targets.EndOver();
            }
            _targets.SpreadScene(width, height, inView);
            Draw3D(scene, camera, canvases, Plan(scene, camera, width, height, null, sceneToo: false), full ? _over : [], [],
                full ? Passes.Interface | Passes.SeeThrough : Passes.Interface, null, plan);
        }
        else
        {
            _kept = null;
            _previous = null;
            ClearBackground(background);
            if (camera != null)
            {
                var plan = Plan(scene, camera, width, height, eye);
                Draw3D(scene, camera, canvases, plan, plan.Opaque, plan.Skies, Passes.All, eye);
            }
        }
        _screenTexts.Draw(runtime, width, height);
        // A finished fade-out keeps its alpha at 1 but draws no more: the view shows the new place at once.
        foreach (var fade in scene.Gather<ViewFade>())
            if (fade.IsActiveAndEnabled && fade.IsDrawing && fade.Alpha > 0)
                DrawRectangle(0, 0, width, height, ToRaylib.Colour(fade.fadeColor, fade.Alpha));
    }

    // What the scene's target holds, the last frame's plan, and what moved since the target was drawn.
    KeptScene? _kept;
    ScenePlan? _previous;
    readonly List<ScenePlan.Draw> _over = new();

    /// <summary>How many times the 3-D scene was drawn into the scene's target (not shown again from it).</summary>
    public long ScenesDrawn { get; private set; }

    /// <summary>Lets go of every canvas texture, so that the next frame paints each whole, as a first frame does.</summary>
    public void RepaintCanvases() => _canvases.Forget([]);

    /// <summary>How a canvas shown was painted: see <see cref="CanvasPainter.PaintingOf"/>.</summary>
    public (long Painted, long BandsFirst, long BandsAhead, bool Lifted) PaintingOf(Canvas c) => _canvases.PaintingOf(c);

    static ScenePlan Plan(Scene scene, Camera camera, int width, int height, EyeView? view, bool sceneToo = true)
    {
        var t = camera.Transform;
        var eye = t.Position + t.Right * (view?.Offset ?? 0);
        // A headset viewer's eyes keep the scene's field; a window of any shape keeps the scene's sides in view.
        float aspect = width / (float)Math.Max(height, 1);
        float fovY = view == null ? camera.VerticalFieldOfView(aspect) : camera.fieldOfView;
        return ScenePlan.Of(scene, camera, eye, fovY, width, height, sceneToo);
    }

    static bool IsCarried(Canvas canvas, Camera camera)
    {
        for (var n = canvas.Node.Parent; n != null; n = n.Parent) if (n == camera.Node) return true;
        return false;
    }

    static List<Canvas> LiveCanvases(Scene scene) => scene.Gather<Canvas>().Where(c => c.IsActiveAndEnabled).ToList();

    /// <summary>
    /// Draws <paramref name="opaque"/> and <paramref name="skies"/> of the plan, with <see cref="Passes.SeeThrough"/> its
    /// see-through meshes and particles too (over what <paramref name="opaque"/> drew, when there are no skies), and with
    /// <see cref="Passes.Interface"/> the canvases; the see-through meshes and particles of <paramref name="meshesOf"/>
    /// when given (a plan made for another target size).
    /// </summary>
    void Draw3D(Scene scene, Camera camera, List<Canvas> canvases, ScenePlan plan, IReadOnlyList<ScenePlan.Draw> opaque,
        IReadOnlyList<ScenePlan.Draw> skies, Passes passes, EyeView? view, ScenePlan? meshesOf = null)
    {
        var through = meshesOf ?? plan;
        var t = camera.Transform;
        var seen = plan.Seen;
        var eye = seen.Eye;
        var rc = new RL.Camera3D
        {
            Position = ToRaylib.Point(eye),
            Target = ToRaylib.Point(eye + seen.Forward),
            Up = ToRaylib.Point(seen.Up),
            FovY = seen.FieldOfView,
            Projection = RL.CameraProjection.Perspective,
        };
        RL.Rlgl.SetClipPlanes(seen.Near, seen.Far);
        SetLight(seen, rc.Position);

        BeginMode3D(rc);
        foreach (var d in opaque) DrawMesh(d);
        if (skies.Count > 0)
        {

            // The sky: seen from inside, unfogged, after the opaque surfaces, so the depth test leaves its shading to
            // the pixels that nothing nearer covers (it lies beyond everything else). It writes no depth, so the
            // see-through things drawn next blend over it.
            RL.Rlgl.DisableBackfaceCulling();
            RL.Rlgl.DisableDepthMask();
            foreach (var d in skies) DrawSky(d);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.EnableBackfaceCulling();
        }

        // See-through things from far to near, so nearer ones blend over farther ones.
        var layered = new List<(float distance, Action draw)>();
        var carried = new List<(float distance, Action draw)>();
        bool seeThrough = passes.HasFlag(Passes.SeeThrough);
        if (seeThrough)
            foreach (var d in through.SeeThrough)
                layered.Add((Vector3.DistanceSquared(eye, d.Renderer.WorldBounds.Center), () => DrawMesh(d)));
        foreach (var c in passes.HasFlag(Passes.Interface) ? canvases : [])
        {
            var placed = view?.Placement(c, t);
            var centre = placed is { } m ? Vector3.Transform(Vector3.Zero, m) : c.Transform.Position;
            (IsCarried(c, camera) ? carried : layered).Add((Vector3.DistanceSquared(eye, centre), () => _canvases.DrawQuad(c, placed)));
        }
        foreach (var (_, draw) in layered.OrderByDescending(l => l.distance)) draw();

        if (seeThrough) _particles.Draw(rc, through.Particles);

        // Interface carried with the view (the gaze cursor) marks where the reader looks: a control nearer than the
        // cursor's own depth must not hide it, so it is drawn over the scene.
        if (carried.Count > 0)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.DisableDepthTest();
            foreach (var (_, draw) in carried.OrderByDescending(l => l.distance)) draw();
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableDepthTest();
        }
        EndMode3D();
    }

    /// <summary>Hands the plan's sun, sky light and fog to the shaders (directions mirrored into raylib's space).</summary>
    void SetLight(ScenePlan.View seen, Vector3 viewPos)
    {
        var towardSun = ToRaylib.Point(seen.TowardSun);
        var fogColour = ToRaylib.Vector(seen.FogColour);
        foreach (var shader in new[] { _lit, _unlit, _sky })
        {
            SetShaderValue(shader, Location(shader, "viewPos"), viewPos, RL.ShaderUniformDataType.Vec3);
            SetShaderValue(shader, Location(shader, "fogColor"), fogColour, RL.ShaderUniformDataType.Vec4);
            SetShaderValue(shader, Location(shader, "fogDensity"), seen.FogDensity, RL.ShaderUniformDataType.Float);
            SetShaderValue(shader, Location(shader, "sunDir"), towardSun, RL.ShaderUniformDataType.Vec3);
            SetShaderValue(shader, Location(shader, "sunColor"), seen.SunColour, RL.ShaderUniformDataType.Vec3);
        }
        SetShaderValue(_lit, Location(_lit, "skyColor"), seen.SkyColour, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, Location(_lit, "groundColor"), seen.GroundColour, RL.ShaderUniformDataType.Vec3);
    }

    readonly Dictionary<(uint shader, string name), int> _locations = new();

    /// <summary>A uniform's location, asked of GL once: the lights and the sky set a dozen uniforms every frame.</summary>
    int Location(RL.Shader shader, string name)
    {
        if (_locations.TryGetValue((shader.Id, name), out var at)) return at;
        return _locations[(shader.Id, name)] = GetShaderLocation(shader, name);
    }

    static Vector3 Rgb(Runtime.Color c) => new(c.R, c.G, c.B);

    void DrawSky(ScenePlan.Draw d)
    {
        if (d.Shading == ScenePlan.Shading.Panorama) { DrawMesh(d, _panorama); return; }
        SetShaderValue(_sky, Location(_sky, "horizonColor"), Rgb(d.Horizon), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(_sky, Location(_sky, "sunGlow"), d.SunGlow, RL.ShaderUniformDataType.Float);
        DrawMesh(d, _sky);
    }

    void DrawMesh(ScenePlan.Draw d)
    {
        if (d.Shading == ScenePlan.Shading.Unlit) { DrawMesh(d, _unlit); return; }
        SetShaderValue(_lit, _specularLoc, d.Specular, RL.ShaderUniformDataType.Float);
        DrawMesh(d, _lit);
    }

    unsafe void DrawMesh(ScenePlan.Draw d, RL.Shader shader)
    {
        if (_meshes.Get(d.Mesh) is not { } gpu) return;
        _material.Shader = shader;
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRaylib.Colour(d.Colour);
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = d.Texture != null ? _textures.Get(d.Texture) : _textures.White;
        Raylib_cs.Raylib.DrawMesh(gpu, _material, ToRaylib.Model(d.Model));
    }

    public void Dispose()
    {
        _targets?.Dispose();
        _canvases.Dispose();
        _particles.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        UnloadShader(_lit);
        UnloadShader(_unlit);
        UnloadShader(_sky);
        UnloadShader(_panorama);
    }
}
