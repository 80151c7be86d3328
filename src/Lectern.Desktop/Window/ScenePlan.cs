using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop.Window;

/// <summary>
/// Everything the 3-D pass of one view will draw, worked out before any of it reaches the GL: the view (eye, field,
/// clip planes, size), the light and fog handed to the shaders, and each mesh in drawing order with the values it is
/// drawn with (its mesh and the mesh's version, its world matrix, colour, texture, shading). Two draws that are
/// <see cref="Same(in Draw, in Draw)"/> put the same pixels on the screen, which is what lets a <see cref="KeptScene"/>
/// keep the part of the pass that did not change.
/// </summary>
sealed class ScenePlan
{
    /// <summary>How a mesh is shaded.</summary>
    public enum Shading : byte { Lit, Unlit, Sky, Panorama }

    /// <summary>One mesh as it is drawn; the sky's two values are zero for any other mesh.</summary>
    public readonly record struct Draw(
        MeshRenderer Renderer, Mesh Mesh, int MeshVersion, Matrix4x4 Model, Color Colour, Texture? Texture,
        Shading Shading, float Specular, Color Horizon, float SunGlow);

    /// <summary>The view and what the shaders are given for the whole pass.</summary>
    public readonly record struct View(
        Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far, int Width, int Height,
        Color Background, Vector3 TowardSun, Vector3 SunColour, Vector3 SkyColour, Vector3 GroundColour,
        Color FogColour, float FogDensity);

    // Without lights of its own a scene keeps the light it always had: a soft key from above and behind the
    // viewer, and a grey fill brighter from above.
    static readonly Vector3 DefaultTowardSun = Vector3.Normalize(new Vector3(0.35f, 0.85f, -0.4f));
    static readonly Vector3 DefaultSun = new(0.45f);
    static readonly Vector3 DefaultSky = new(0.62f), DefaultGround = new(0.42f);

    public View Seen { get; private init; }

    /// <summary>Opaque meshes near to far, so the depth test spares the shading of what lies behind them.</summary>
    public List<Draw> Opaque { get; } = new();

    /// <summary>Sky domes, drawn after the opaque meshes.</summary>
    public List<Draw> Skies { get; } = new();

    /// <summary>See-through meshes far to near, so nearer ones blend over farther ones.</summary>
    public List<Draw> SeeThrough { get; } = new();

    /// <summary>The particle systems with a particle in view, drawn after the meshes.</summary>
    public List<ParticleSystem> Particles { get; } = new();

    /// <summary>
    /// The plan of the 3-D pass seen from <paramref name="eye"/> through <paramref name="camera"/> with a vertical field
    /// of <paramref name="fovY"/> degrees, into a target of <paramref name="width"/> × <paramref name="height"/>; without
    /// <paramref name="meshes"/>, only the view and its light (for a pass that draws the canvases alone).
    /// </summary>
    public static ScenePlan Of(Scene scene, Camera camera, Vector3 eye, float fovY, int width, int height, bool meshes = true)
    {
        var t = camera.Transform;
        var sun = scene.Gather<SunLight>().FirstOrDefault(l => l.IsActiveAndEnabled);
        var skyLight = scene.Gather<SkyLight>().FirstOrDefault(l => l.IsActiveAndEnabled);
        var fog = scene.Fog;
        var plan = new ScenePlan
        {
            Seen = new View(eye, t.Forward, t.Up, fovY, camera.nearClip, camera.farClip, width, height, camera.backgroundColor,
                sun?.TowardSun ?? DefaultTowardSun, sun != null ? Rgb(sun.Light) : DefaultSun,
                skyLight != null ? Rgb(skyLight.skyColor) * skyLight.intensity : DefaultSky,
                skyLight != null ? Rgb(skyLight.groundColor) * skyLight.intensity : DefaultGround,
                fog.color, fog.enabled ? fog.density : 0f),
        };
        if (!meshes) return plan;

        float aspect = width / (float)Math.Max(height, 1);
        var sees = new ViewVolume(camera, eye, aspect, fovY);
        bool fine = camera.drawsFineDetail;
        var opaque = new List<(float distance, Draw draw)>();
        var seeThrough = new List<(float distance, Draw draw)>();
        foreach (var r in scene.Gather<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.mesh == null || (!fine && r.fineDetail)) continue;
            bool sky = IsSky(r);
            var bounds = r.WorldBounds;
            if (!sky && !sees.Sees(bounds)) continue;
            var m = r.material;
            if (sky)
            {
                var dome = r.Node.Get<Sky>();
                // A dome that carries an image (a 360° still) shows the image as it is; a bare one keeps its old
                // horizon: its own colour whitened.
                plan.Skies.Add(m.mainTexture != null
                    ? Of(r, Shading.Panorama)
                    : Of(r, Shading.Sky) with { Horizon = dome?.horizonColor ?? Color.Lerp(m.color, Color.White, 0.45f), SunGlow = dome?.sunGlow ?? 0f });
                continue;
            }
            if (m.color.A <= 0f) continue;
            var draw = Of(r, m.unlit ? Shading.Unlit : Shading.Lit);
            (m.color.A >= 1f ? opaque : seeThrough).Add((Vector3.DistanceSquared(eye, bounds.Center), draw));
        }
        opaque.Sort((a, b) => a.distance.CompareTo(b.distance));
        plan.Opaque.AddRange(opaque.Select(o => o.draw));
        plan.SeeThrough.AddRange(seeThrough.OrderByDescending(s => s.distance).Select(s => s.draw));
        // A system none of whose particles is in view draws nothing that shows, and does not stop the pass being kept.
        foreach (var p in scene.Gather<ParticleSystem>())
            if (p.IsActiveAndEnabled && AnySeen(p, sees)) plan.Particles.Add(p);
        return plan;
    }

    static bool AnySeen(ParticleSystem system, ViewVolume sees)
    {
        // A particle is drawn as a square of its size facing the view: within its size of its centre either way.
        foreach (var p in system.Particles)
            if (sees.Sees(new Bounds(p.Position, new Vector3(2 * MathF.Abs(p.Size))))) return true;
        return false;
    }

    static Draw Of(MeshRenderer r, Shading shading)
    {
        var m = r.material;
        var mesh = r.mesh!;
        return new Draw(r, mesh, mesh.Version, r.Transform.LocalToWorld, m.color, m.mainTexture, shading,
            shading == Shading.Lit ? m.GetFloat(Material.SpecularProperty) : 0f, default, 0f);
    }

    /// <summary>A dome of the sky: the sky's own mesh, or any mesh on a node with a <see cref="Sky"/>.</summary>
    public static bool IsSky(MeshRenderer r) => r.mesh!.Name == Primitives.SkyDome || r.Node.Get<Sky>() != null;

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Whether two draws of a mesh put the same pixels on the screen.</summary>
    public static bool Same(in Draw x, in Draw y) =>
        // Record equality would compare the renderers, meshes and textures by their own Equals; by reference is what is meant.
        ReferenceEquals(x.Renderer, y.Renderer) && ReferenceEquals(x.Mesh, y.Mesh) && ReferenceEquals(x.Texture, y.Texture)
        && x.MeshVersion == y.MeshVersion && x.Model == y.Model && x.Colour == y.Colour && x.Shading == y.Shading
        && x.Specular == y.Specular && x.Horizon == y.Horizon && x.SunGlow == y.SunGlow;

    /// <summary>Whether two lists draw the same meshes the same way in the same order.</summary>
    public static bool Same(List<Draw> a, List<Draw> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!Same(a[i], b[i])) return false;
        return true;
    }
}
