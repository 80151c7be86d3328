/*
 * Builds a small scene, takes plans of it as successive frames, and checks which meshes a kept
 * scene counts as still or moving and when it stops holding. KeptScene.Of compares a plan with the
 * one before it and, in some tests, with the former kept scene; Holds then judges each later plan
 * and lists what must be drawn over. A plan reflects the scene at the moment Plan is called, so
 * the order of plans and changes is what each test is about. Constructor and fields give every
 * test the same starting garden.
 */
using System.Numerics;
using Lectern.Desktop.Window;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop.Window;

/// <summary>
/// When the renderer may show the 3-D pass it kept instead of drawing it again: exactly while every change the runtime
/// holds is absent from what it kept. A small garden: a box and a post ahead, a sky dome, a sun, fog.
/// </summary>
public sealed class KeptSceneTests : IDisposable
{
    readonly TestRuntime _t = new();
    Camera _camera = null!;
    MeshRenderer _box = null!, _post = null!;
    Node _group = null!;

    public KeptSceneTests() => _t.NewScene("Garden", s =>
    {
        // Fog is on from the start, so that both switching it off and thickening it are real
        // changes to the picture.
        s.Fog.enabled = true;
        s.Fog.density = 0.02f;
        var cam = s.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 1.6f, 0);
        _camera = cam.Add<Camera>();
        _group = s.CreateNode("Group");
        _box = Solid(s, "Box", new Vector3(0.5f, 1.5f, 4), _group);
        _post = Solid(s, "Post", new Vector3(-1, 1, 6), null);
        var dome = s.CreateNode("SkyDome").Add<MeshRenderer>();
        dome.mesh = Primitives.Get(Primitives.SkyDome);
        dome.Node.Add<Sky>();
        s.CreateNode("Sun").Add<SunLight>().Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.8f, 0);
    });

    static MeshRenderer Solid(Scene s, string name, Vector3 at, Node? parent)
    {
        var r = s.CreateNode(name, parent).Add<MeshRenderer>();
        // Each solid has its own clone of the cube, so rewriting the box's vertices in one of the
        // changes does not alter the post's mesh as well.
        r.mesh = Primitives.Get(Primitives.Cube)!.Clone();
        r.Transform.Position = at;
        return r;
    }

    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    /// <summary>
    /// Plans the scene as it stands now, seen from the camera's present place. The cast matters:
    /// 640 / 360 in integers would be 1, not about 1.78, and the field of view would be worked out
    /// for a square window.
    /// </summary>
    ScenePlan Plan(int width = 640, int height = 360) =>
        ScenePlan.Of(_t.Scene, _camera, _camera.Transform.Position, _camera.VerticalFieldOfView(width / (float)height), width, height);

    /// <summary>A kept scene made over two frames with nothing moving, and the frame before the one asked about.</summary>
    (KeptScene Kept, ScenePlan Previous) Settled()
    {
        // Three plans of an unchanged scene: the first two agree, so both solids are kept as
        // still, and the third serves as the previous frame when the caller asks about a fourth.
        var first = Plan();
        var kept = KeptScene.Of(Plan(), first)!;
        return (kept, Plan());
    }

    [Fact]
    public void A_frame_with_nothing_changed_shows_the_kept_scene_with_nothing_drawn_over_it()
    {
        var (kept, previous) = Settled();
        var over = new List<ScenePlan.Draw>();
        Assert.True(kept.Holds(Plan(), previous, over));
        Assert.Empty(over);
        // The dome is a mesh too, but it is held under Skies and not among the still meshes. The
        // names are sorted because the order of the still ones is not under test.
        Assert.Equal(["Box", "Post"], kept.Still.Select(d => d.Renderer.Node.Name).Order());
        Assert.Single(kept.Skies);
    }

    /// <summary>
    /// Each name selects a case in the test below and is also its failure message. A name without a
    /// case would change nothing, the kept scene would hold, and the test would fail.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "box moved", "box's parent turned", "box recoloured", "box given a texture", "box given a sheen", "box unlit",
        "box's corners moved", "box hidden", "box's renderer switched off", "post's material swapped", "box left out as fine detail",
        "camera moved", "camera turned", "field of view", "far clip", "background", "fog thicker", "fog off", "sun turned",
        "sun dimmed", "sky light added", "sky's horizon", "sky's glow", "window wider",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_the_pass_draws_or_how_it_is_seen_is_not_shown_from_the_kept_scene(string change)
    {
        // The scene must be kept before the change is made; otherwise the change would be part of
        // what was kept.
        var (kept, previous) = Settled();
        var sky = _t.Scene.Gather<Sky>().Single();
        var sun = _t.Scene.Gather<SunLight>().Single();
        int width = 640;
        switch (change)
        {
            // A millimetre is enough: the box was still when the scene was kept, so the kept
            // picture shows it at its old place and drawing it over would leave both.
            case "box moved": _box.Transform.Position += new Vector3(0.001f, 0, 0); break;
            case "box's parent turned": _group.Transform.Rotate(new Vector3(0, 1, 0)); break;
            case "box recoloured": _box.OwnMaterial.color = new Color(1, 0, 0); break;
            case "box given a texture": _box.OwnMaterial.mainTexture = new Texture("grain", "grain.png"); break;
            case "box given a sheen": _box.OwnMaterial.specular = 0.5f; break;
            case "box unlit": _box.OwnMaterial.unlit = true; break;
            case "box's corners moved": _box.mesh!.Vertices = _box.mesh.Vertices.Select(v => v * 0.9f).ToArray(); break;
            case "box hidden": _box.Node.SetActive(false); break;
            case "box's renderer switched off": _box.Enabled = false; break;
            case "post's material swapped": _post.material = new Material { color = new Color(0.2f, 0.3f, 0.4f) }; break;
            // Both flags are needed: the box must count as fine detail and the camera must leave
            // fine detail out.
            case "box left out as fine detail": _box.fineDetail = true; _camera.drawsFineDetail = false; break;
            case "camera moved": _camera.Transform.Position += new Vector3(0, 0.01f, 0); break;
            case "camera turned": _camera.Transform.Rotate(new Vector3(0, 0.5f, 0)); break;
            case "field of view": _camera.fieldOfView += 1; break;
            case "far clip": _camera.farClip = 300; break;
            case "background": _camera.backgroundColor = new Color(0, 0, 0); break;
            case "fog thicker": _t.Scene.Fog.density = 0.03f; break;
            case "fog off": _t.Scene.Fog.enabled = false; break;
            case "sun turned": sun.Transform.Rotate(new Vector3(1, 0, 0)); break;
            case "sun dimmed": sun.intensity = 0.5f; break;
            case "sky light added": _t.Scene.CreateNode("Fill").Add<SkyLight>(); break;
            case "sky's horizon": sky.horizonColor = new Color(1, 0.5f, 0.2f); break;
            case "sky's glow": sky.sunGlow = 0.9f; break;
            // Takes effect through Plan below: 800 by 360 changes the size and the aspect, from
            // about 1.78 to 2.22.
            case "window wider": width = 800; break;
        }
        Assert.False(kept.Holds(Plan(width), previous, new List<ScenePlan.Draw>()), change);
    }

    [Fact]
    public void What_moves_is_drawn_over_the_kept_scene_until_it_has_been_still_a_while()
    {
        // The box moves between these two plans, so it is left out of the kept picture and listed
        // as moving, while the post is kept as still.
        var before = Plan();
        _box.Transform.Position += new Vector3(0.01f, 0, 0);
        var plan = Plan();
        var kept = KeptScene.Of(plan, before)!;
        Assert.Equal(["Box"], kept.Moving.Select(d => d.Renderer.Node.Name));
        Assert.Equal(["Post"], kept.Still.Select(d => d.Renderer.Node.Name));

        var over = new List<ScenePlan.Draw>();
        for (int frame = 0; frame < 5; frame++)
        {
            var previous = plan;
            _box.Transform.Position += new Vector3(0.01f, 0, 0);
            plan = Plan();
            Assert.True(kept.Holds(plan, previous, over), $"frame {frame}");
            Assert.Equal([_box], over.Select(d => d.Renderer));
        }
        // The post moving too is not what the kept scene holds.
        _post.Transform.Position += new Vector3(0, 0.01f, 0);
        // Here the kept picture shows the post at its old place, so it cannot be mended by drawing
        // over it, as it can for the box.
        Assert.False(kept.Holds(Plan(), plan, over));
        _post.Transform.Position -= new Vector3(0, 0.01f, 0);

        // The box comes to rest: drawn over it for a while yet, then the scene is better kept with it.
        int held = 0;
        // Nothing moves now, so each pass is one more quiet frame. The plans are alike every time,
        // so the answer turns false through state carried from call to call: true for QuietFrames
        // - 1 calls, then false.
        for (var previous = Plan(); kept.Holds(Plan(), previous, over); previous = Plan()) held++;
        Assert.Equal(KeptScene.QuietFrames - 1, held);
        // Passing the former kept scene hands on how long the box has rested, so it is now kept as
        // still.
        Assert.Empty(KeptScene.Of(Plan(), Plan(), kept)!.Moving);
    }

    [Fact]
    public void What_comes_after_the_scene_was_kept_is_kept_in_its_turn_while_something_else_goes_on_moving()
    {
        // The post is built a few frames late, as a scene's later parts are, while the box (a cloud) never rests.
        _post.Node.SetActive(false);
        // Taken while the post is inactive, as is the next plan, so the kept scene knows nothing
        // of the post when it appears.
        var before = Plan();
        _box.Transform.Position += new Vector3(0.01f, 0, 0);
        var kept = KeptScene.Of(Plan(), before)!;
        _post.Node.SetActive(true);
        var over = new List<ScenePlan.Draw>();
        int held = 0;
        // No loop condition: the run ends when Holds refuses, and the break skips the increment,
        // so held counts just the frames that were accepted. The bound of 100 stops an endless run
        // if it never refuses.
        for (var previous = Plan(); ; held++)
        {
            _box.Transform.Position += new Vector3(0.01f, 0, 0);
            var plan = Plan();
            if (!kept.Holds(plan, previous, over)) break;
            Assert.True(held < 100, "the still post is drawn over the kept scene every frame, never kept");
            previous = plan;
        }
        Assert.Equal(KeptScene.QuietFrames - 1, held);
        var last = Plan();
        // The box must move between these last two plans too, to be seen as moving; the post, by
        // now still for long enough, passes into the kept picture.
        _box.Transform.Position += new Vector3(0.01f, 0, 0);
        var again = KeptScene.Of(Plan(), last, kept)!;
        Assert.Equal(["Post"], again.Still.Select(d => d.Renderer.Node.Name));
        Assert.Equal(["Box"], again.Moving.Select(d => d.Renderer.Node.Name));
    }

    [Fact]
    public void A_mesh_that_keeps_moving_on_some_frames_only_stays_drawn_over_the_kept_scene()
    {
        var before = Plan();
        _box.Transform.Position += new Vector3(0.01f, 0, 0);
        var kept = KeptScene.Of(Plan(), before)!;
        // A frame where it rests and the post moves: the box is not kept as if it had stopped.
        var previous = Plan();
        _post.Transform.Position += new Vector3(0, 0.01f, 0);
        // Between these two plans the post alone moved. The box is still listed as moving because
        // the former kept scene, passed as the third argument, had it so and one frame of rest is
        // too few.
        var again = KeptScene.Of(Plan(), previous, kept)!;
        Assert.Equal(["Box", "Post"], again.Moving.Select(d => d.Renderer.Node.Name).Order());
    }

    [Fact]
    public void A_moving_mesh_that_may_reach_past_the_sky_is_never_drawn_over_it()
    {
        var before = Plan();
        // Far enough that the sky, drawn after the meshes, would cover it where the dome is nearer.
        _post.Transform.Position = new Vector3(0, 20, Primitives.SkyDomeRadius - 10);
        // The scale stays for the rest of the test, so it is this large post that is tried at each
        // distance below.
        _post.Transform.LocalScale = new Vector3(40);
        // Null means that no scene can be kept from this frame at all.
        Assert.Null(KeptScene.Of(Plan(), before));

        // Moving nearer than the dome it is drawn over the kept scene; moving out to where the dome may be nearer, not.
        _post.Transform.Position = new Vector3(0, 20, 100);
        before = Plan();
        _post.Transform.Position = new Vector3(0, 20, 110);
        var kept = KeptScene.Of(Plan(), before)!;
        Assert.Equal([_post], kept.Moving.Select(d => d.Renderer));
        // Each step moves the post from its last place: 110 to 120 m stays well inside the dome,
        // while 10 m short of its radius a mesh this large may reach past it.
        foreach (var (z, drawnOver) in new[] { (120f, true), (Primitives.SkyDomeRadius - 10, false) })
        {
            var previous = Plan();
            _post.Transform.Position = new Vector3(0, 20, z);
            Assert.True(kept.Holds(Plan(), previous, new List<ScenePlan.Draw>()) == drawnOver, $"at {z} m");
        }
    }

    [Fact]
    public void Particles_stop_the_pass_being_kept_only_while_one_is_in_view()
    {
        var halo = _t.Scene.CreateNode("Halo").Add<ParticleSystem>();
        halo.Transform.Position = new Vector3(0, 1.6f, -5); // behind the camera
        halo.lifetime = 100;
        // With no speed and a long life the particles stay where they were emitted and outlast the
        // frames run here.
        halo.startSpeed = 0;
        _t.Frames(10);
        // Shows that particles exist, so the empty list that follows is due to the view and not to
        // nothing having been emitted.
        Assert.True(halo.ParticleCount > 0);
        Assert.Empty(Plan().Particles);

        halo.Transform.Position = new Vector3(0, 1.6f, 5);
        _t.Frames(10);
        Assert.Equal([halo], Plan().Particles);
    }

    [Fact]
    public void See_through_meshes_are_planned_far_to_near_and_the_clear_ones_left_out()
    {
        _box.OwnMaterial.color = new Color(1, 1, 1, 0.5f);
        _post.OwnMaterial.color = new Color(1, 1, 1, 0.5f);
        Solid(_t.Scene, "Ghost", new Vector3(0, 1.6f, 3), null).OwnMaterial.color = new Color(1, 1, 1, 0);
        var plan = Plan();
        // Not sorted, since the order is what is tested: from the eye the post is about 6.1 m away
        // and the box about 4.0. The ghost, with alpha 0, would come last at 3 m but is in neither
        // list.
        Assert.Equal(["Post", "Box"], plan.SeeThrough.Select(d => d.Renderer.Node.Name));
        Assert.Empty(plan.Opaque);
    }
}
