/*
 * Checks materials, meshes, animators and particle systems, the last two as a running world steps
 * them. xUnit makes a new instance for each test, so each has its own World with a fixed random
 * seed and the scene already shown, and Dispose ends that world. Nodes added to the scene are
 * therefore live at once, and time moves only when a test calls Run with a number of frames and a
 * step. Emitter builds the particle systems the later tests share.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Rendering;


public sealed class SurfaceTests : IDisposable
{
    readonly World _runtime = new(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath(), RandomSeed = 11 });
    readonly Scene _scene;
    static readonly Texture Ring = new("ring", 1, 1, new byte[4]);

    public SurfaceTests() => _scene = _runtime.Show(new Scene("Surfaces"));

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Named_colour_and_main_texture_are_the_material_fields()
    {
        var m = new Material();
        m.SetTexture("_MainTex", Ring);
        m.SetColor("_Color", Color.Red);
        Assert.Same(Ring, m.mainTexture);
        Assert.Equal(Color.Red, m.color);
        m.color = Color.Black;
        Assert.Equal(Color.Black, m.GetColor("_Color"));
        Assert.True(m.HasProperty("_Color") && m.HasProperty("_MainTex"));

        // A property that was never set is reported as absent, yet reading it gives Clear or 0
        // instead of failing.
        Assert.False(m.HasProperty("_Glow"));
        Assert.Equal(Color.Clear, m.GetColor("_Glow"));
        Assert.Equal(0f, m.GetFloat("_Glossiness"));
        m.SetFloat("_Glossiness", 0.3f);
        m.SetColor("_Glow", Color.White);
        Assert.Equal(0.3f, m.GetFloat("_Glossiness"));
        Assert.Equal(Color.White, m.GetColor("_Glow"));
        Assert.True(m.HasProperty("_Glow"));
    }

    [Fact]
    public void A_renderer_changes_its_own_copies_and_leaves_shared_mesh_and_material_alone()
    {
        var shared = new Material { color = Color.White };
        shared.SetFloat("_Cutoff", 0.5f);
        var a = _scene.CreateNode("a").Add<MeshRenderer>();
        var b = _scene.CreateNode("b").Add<MeshRenderer>();
        a.mesh = b.mesh = Primitives.Get("Cube");
        a.material = b.material = shared;

        // Reading OwnMaterial gives this renderer a private copy that carries over set values such
        // as _Cutoff, and later reads return that same copy.
        var own = a.OwnMaterial;
        Assert.Same(own, a.OwnMaterial);
        own.color = Color.Red;
        Assert.Equal(0.5f, own.GetFloat("_Cutoff"));
        Assert.Equal(Color.White, b.material.color);

        // Turning the mesh inside out, as a dome does: negate normals and swap the first two indices of each triangle.
        var mesh = a.OwnMesh!;
        Assert.Same(mesh, a.OwnMesh);
        Assert.False(mesh.IsShared);
        int version = mesh.Version;
        mesh.Normals = mesh.Normals.Select(n => -n).ToArray();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            // Swapping two corners reverses the winding, so (0, 1, 2) becomes (1, 0, 2); negated
            // normals alone would disagree with it.
            for (int i = 0; i < t.Length; i += 3) (t[i], t[i + 1]) = (t[i + 1], t[i]);
            // Setting the list back makes the edit count whether or not GetTriangles hands out the
            // mesh's own array.
            mesh.SetTriangles(t, s);
        }
        Assert.Equal(new[] { 1, 0, 2 }, mesh.Triangles[..3]);
        Assert.True(mesh.Version > version);
        Assert.Equal(new[] { 0, 1, 2 }, Primitives.Get("Cube")!.Triangles[..3]);
        Assert.Equal(-Primitives.Get("Cube")!.Normals[0], mesh.Normals[0]);
        Assert.Same(Primitives.Get("Cube"), b.mesh);
    }

    [Fact]
    public void Submeshes_keep_their_own_triangle_lists()
    {
        var m = new Mesh { Vertices = new Vector3[4], Triangles = new[] { 0, 1, 2 } };
        m.SubMeshCount = 2;
        m.SetTriangles(new[] { 0, 2, 3 }, 1);
        Assert.Equal(new[] { 0, 1, 2 }, m.GetTriangles(0));
        // Triangles joins the submesh lists in order, here three entries from submesh 0 and then
        // three from submesh 1.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.Triangles);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SubMeshCount = 0);
    }

    [Fact]
    public void An_animator_starts_its_first_state_and_counts_time_by_its_speed()
    {
        var n = new Node("Cursor");
        var anim = n.Add<Animator>();
        anim.states = new List<string> { "Start", "Fill" };
        anim.speed = 2;
        _scene.AddRoot(n);
        Assert.Equal("Start", anim.CurrentState);

        _runtime.Run(5, 0.1f);
        // Five steps of 0.1 at speed 2 add up to 1.
        Assert.Equal(1f, anim.StateTime, 1e-4f);
        anim.Play("Fill");
        anim.speed = 0;
        _runtime.Run(5, 0.1f);
        // Play starts the state's time again from 0, and a speed of 0 then holds it there.
        Assert.Equal(0f, anim.StateTime);
        anim.speed = 1;
        _runtime.Run(2, 0.25f);
        Assert.Equal(0.5f, anim.NormalizedTime, 1e-4f);
        anim.StopPlayback();
        _runtime.Run(2, 0.25f);
        // After StopPlayback the time stays at the 0.5 reached before, although the world ran on
        // for another 0.5 seconds.
        Assert.Equal(0.5f, anim.StateTime, 1e-4f);
    }

    /// <summary>
    /// Makes a particle system at (1, 2, 3) that emits 10 particles a second, each living 1 second.
    /// The set callback runs before AddRoot because joining the live scene starts the system, and
    /// options such as prewarm and playOnAwake must be in place by then.
    /// </summary>
    ParticleSystem Emitter(Action<ParticleSystem>? set = null)
    {
        var n = new Node("Sparks");
        n.Transform.Position = new Vector3(1, 2, 3);
        var p = n.Add<ParticleSystem>();
        p.emissionRate = 10; p.lifetime = 1; p.startSpeed = 1;
        set?.Invoke(p);
        _scene.AddRoot(n);
        return p;
    }

    [Fact]
    public void Particles_are_emitted_at_the_rate_move_fade_and_die_and_stopping_ends_emission()
    {
        var p = Emitter();
        Assert.True(p.IsPlaying);
        _runtime.Run(5, 0.1f);
        Assert.Equal(5, p.ParticleCount);
        var first = p.Particles[0];
        // The first particle appears in the first step and ages through the four after it, giving
        // age 0.4, distance 0.4 at speed 1 and alpha 1 - 0.4.
        Assert.Equal(0.4f, first.Age, 1e-4f);
        Assert.Equal(0.4f, Vector3.Distance(first.Position, new Vector3(1, 2, 3)), 1e-3f);
        Assert.Equal(0.6f, first.Color.A, 1e-4f);

        _runtime.Run(10, 0.1f);
        // By now 1.5 seconds have passed and about 15 were emitted, but only those from the last
        // second are alive.
        Assert.Equal(10, p.ParticleCount);
        p.Stop();
        _runtime.Run(5, 0.1f);
        Assert.Equal(5, p.ParticleCount);
        _runtime.Run(6, 0.1f);
        // Eleven steps since Stop make 1.1 seconds, longer than any particle lives.
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Particles_follow_the_seeded_random_source_and_respect_the_limit()
    {
        // Reseeds, records the positions and destroys the emitter, so each call starts from the
        // same state and runs can be compared.
        Vector3[] Run(int seed)
        {
            _runtime.Random.Seed(seed);
            var p = Emitter(p => p.shapeRadius = 0.5f);
            _runtime.Run(3, 0.1f);
            var r = p.Particles.Select(x => x.Position).ToArray();
            p.Node.Destroy();
            return r;
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));

        var capped = Emitter(p => { p.maxParticles = 3; p.playOnAwake = false; });
        _runtime.Run(10, 0.1f);
        Assert.Equal(0, capped.ParticleCount);
        capped.Play();
        _runtime.Run(10, 0.1f);
        Assert.Equal(3, capped.ParticleCount);
        capped.Node.SetActive(false);
        // Switching the node off drops its live particles at once, without a frame being run.
        Assert.Equal(0, capped.ParticleCount);
    }

    [Fact]
    public void A_prewarmed_system_starts_full_each_time_it_is_enabled_and_a_flattened_one_emits_from_a_disc()
    {
        // With no start speed the particles stay where they were emitted, so their positions show
        // the shape itself: a y scale of 0 flattens it to a disc at the node's height, 2.
        var warm = Emitter(p => { p.prewarm = true; p.startSpeed = 0; p.shapeRadius = 2; p.shapeScale = new Vector3(1, 0, 1); });
        // A whole lifetime's worth at once: rate × lifetime, less the ones just dying.
        Assert.InRange(warm.ParticleCount, 8, 10);
        Assert.All(warm.Particles, q => Assert.Equal(2f, q.Position.Y, 5));
        Assert.Contains(warm.Particles, q => Vector2.Distance(new(q.Position.X, q.Position.Z), new(1, 3)) > 0.5f);
        warm.Node.SetActive(false);
        warm.Node.SetActive(true);
        Assert.InRange(warm.ParticleCount, 8, 10);

        Assert.Equal(0, Emitter().ParticleCount);
    }
}
