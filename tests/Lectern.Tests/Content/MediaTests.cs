/*
 * Covers canvas fading, image display on eye spheres and node rotation, all on a test runtime
 * whose frames are advanced by hand. The first class builds a scene of tagged groups, asks the
 * animation system to play, stop or show, and reads the alphas after a number of fixed steps. The
 * second fills a temporary asset folder before starting its runtime, points a viewer at one file,
 * and looks at the resulting texture, materials and log.
 */
using System.Numerics;
using Lectern.Content;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Content;

public sealed class AnimationSystemTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    const float Dt = 0.05f;

    (AnimationSystem system, CanvasGroup plain, CanvasGroup inverse, CanvasGroup persistent) Stage(float speed = 0.02f, Action<AnimationSystem>? configure = null)
    {
        AnimationSystem? system = null;
        CanvasGroup? plain = null, inverse = null, persistent = null;
        _t.NewScene("Area", s =>
        {
            var root = s.CreateNode("Area");
            system = root.Add<AnimationSystem>();
            system.fade_speed = speed;
            configure?.Invoke(system);
            CanvasGroup Group(string name, string tag, float alpha)
            {
                var n = s.CreateNode(name, root);
                n.Tag = tag;
                var g = n.Add<CanvasGroup>();
                g.alpha = alpha;
                return g;
            }
            plain = Group("Card", "Untagged", 0);
            inverse = Group("Hint", AnimationSystem.InverseTag, 1);
            // The plain and inverse groups begin at their resting targets of 0 and 1; this one
            // begins at 0.5, so it has a distance to close even before Play.
            persistent = Group("Sign", AnimationSystem.PersistentTag, 0.5f);
            // Deactivated before its group is added, so the gathering must pass it over: the first
            // test expects three groups, not four.
            var hidden = s.CreateNode("Hidden", root);
            hidden.SetActive(false);
            hidden.Add<CanvasGroup>();
        });
        return (system!, plain!, inverse!, persistent!);
    }

    /// <summary>
    /// 0.45 / 0.05 may come out just below 9 in floats; rounding keeps the ninth frame where a cast
    /// would drop it.
    /// </summary>
    void Seconds(float s) => _t.Frames((int)MathF.Round(s / Dt), Dt);

    [Fact]
    public void Groups_on_active_nodes_are_gathered_once_at_creation()
    {
        var (system, plain, inverse, persistent) = Stage();
        Assert.Equal([plain, inverse, persistent], system.__canvasGroups);
        Assert.Equal((0f, 1f, 1f), (system.alpha_req, system.alpha_req_inv, system.alpha_req_per));
    }

    [Fact]
    public void Nothing_moves_in_the_first_half_second_then_half_rate_until_one_second_then_full_rate()
    {
        var (system, plain, _, _) = Stage(speed: 1f);
        system.Play();
        Seconds(0.45f);
        Assert.Equal(0f, plain.alpha);

        // From 0.5 s to 1.0 s: ten frames closing 0.5 × 0.05 of the distance each.
        Seconds(0.5f);
        // 0.975^10 ≈ 0.776 of the distance is left, so alpha is about 0.224. The next frame is the
        // twentieth, reaches 1.0 s and closes a full 0.05 of the rest, giving about 0.262.
        Assert.Equal(1 - MathF.Pow(1 - 0.025f, 10), plain.alpha, 4);

        float before = plain.alpha;
        Seconds(0.05f);
        Assert.Equal(before + (1 - before) * 0.05f, plain.alpha, 4);
    }

    [Fact]
    public void With_the_default_speed_a_fade_closes_about_two_hundredths_of_the_distance_a_second()
    {
        var (system, plain, _, _) = Stage();
        // Uses up the slow start, which counts from the scene's start and not from Play. The 20
        // frames after Play then each close 0.02 × 0.05 = 0.001 of the gap: 1 - 0.999^20 ≈ 0.0198.
        Seconds(2);
        system.Play();
        Seconds(1);
        Assert.InRange(plain.alpha, 0.0195f, 0.0205f);
    }

    [Fact]
    public void Play_and_stop_send_each_tag_its_own_way()
    {
        // At this speed a full-rate step is 100 × 0.05 = 5 times the gap, so the fade has to stop
        // at its target; unlimited, it would overshoot further each frame.
        var (system, plain, inverse, persistent) = Stage(speed: 100f);
        Seconds(1.5f);
        // Exact, because these two already sat at their targets; groups that moved are compared to
        // two decimals, since a fade may end slightly short.
        Assert.Equal((0f, 1f), (plain.alpha, inverse.alpha));
        Assert.Equal(1f, persistent.alpha, 2);

        system.Play();
        Seconds(0.5f);
        Assert.Equal(1f, plain.alpha, 2);
        Assert.Equal(0f, inverse.alpha, 2);

        system.Stop();
        Seconds(0.5f);
        Assert.Equal(0f, plain.alpha, 2);
        Assert.Equal(1f, inverse.alpha, 2);
        Assert.Equal(1f, persistent.alpha, 2);
        Assert.Equal(["Playing Animation", "Stopping Animation"], _t.LogTexts.Where(l => l.EndsWith("Animation", StringComparison.Ordinal)));
    }

    [Fact]
    public void SetAlphaOne_shows_plain_groups_and_leaves_inverse_ones()
    {
        var (system, plain, inverse, _) = Stage(speed: 100f);
        system.SetAlphaOne();
        Seconds(1.5f);
        Assert.Equal((1f, 1f), (MathF.Round(plain.alpha, 2), inverse.alpha));
        Assert.DoesNotContain("Playing Animation", _t.LogTexts);
    }

    [Fact]
    public void A_group_within_two_thousandths_of_its_target_is_left_alone()
    {
        var (system, plain, _, _) = Stage(speed: 100f);
        // The gap of 0.001 is under the 0.002 threshold, so even a speed that closes larger gaps
        // at once must not touch it.
        plain.alpha = 0.999f;
        system.SetAlphaOne();
        Seconds(2);
        Assert.Equal(0.999f, plain.alpha);
    }

    [Fact]
    public void Invoke_on_awake_plays_after_its_delay()
    {
        var (system, _, _, _) = Stage(configure: a => (a.invoke_on_awake, a.invoke_on_awake_delay) = (true, 2f));
        Seconds(1.9f);
        // Reads the request rather than the alpha, because the slow default fade would barely show
        // within the next 0.2 s.
        Assert.Equal(0f, system.alpha_req);
        Seconds(0.2f);
        Assert.Equal(1f, system.alpha_req);
    }
}

public sealed class MediaTests : IDisposable
{
    readonly string _assets = Scratch.Folder("lectern-media-");
    readonly TestRuntime _t;

    public MediaTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "images"));
        File.Copy(Path.Combine(Repo.Assets, "images", "gaze-ring.png"), Path.Combine(_assets, "images", "still.png"));
        File.WriteAllText(Path.Combine(_assets, "images", "notes.png"), "not an image");
        // 32 × 8 pixels: red on the left half, blue on the right.
        File.Copy(Path.Combine(Repo.Root, "tests", "Lectern.Tests", "Content", "Fixtures", "red-blue.jpg"), Path.Combine(_assets, "images", "photo.jpg"));
        _t = new TestRuntime(assetDirectory: _assets);
    }

    public void Dispose()
    {
        // The runtime and its world go first, so the folder they read from is deleted last.
        _t.Dispose();
        _t.World.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    JpegViewer Viewer(string filename, bool bothSpheres = true)
    {
        JpegViewer? viewer = null;
        _t.NewScene("Overlook", s =>
        {
            // Both spheres start with this one material, so the test that finds two different
            // materials shows that the viewer separated them.
            var shared = new Material();
            MeshRenderer Sphere(string name)
            {
                var r = s.CreateNode(name).Add<MeshRenderer>();
                r.mesh = Primitives.Get("SkyDome");
                r.material = shared;
                return r;
            }
            viewer = s.CreateNode("Viewer").Add<JpegViewer>();
            viewer.filename = filename;
            viewer.leftSphere = Sphere("LeftEye");
            if (bothSpheres) viewer.rightSphere = Sphere("RightEye");
        });
        return viewer!;
    }

    [Fact]
    public void The_image_shows_on_both_eye_spheres_each_with_its_own_material()
    {
        var viewer = Viewer("images/still.png");
        _t.Frames(1);
        Assert.NotNull(viewer.frame);
        Assert.Same(viewer.frame, viewer.leftSphere!.material.mainTexture);
        Assert.Same(viewer.frame, viewer.rightSphere!.material.mainTexture);
        Assert.NotSame(viewer.leftSphere.material, viewer.rightSphere.material);
    }

    [Fact]
    public void A_JPEG_photo_shows_decoded_on_the_spheres()
    {
        var viewer = Viewer("images/photo.jpg");
        _t.Frames(1);
        var frame = viewer.frame!;
        Assert.Same(frame, viewer.leftSphere!.material.mainTexture);
        Assert.Equal((32, 8), (frame.Width, frame.Height));
        (int R, int G, int B) At(int x, int y) { int i = (y * 32 + x) * 4; return (frame.Pixels![i], frame.Pixels[i + 1], frame.Pixels[i + 2]); }
        // Pixels are four bytes each, row by row, so (4, 4) starts at byte (4 × 32 + 4) × 4 = 528.
        // Both samples lie well away from the colour edge at x = 16, and the wide limits allow for
        // JPEG loss.
        Assert.True(At(4, 4) is { R: > 200, G: < 60, B: < 60 }, $"left {At(4, 4)}");
        Assert.True(At(27, 4) is { R: < 60, G: < 60, B: > 200 }, $"right {At(27, 4)}");
    }

    [Fact]
    public void An_image_from_a_download_is_read_as_PNG_or_JPEG_and_anything_else_is_refused_by_name()
    {
        var jpeg = File.ReadAllBytes(Path.Combine(_assets, "images", "photo.jpg"));
        var png = File.ReadAllBytes(Path.Combine(_assets, "images", "still.png"));
        Assert.Equal(32, Texture.FromImage("photo", jpeg).Width);
        Assert.NotNull(Texture.FromImage("still", png).Png);
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromImage("notes.png", "not an image"u8.ToArray()));
        Assert.Equal("notes.png is not a PNG or JPEG image", e.Message);
        // Forty bytes keep the start of a real JPEG but not its picture, so a damaged image must
        // raise the same exception type as an unknown format.
        Assert.Throws<InvalidDataException>(() => Texture.FromImage("cut.jpg", jpeg[..40]));
    }

    [Fact]
    public void A_missing_image_shows_nothing_and_a_missing_sphere_leaves_the_other_showing()
    {
        var missing = Viewer("images/nowhere.png");
        _t.Frames(2);
        Assert.Null(missing.frame);
        Assert.Null(missing.leftSphere!.material.mainTexture);

        var one = Viewer("images/still.png", bothSpheres: false);
        _t.Frames(2);
        Assert.Same(one.frame, one.leftSphere!.material.mainTexture);
        // A missing file is not an error on this path, unlike a file that exists but holds no
        // image, or a failed streaming load.
        Assert.DoesNotContain(_t.Log_.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_resource_of_that_name_that_is_no_image_is_an_error()
    {
        Viewer("images/notes.png");
        _t.Frames(1);
        var error = Assert.Single(_t.Log_.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("images/notes.png cannot be shown: it is not a PNG image", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_streaming_load_reads_the_image_through_the_archive_form_and_logs_a_failure()
    {
        var viewer = Viewer("images/nowhere.png");
        _t.Frames(1);
        viewer.filename = "images/still.png";
        // The image comes from viewer.filename: both loads pass the same argument, yet one
        // succeeds and the other fails. The first name has no file, so the frame seen afterwards
        // can only come from this routine.
        var routine = viewer.StartRoutine(viewer.LoadStreamingAsset("ignored"));
        Until(() => routine.IsDone);
        Assert.NotNull(viewer.frame!.Png);
        Assert.Equal(128, viewer.frame.Width);
        // The texture reaches the sphere materials by the frame after the load, so one more frame
        // runs before they are checked.
        _t.Frames(1);
        Assert.Same(viewer.frame, viewer.rightSphere!.material.mainTexture);

        var kept = viewer.frame;
        viewer.filename = "images/gone.png";
        routine = viewer.StartRoutine(viewer.LoadStreamingAsset("ignored"));
        Until(() => routine.IsDone);
        Assert.Same(kept, viewer.frame);
        Assert.Contains(_t.Log_.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("gone.png", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps frames until the load is done, for at most 20 seconds of real time, so a load that
    /// hangs fails the test instead of looping forever.
    /// </summary>
    void Until(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the load did not finish");
            _t.Frames(1);
        }
    }

    /// <summary>
    /// Row one turns 40 frames × 0.05 s × 90 degrees = 180. Row two has a zero axis, which must
    /// leave the node still rather than produce an invalid rotation.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 90f, 2f, 180f)]
    [InlineData(0f, 0f, 0f, 90f, 2f, 0f)]
    public void A_rotator_turns_its_node_about_its_own_axis(float ax, float ay, float az, float speed, float seconds, float turned)
    {
        DuZORotator? rotator = null;
        _t.NewScene("Turning", s =>
        {
            var n = s.CreateNode("Ornament");
            n.Transform.LocalRotation = Rotation.FromEuler(90, 0, 0); // lying on its back: its own up points along +z
            rotator = n.Add<DuZORotator>();
            (rotator.axis, rotator.speed) = (new Vector3(ax, ay, az), speed);
        });
        // The node is tilted, so its own up is not the world's; a turn about the world's vertical
        // would move this vector and fail the distance check.
        var up = rotator!.Transform.Up;
        var forward = rotator.Transform.Forward;
        _t.Frames((int)(seconds / 0.05f), 0.05f);
        // About its own up axis, which does not move while its forward axis turns.
        Assert.True(Vector3.Distance(up, rotator.Transform.Up) < 1e-4f);
        // Rounding can push the dot product just past 1, where Acos returns NaN, hence the clamp.
        // The angle is unsigned, so the direction of the turn is not checked.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, rotator.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(turned, angle, 1);
    }
}
