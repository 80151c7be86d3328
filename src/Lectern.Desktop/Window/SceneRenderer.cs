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
/// may then draw the frame several times (once for each eye of a stereo view).
/// </summary>
sealed class SceneRenderer : IDisposable
{
    // Without lights of its own a scene keeps the light it always had: a soft key from above and behind the
    // viewer, and a grey fill brighter from above.
    static readonly Vector3 DefaultTowardSun = Vector3.Normalize(new Vector3(0.35f, 0.85f, -0.4f));
    static readonly Vector3 DefaultSun = new(0.45f);
    static readonly Vector3 DefaultSky = new(0.62f), DefaultGround = new(0.42f);

    readonly GpuTextures _textures = new();
    readonly GpuMeshes _meshes = new();
    readonly CanvasPainter _canvases;
    readonly Particles _particles = new();
    readonly ScreenTexts _screenTexts;
    readonly RL.Shader _lit, _unlit, _sky, _panorama;
    readonly int _specularLoc;
    RL.Material _material;

    public SceneRenderer()
    {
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
        Prepare(runtime);
        DrawView(runtime, width, height, null);
    }

    /// <summary>Redraws the textures of canvases whose content changed; outside any drawing mode.</summary>
    public void Prepare(World runtime)
    {
        _textures.Log = runtime.Log;
        ReleaseWhatAGoneSceneHeld(runtime.Scene);
        var scene = runtime.Scene;
        var canvases = LiveCanvases(scene);
        _canvases.Update(canvases);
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

    /// <summary>Draws the prepared frame into a view of <paramref name="width"/> × <paramref name="height"/>, from the camera or from one eye beside it.</summary>
    public void DrawView(World runtime, int width, int height, EyeView? eye)
    {
        var scene = runtime.Scene;
        var camera = Camera.MainOf(scene);
        var canvases = LiveCanvases(scene);
        ClearBackground(ToRaylib.Colour(camera?.backgroundColor ?? Runtime.Color.Black));
        if (camera != null) Draw3D(scene, camera, canvases, width, height, eye);
        _screenTexts.Draw(runtime, width, height);
        // A finished fade-out keeps its alpha at 1 but draws no more: the view shows the new place at once.
        foreach (var fade in scene.Gather<ViewFade>())
            if (fade.IsActiveAndEnabled && fade.IsDrawing && fade.Alpha > 0)
                DrawRectangle(0, 0, width, height, ToRaylib.Colour(fade.fadeColor, fade.Alpha));
    }

    static bool IsCarried(Canvas canvas, Camera camera)
    {
        for (var n = canvas.Node.Parent; n != null; n = n.Parent) if (n == camera.Node) return true;
        return false;
    }

    static List<Canvas> LiveCanvases(Scene scene) => scene.Gather<Canvas>().Where(c => c.IsActiveAndEnabled).ToList();

    void Draw3D(Scene scene, Camera camera, List<Canvas> canvases, int width, int height, EyeView? view)
    {
        var t = camera.Transform;
        var eye = t.Position + t.Right * (view?.Offset ?? 0);
        // A headset viewer's eyes keep the scene's field; a window of any shape keeps the scene's sides in view.
        float aspect = width / (float)Math.Max(height, 1);
        float fovY = view == null ? camera.VerticalFieldOfView(aspect) : camera.fieldOfView;
        var rc = new RL.Camera3D
        {
            Position = ToRaylib.Point(eye),
            Target = ToRaylib.Point(eye + t.Forward),
            Up = ToRaylib.Point(t.Up),
            FovY = fovY,
            Projection = RL.CameraProjection.Perspective,
        };
        RL.Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        SetLight(scene, rc.Position);

        BeginMode3D(rc);
        var sees = new ViewVolume(camera, eye, aspect, fovY);
        var renderers = scene.Gather<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.mesh != null && (IsSky(r) || sees.Sees(r.WorldBounds))).ToList();

        // Opaque surfaces near to far, so the depth test spares the shading of what lies behind them.
        var opaque = new List<(float distance, MeshRenderer renderer)>();
        foreach (var r in renderers)
            if (!IsSky(r) && r.material.color.A >= 1f) opaque.Add((Vector3.DistanceSquared(eye, r.WorldBounds.Center), r));
        opaque.Sort((a, b) => a.distance.CompareTo(b.distance));
        foreach (var (_, r) in opaque) DrawMesh(r);

        // The sky: seen from inside, unfogged, after the opaque surfaces, so the depth test leaves its shading to
        // the pixels that nothing nearer covers (it lies beyond everything else). It writes no depth, so the
        // see-through things drawn next blend over it.
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        foreach (var r in renderers.Where(IsSky)) DrawSky(r);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();

        // See-through things from far to near, so nearer ones blend over farther ones.
        var layered = new List<(float distance, Action draw)>();
        foreach (var r in renderers.Where(r => !IsSky(r) && r.material.color.A < 1f))
        {
            if (r.material.color.A <= 0f) continue;
            layered.Add((Vector3.DistanceSquared(eye, r.WorldBounds.Center), () => DrawMesh(r)));
        }
        var carried = new List<(float distance, Action draw)>();
        foreach (var c in canvases)
        {
            var placed = view?.Placement(c, t);
            var centre = placed is { } m ? Vector3.Transform(Vector3.Zero, m) : c.Transform.Position;
            (IsCarried(c, camera) ? carried : layered).Add((Vector3.DistanceSquared(eye, centre), () => _canvases.DrawQuad(c, placed)));
        }
        foreach (var (_, draw) in layered.OrderByDescending(l => l.distance)) draw();

        _particles.Draw(rc, scene.Gather<ParticleSystem>().Where(p => p.IsActiveAndEnabled));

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

    /// <summary>Hands the scene's sun, sky light and fog to the shaders (directions mirrored into raylib's space).</summary>
    void SetLight(Scene scene, Vector3 viewPos)
    {
        var sun = scene.Gather<SunLight>().FirstOrDefault(l => l.IsActiveAndEnabled);
        var skyLight = scene.Gather<SkyLight>().FirstOrDefault(l => l.IsActiveAndEnabled);
        var towardSun = ToRaylib.Point(sun?.TowardSun ?? DefaultTowardSun);
        var sunColour = sun != null ? Rgb(sun.Light) : DefaultSun;
        var skyColour = skyLight != null ? Rgb(skyLight.skyColor) * skyLight.intensity : DefaultSky;
        var groundColour = skyLight != null ? Rgb(skyLight.groundColor) * skyLight.intensity : DefaultGround;

        var fog = scene.Fog;
        var fogColour = ToRaylib.Vector(fog.color);
        float density = fog.enabled ? fog.density : 0f;
        foreach (var shader in new[] { _lit, _unlit, _sky })
        {
            SetShaderValue(shader, Location(shader, "viewPos"), viewPos, RL.ShaderUniformDataType.Vec3);
            SetShaderValue(shader, Location(shader, "fogColor"), fogColour, RL.ShaderUniformDataType.Vec4);
            SetShaderValue(shader, Location(shader, "fogDensity"), density, RL.ShaderUniformDataType.Float);
            SetShaderValue(shader, Location(shader, "sunDir"), towardSun, RL.ShaderUniformDataType.Vec3);
            SetShaderValue(shader, Location(shader, "sunColor"), sunColour, RL.ShaderUniformDataType.Vec3);
        }
        SetShaderValue(_lit, Location(_lit, "skyColor"), skyColour, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, Location(_lit, "groundColor"), groundColour, RL.ShaderUniformDataType.Vec3);
    }

    readonly Dictionary<(uint shader, string name), int> _locations = new();

    /// <summary>A uniform's location, asked of GL once: the lights and the sky set a dozen uniforms every frame.</summary>
    int Location(RL.Shader shader, string name)
    {
        if (_locations.TryGetValue((shader.Id, name), out var at)) return at;
        return _locations[(shader.Id, name)] = GetShaderLocation(shader, name);
    }

    static Vector3 Rgb(Runtime.Color c) => new(c.R, c.G, c.B);

    static bool IsSky(MeshRenderer r) => r.mesh!.Name == Primitives.SkyDome || r.Node.Get<Sky>() != null;

    void DrawSky(MeshRenderer r)
    {
        // A dome that carries an image (a 360° still) shows the image as it is.
        if (r.material.mainTexture != null) { DrawMesh(r, _panorama); return; }
        var sky = r.Node.Get<Sky>();
        var top = r.material.color;
        // A bare dome keeps its old horizon: its own colour whitened.
        var horizon = sky?.horizonColor ?? Runtime.Color.Lerp(top, Runtime.Color.White, 0.45f);
        SetShaderValue(_sky, Location(_sky, "horizonColor"), Rgb(horizon), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(_sky, Location(_sky, "sunGlow"), sky?.sunGlow ?? 0f, RL.ShaderUniformDataType.Float);
        DrawMesh(r, _sky);
    }

    void DrawMesh(MeshRenderer r)
    {
        if (r.material.unlit) { DrawMesh(r, _unlit); return; }
        SetShaderValue(_lit, _specularLoc, r.material.GetFloat(Material.SpecularProperty), RL.ShaderUniformDataType.Float);
        DrawMesh(r, _lit);
    }

    unsafe void DrawMesh(MeshRenderer r, RL.Shader shader)
    {
        if (_meshes.Get(r.mesh!) is not { } gpu) return;
        var m = r.material;
        _material.Shader = shader;
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRaylib.Colour(m.color);
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = m.mainTexture != null ? _textures.Get(m.mainTexture) : _textures.White;
        Raylib_cs.Raylib.DrawMesh(gpu, _material, ToRaylib.Model(r.Transform.LocalToWorld));
    }

    public void Dispose()
    {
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
