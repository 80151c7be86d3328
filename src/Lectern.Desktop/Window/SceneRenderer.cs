using System.Numerics;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// Draws a scene through its main camera: sky domes first, then opaque meshes, then see-through meshes
/// and canvases from far to near, particles, and the view-fade overlays last over the whole view.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    readonly GpuTextures _textures = new();
    readonly GpuMeshes _meshes = new();
    readonly CanvasPainter _canvases;
    readonly Particles _particles = new();
    readonly RL.Shader _lit, _sky, _panorama;
    RL.Material _material;

    public SceneRenderer()
    {
        _canvases = new CanvasPainter(_textures);
        _lit = LoadShaderFromMemory(Shaders.Vertex, Shaders.Lit);
        _sky = LoadShaderFromMemory(Shaders.Vertex, Shaders.Sky);
        _panorama = LoadShaderFromMemory(Shaders.Vertex, Shaders.Panorama);
        if (!IsShaderValid(_lit) || !IsShaderValid(_sky) || !IsShaderValid(_panorama)) throw new RunException("the renderer's shaders do not compile on this GL", 1);
        _material = LoadMaterialDefault();
    }

    public void Draw(World runtime, int width, int height)
    {
        var scene = runtime.Scene;
        var camera = Camera.Main;
        var canvases = scene.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled).ToList();
        _canvases.Update(canvases);
        _canvases.Forget(canvases.ToHashSet());
        _particles.Step(scene.FindAll<ParticleSystem>().Where(p => p.IsActiveAndEnabled).ToList(), runtime.FrameTime);

        ClearBackground(ToRaylib.Colour(camera?.backgroundColor ?? Runtime.Color.Black));
        if (camera != null) Draw3D(scene, camera, canvases, width, height);
        // A finished fade-out keeps its alpha at 1 but draws no more: the view shows the new place at once.
        foreach (var fade in scene.FindAll<ViewFade>())
            if (fade.IsActiveAndEnabled && fade.IsDrawing && fade.Alpha > 0)
                DrawRectangle(0, 0, width, height, ToRaylib.Colour(fade.fadeColor, fade.Alpha));
    }

    void Draw3D(Scene scene, Camera camera, List<Canvas> canvases, int width, int height)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var rc = new RL.Camera3D
        {
            Position = ToRaylib.Point(eye),
            Target = ToRaylib.Point(eye + t.Forward),
            Up = ToRaylib.Point(t.Up),
            FovY = camera.fieldOfView,
            Projection = RL.CameraProjection.Perspective,
        };
        RL.Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        var fog = scene.Fog;
        var fogColour = ToRaylib.Vector(fog.color);
        float density = fog.enabled ? fog.density : 0f;
        var viewPos = rc.Position;
        foreach (var s in new[] { _lit, _sky })
        {
            SetShaderValue(s, GetShaderLocation(s, "viewPos"), viewPos, RL.ShaderUniformDataType.Vec3);
            SetShaderValue(s, GetShaderLocation(s, "fogColor"), fogColour, RL.ShaderUniformDataType.Vec4);
            SetShaderValue(s, GetShaderLocation(s, "fogDensity"), density, RL.ShaderUniformDataType.Float);
        }

        BeginMode3D(rc);
        var renderers = scene.FindAll<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.mesh != null).ToList();

        // The sky: seen from inside, behind everything, unfogged.
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        foreach (var r in renderers.Where(IsSky)) DrawMesh(r, r.material.mainTexture != null ? _panorama : _sky);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();

        foreach (var r in renderers.Where(r => !IsSky(r) && r.material.color.A >= 1f)) DrawMesh(r, _lit);

        // See-through things from far to near, so nearer ones blend over farther ones.
        var layered = new List<(float distance, Action draw)>();
        foreach (var r in renderers.Where(r => !IsSky(r) && r.material.color.A < 1f))
            layered.Add((Vector3.DistanceSquared(eye, r.Transform.Position), () => DrawMesh(r, _lit)));
        foreach (var c in canvases)
            layered.Add((Vector3.DistanceSquared(eye, c.Transform.Position), () => _canvases.DrawQuad(c)));
        foreach (var (_, draw) in layered.OrderByDescending(l => l.distance)) draw();

        _particles.Draw(rc);
        EndMode3D();
    }

    static bool IsSky(MeshRenderer r) => r.mesh!.Name == "SkyDome";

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
        UnloadShader(_sky);
        UnloadShader(_panorama);
    }
}
