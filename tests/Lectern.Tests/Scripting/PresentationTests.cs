/*
 * Covers components that show or play something: a fading canvas group, an easing material, audio
 * and particle toggles, graphics levels, rotation and flipped normals. CanvasFadeTests prepares
 * one group in its constructor and counts frames of Dt, an exact share of both delay and fade.
 * PresentationTests builds its components per test and steps the stage with the frame length that
 * the test's arithmetic needs. Where a change takes time, a message starts it and frames carry it
 * on, so assertions made before the next frame check what happens inside the call itself.
 */
using System.Numerics;
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scripting;

/// <summary>
/// The fade runs as a routine whose first step executes inside the call that starts it, so after n
/// more frames n + 1 steps have run. One step is Dt / FadeTime = 0.125 / 2 = 1/16 of the fade.
/// </summary>
public sealed class CanvasFadeTests : IDisposable
{
    const float Dt = 0.125f; // exact in binary: a second is 8 frames, the fade's 2 s are 16
    readonly ScriptingStage _stage = new();
    readonly Kestrel_UI_Fading_CanvasGroup _fade;

    public CanvasFadeTests()
    {
        _fade = _stage.Add<Kestrel_UI_Fading_CanvasGroup>("Card");
        _fade.Delay = 1;
        _fade.FadeTime = 2;
        _stage.Frames(1, Dt);
        _stage.TakeLog();
    }

    public void Dispose() => _stage.Dispose();

    float Alpha => _fade.Node.Get<CanvasGroup>()!.alpha;

    List<float> AlphaPerFrame(int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++) { _stage.Frames(1, Dt); seen.Add(Alpha); }
        return seen;
    }

    [Fact]
    public void A_group_starts_invisible_and_fades_in_after_its_delay_landing_exactly_on_one()
    {
        Assert.Equal(0f, Alpha);
        _fade.Kestrel_Object_Trigger([]);
        // The delay's eight steps are one inside the call and seven in frames 1 to 7. Fade steps
        // then run in frames 8 to 23, so index 7 shows 1/16 and index 22 shows 16/16.
        var alphas = AlphaPerFrame(30);

        // The first delay step ran inside the toggle, so the fade's first step comes in the eighth frame.
        Assert.All(alphas.Take(7), a => Assert.Equal(0f, a));
        Assert.Equal(1f / 16, alphas[7]);
        Assert.True(alphas[21] < 1f);
        Assert.Equal(1f, alphas[22]);
        Assert.Equal(alphas.Order(), alphas);
        Assert.Equal(["Kestrel_Object_ToggleOn [Card]"], _stage.TakeLogTexts());
    }

    [Fact]
    public void Toggling_off_mid_fade_stops_the_fade_in_and_fades_out_from_the_alpha_reached()
    {
        _fade.Delay = 0;
        _fade.Kestrel_Object_Trigger([]);
        AlphaPerFrame(5);
        float reached = Alpha;

        // The fade-out scales the alpha it starts from: its first step takes 1/16 of it, leaving
        // reached * 15/16. A fade-in still running would raise the alpha again and break the
        // falling order checked below.
        _fade.Kestrel_Object_Trigger([]);
        // The fade-out's first step runs at once: an eighth of a step's share of the way down.
        Assert.Equal(reached * (1 - 1f / 16), Alpha, 1e-6f);
        var alphas = AlphaPerFrame(20);
        Assert.Equal(alphas.OrderDescending(), alphas);
        Assert.Equal(0f, alphas[^1]);
        Assert.Equal(Kestrel_Object_State.ToggledOff, _fade.Kestrel_State);
    }

    [Fact]
    public void Disable_fades_out_before_it_deactivates_the_node()
    {
        _fade.Delay = 0;
        _fade.Kestrel_Object_Trigger([]);
        AlphaPerFrame(20);
        _fade.Kestrel_Object_Disable([]);

        // One step ran inside Disable and 14 run here, 15 of 16, so the group is still faintly
        // visible on an active node. The two frames after that cover the last step, where state
        // and activity change together.
        AlphaPerFrame(14);
        Assert.Equal((true, Kestrel_Object_State.ToggledOn), (_fade.Node.ActiveSelf, _fade.Kestrel_State));
        Assert.True(Alpha > 0);
        AlphaPerFrame(2);
        Assert.Equal((false, Kestrel_Object_State.Disabled, 0f), (_fade.Node.ActiveSelf, _fade.Kestrel_State, Alpha));
    }

    [Fact]
    public void On_an_inactive_node_disable_and_toggles_only_set_alpha_zero()
    {
        _fade.Kestrel_State = Kestrel_Object_State.ToggledOn;
        _fade.SetAlpha(0.7f);
        _fade.Node.SetActive(false);

        // With the node inactive, Disable drops the alpha from 0.7 to 0 at once but leaves the
        // state at ToggledOn.
        _fade.Kestrel_Object_Disable([]);
        Assert.Equal((0f, Kestrel_Object_State.ToggledOn, false), (Alpha, _fade.Kestrel_State, _fade.Node.ActiveSelf));

        _fade.Kestrel_Object_Trigger([]);
        _fade.Kestrel_Object_Trigger([]);
        // The two toggles must not have started a routine on the inactive node, nor logged at a
        // level other than Info.
        Assert.Equal(0, _stage.World.Routines.Count);
        Assert.DoesNotContain(_stage.TakeLog(), l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Without_a_fade_time_the_completion_runs_at_once()
    {
        _fade.FadeTime = 0;
        _fade.Delay = 0;
        _fade.Kestrel_Object_Trigger([]);
        Assert.Equal(0f, Alpha);
        // No frame runs between this call and the check, so the node is deactivated inside Disable
        // itself.
        _fade.Kestrel_Object_Disable([]);
        Assert.Equal((false, Kestrel_Object_State.Disabled), (_fade.Node.ActiveSelf, _fade.Kestrel_State));
    }
}

public sealed class PresentationTests : IDisposable
{
    readonly ScriptingStage _stage = new();
    StoredSettings Settings => _stage.World.Settings;
    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_material_eases_toward_its_value_and_snaps_the_last_twentieth()
    {
        var veil = _stage.Add<Kestrel_Fade_Material>("Veil");
        veil.FadeColor = new Color(0.2f, 0.4f, 0.6f, 0.9f);
        var material = veil.Node.Get<MeshRenderer>()!.material;
        _stage.Frames(1, 0.1f);

        veil.Value = 1;
        var shown = new List<float>();
        for (int i = 0; i < 20; i++) { _stage.Frames(1, 0.1f); shown.Add(veil._currentValue); }

        // Each frame of 0.1 s closes a fifth of the remaining gap: 0.2, then 0.2 + 0.8 / 5 = 0.36,
        // then 0.36 + 0.64 / 5 = 0.488.
        Assert.Equal([0.2f, 0.36f, 0.488f], shown.Take(3).Select(v => MathF.Round(v, 5)));
        int snap = shown.IndexOf(1f);
        // The gap shrinks as 0.8 to the power n: about 0.055 after 13 frames and 0.044 after 14.
        // The first value within 0.05 is still shown as it is, and the frame after it jumps to 1.
        Assert.True(snap > 3 && 1 - shown[snap - 1] <= 0.05f + 1e-6f && 1 - shown[snap - 2] > 0.05f, string.Join(", ", shown));
        // The value replaces the alpha of FadeColor, so the authored 0.9 does not appear.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), material.color);

        // Enable (like disable and reset) sets the value to 0, so the veil fades away again.
        veil.Kestrel_Object_Enable([]);
        _stage.Frames(30, 0.1f);
        Assert.Equal(0f, material.color.A);
    }

    [Fact]
    public void A_material_starts_at_its_authored_value_without_fading_in()
    {
        Kestrel_Fade_Material? veil = null;
        _stage.Runtime.NewScene("Veiled", s =>
        {
            veil = s.CreateNode("Veil").Add<Kestrel_Fade_Material>();
            // Written inside the scene callback and checked before a frame runs: a start from 0
            // would let the veil be seen easing in when the scene opens.
            veil.__TheValue = 0.8f;
        });
        var material = veil!.Node.Get<MeshRenderer>()!.material;
        Assert.Equal((0.8f, 0.8f), (veil._currentValue, material.color.A));
        _stage.Frames(1, 0.1f);
        Assert.Equal(0.8f, material.color.A);
    }

    /// <summary>
    /// The audio toggle is given its source, while the particle toggle finds the ParticleSystem on
    /// its own node. The particle toggle also logs a line of its own, without node context, ahead
    /// of the shared one.
    /// </summary>
    [Fact]
    public void Audio_and_particle_toggles_play_when_on_and_stop_when_off()
    {
        var audioToggle = _stage.Add<Kestrel_Toggle_AudioSouce>("Birds");
        var source = audioToggle.Node.Add<AudioSource>();
        source.playOnAwake = false;
        source.clip = new AudioClip("song", new float[44100], 44100);
        var sparks = _stage.Node("Sparks");
        var particles = sparks.Add<ParticleSystem>();
        particles.playOnAwake = false;
        var particleToggle = sparks.Add<Kestrel_Toggle_ParticleSystem>();
        audioToggle.Audio = source;
        _stage.TakeLog();

        audioToggle.Kestrel_Object_Trigger([]);
        particleToggle.Kestrel_Object_Trigger([]);
        Assert.True(source.isPlaying && particles.IsPlaying);
        Assert.Equal(["Kestrel_Object_ToggleOn [Birds]", "Sparks Kestrel_Object_ToggleOn ", "Kestrel_Object_ToggleOn [Sparks]"], _stage.TakeLogTexts());

        audioToggle.Kestrel_Object_Trigger([]);
        particleToggle.Kestrel_Object_Trigger([]);
        Assert.False(source.isPlaying || particles.IsPlaying);
        Assert.Equal(["Kestrel_Object_ToggleOff [Birds]", "Sparks Kestrel_Object_ToggleOff ", "Kestrel_Object_ToggleOff [Sparks]"], _stage.TakeLogTexts());
    }

    [Fact]
    public void A_particle_toggle_without_particles_logs_both_lines_and_plays_nothing()
    {
        var bare = _stage.Add<Kestrel_Toggle_ParticleSystem>("Bare");
        _stage.TakeLog();
        bare.Kestrel_Object_Trigger([]);
        Assert.Null(bare.Particles);
        Assert.Equal(["Bare Kestrel_Object_ToggleOn ", "Kestrel_Object_ToggleOn [Bare]"], _stage.TakeLogTexts());
    }

    [Theory]
    [InlineData(PlayMode.Play, false, true)]
    [InlineData(PlayMode.Stop, true, false)]
    public void A_particle_trigger_plays_or_stops_by_its_mode(PlayMode mode, bool playingBefore, bool playingAfter)
    {
        var trigger = _stage.Add<Kestrel_Trigger_ParticleSystem>("Burst");
        trigger.Particles = trigger.Node.Add<ParticleSystem>();
        trigger.Mode = mode;
        // Starts from the opposite of the expected result, so the mode has to cause the change.
        if (playingBefore) trigger.Particles.Play(); else trigger.Particles.Stop();
        trigger.Kestrel_Object_Trigger([]);
        Assert.Equal((playingAfter, Kestrel_Object_State.Triggered), (trigger.Particles.IsPlaying, trigger.Kestrel_State));
    }

    /// <summary>
    /// The trigger stores the level plus one, or 0 once that exceeds 4: 4 and 7 both give 0, while
    /// -2 gives -1. Levels 2 to 4 add one particle layer each, level 1 draws lighter instead, and a
    /// level outside 0 to 4 leaves fog, layers and camera as they were.
    /// </summary>
    [Theory]
    // stored before (null: absent) → layers active and how the camera draws after the first frame, then the value a trigger stores
    [InlineData(null, "fog, ---, whole", 1)]
    [InlineData(1, "fog, ---, light", 2)]
    [InlineData(2, "fog, 1--, whole", 3)]
    [InlineData(3, "fog, 12-, whole", 4)]
    [InlineData(4, "fog, 123, whole", 0)]
    [InlineData(7, "no fog, 1-3, as authored", 0)]
    [InlineData(-2, "no fog, 1-3, as authored", -1)]
    public void The_graphics_level_is_read_before_the_first_frame_and_cycles_when_triggered(int? stored, string shown, int next)
    {
        if (stored is { } s) SettingKeys.GraphicsLevel.Write(Settings, s);
        Kestrel_GraphicsLevelEnabler? enabler = null;
        Camera? camera = null;
        _stage.Runtime.NewScene("Levels", scene =>
        {
            var eye = scene.CreateNode("Main Camera");
            eye.Tag = "MainCamera";
            camera = eye.Add<Camera>();
            // Differs from the 1 and 0.5 that the levels set, so an untouched camera can be
            // recognised.
            camera.resolutionScale = 0.75f;
            enabler = scene.CreateNode("Graphics").Add<Kestrel_GraphicsLevelEnabler>();
            ParticleSystem Layer(string n, bool active) { var p = scene.CreateNode(n).Add<ParticleSystem>(); p.Node.ActiveSelf = active; return p; }
            // Authored as on, off, on: a level outside 0–4 leaves them so.
            enabler.Particles1 = Layer("P1", true);
            enabler.Particles2 = Layer("P2", false);
            enabler.Particles3 = Layer("P3", true);
        });
        _stage.Frames(1);

        string Shown() =>
            (_stage.Scene.Fog.enabled ? "fog, " : "no fog, ")
            + (enabler!.Particles1!.Node.ActiveSelf ? "1" : "-") + (enabler.Particles2!.Node.ActiveSelf ? "2" : "-") + (enabler.Particles3!.Node.ActiveSelf ? "3" : "-")
            + (camera!.resolutionScale, camera.drawsFineDetail) switch
            {
                (1f, true) => ", whole",
                (0.5f, false) => ", light",
                (0.75f, true) => ", as authored",
                var other => $", {other}",
            };
        Assert.Equal(shown, Shown());

        enabler!.Kestrel_Object_Trigger([]);
        // The default of 99 is none of the expected values, so a missing write cannot pass.
        Assert.Equal(next, Settings.GetInt(SettingKeys.GraphicsLevel.Key, 99));
        Assert.Equal(Kestrel_Object_State.Init, enabler.Kestrel_State);
    }

    [Fact]
    public void Four_triggers_from_level_0_show_every_particle_layer_and_a_fifth_clears_them()
    {
        var enabler = _stage.Add<Kestrel_GraphicsLevelEnabler>("Graphics");
        enabler.Particles1 = _stage.Add<ParticleSystem>("P1");
        enabler.Particles2 = _stage.Add<ParticleSystem>("P2");
        enabler.Particles3 = _stage.Add<ParticleSystem>("P3");
        _stage.Frames(1);
        Assert.False(enabler.Particles1.Node.ActiveSelf);
        // No frame runs between the triggers and the checks, so the layers must follow within the
        // call.
        for (int i = 0; i < 4; i++) enabler.Kestrel_Object_Trigger([]);
        Assert.True(enabler.Particles1.Node.ActiveSelf && enabler.Particles2.Node.ActiveSelf && enabler.Particles3.Node.ActiveSelf);
        enabler.Kestrel_Object_Trigger([]);
        Assert.False(enabler.Particles1.Node.ActiveSelf || enabler.Particles2.Node.ActiveSelf || enabler.Particles3.Node.ActiveSelf);
        Assert.Equal(0, Settings.GetInt(SettingKeys.GraphicsLevel.Key, 99));
    }

    [Fact]
    public void A_rotation_turns_its_node_about_a_world_axis_in_degrees_a_second()
    {
        var parent = _stage.Node("Tilted");
        // The tilt turns the parent's own y axis sideways, so a turn about local y would not bring
        // forward to +x.
        parent.Transform.LocalRotation = Rotation.FromEuler(0, 0, 90);
        var spinner = _stage.Add<Kestrel_Rotation>("Ornament", parent);
        spinner.Transform.LocalPosition = new Vector3(1, 0, 0);
        var before = spinner.Transform.Position;
        // The length of 2 does not change the speed: the node still turns 90 degrees in 8 * 0.125
        // s = 1 s, so the axis gives direction only.
        spinner.Axis = new Vector3(0, 2, 0);
        spinner.Speed = 90;

        _stage.Frames(8, 0.125f);

        // A quarter turn about world y: forward (+z) now points to +x, whatever the parent's tilt; the node stays put.
        Assert.True(Vector3.Distance(Vector3.UnitX, spinner.Transform.Forward) < 1e-4f, spinner.Transform.Forward.ToString());
        Assert.True(Vector3.Distance(before, spinner.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void Flipping_a_cube_negates_its_normals_and_reverses_every_triangle_of_every_submesh_on_a_copy()
    {
        var shared = Primitives.Get("Cube")!;
        var flipped = _stage.Add<Kestrel_FlipNormals>("Dome");
        var renderer = flipped.Node.Get<MeshRenderer>()!;
        renderer.mesh = shared.Clone();
        // Adds a second submesh from vertices 4 to 7, to show that the flip does not stop at
        // submesh 0.
        renderer.mesh.SubMeshCount = 2;
        renderer.mesh.SetTriangles([4, 5, 6, 4, 6, 7], 1);
        var before = renderer.mesh.Clone();
        // The renderer gets a further clone, so before keeps the unflipped data even if the flip
        // writes into the mesh it finds.
        renderer.mesh = before.Clone();
        _stage.Frames(1);

        var mesh = renderer.mesh!;
        // Swapping the first two corners reverses a triangle's winding: 0, 1, 2 becomes 1, 0, 2,
        // and 4, 6, 7 becomes 6, 4, 7. Without it the negated normals would disagree with the side
        // the triangles face.
        Assert.Equal([1, 0, 2], mesh.GetTriangles(0)[..3]);
        Assert.Equal([before.GetTriangles(0)[4], before.GetTriangles(0)[3], before.GetTriangles(0)[5]], mesh.GetTriangles(0)[3..6]);
        Assert.Equal([5, 4, 6, 6, 4, 7], mesh.GetTriangles(1));
        Assert.Equal(before.Normals.Select(n => -n), mesh.Normals);

        // The built-in mesh other nodes draw is untouched.
        var plain = _stage.Add<Kestrel_FlipNormals>("Box");
        plain.Node.Get<MeshRenderer>()!.mesh = shared;
        _stage.Frames(1);
        Assert.Equal([0, 1, 2], shared.GetTriangles(0)[..3]);
        Assert.Equal(Vector3.UnitX, shared.Normals[0]);
        // The renderer must end up with a mesh of its own, or flipping one node would turn others
        // that draw the shared cube inside out.
        Assert.NotSame(shared, plain.Node.Get<MeshRenderer>()!.mesh);
    }
}
