using System.Numerics;
using Lectern.Device;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Device;

public sealed class MouseLookTests
{
    sealed class Rig : IDisposable
    {
        readonly TestRuntime _t = new();

        public Rig(bool withBody, Vector3 startEuler = default)
        {
            _t.NewScene("Look", s =>
            {
                Body = s.CreateNode("PlayerCameraRigs");
                Camera = s.CreateNode("Main Camera", Body);
                // Set before the component is added, since the look takes its base direction from
                // this rotation.
                Camera.Transform.LocalEulerAngles = startEuler;
                Look = Camera.Add<SimpleSmoothMouseLook2>();
                // Without a body the camera takes the yaw as well as the pitch.
                if (withBody) Look.characterBody = Body;
            });
        }

        public Node Body { get; private set; } = null!;
        public Node Camera { get; private set; } = null!;
        public SimpleSmoothMouseLook2 Look { get; private set; } = null!;

        public void Move(float x, float y, int frames)
        {
            // The axes are set anew for each frame because mouse motion lasts for one frame only.
            for (int i = 0; i < frames; i++)
            {
                _t.World.Input.SetAxis("Mouse X", x);
                _t.World.Input.SetAxis("Mouse Y", y);
                _t.World.Frame(1f / 60f);
            }
        }

        /// <summary>Pitch of the camera's view in degrees, positive upward.</summary>
        public float Elevation => MathF.Asin(Math.Clamp(Camera.Transform.Forward.Y, -1, 1)) * 180f / MathF.PI;

        public void Dispose() { _t.Dispose(); _t.World.Dispose(); }
    }

    [Theory]
    [InlineData(5f, 90f)]
    [InlineData(-5f, -90f)]
    public void The_default_vertical_clamp_stops_the_view_straight_up_or_down(float mouseY, float limit)
    {
        using var rig = new Rig(withBody: false);
        // While the mouse keeps moving, a frame may overshoot by its own motion (the clamp takes effect a
        // frame later); once it rests, the view stands at the vertical.
        rig.Move(0, mouseY, 200);
        // Frames at rest let the remaining smoothed motion run out. Without a clamp the 200 frames
        // would add up to 6000 degrees.
        rig.Move(0, 0, 60);
        Assert.InRange(rig.Elevation, limit - 0.5f, limit + 0.5f);
        // The arcsine gives the same elevation just short of the vertical and just past it; a
        // forward Z near zero bounds the error on both sides.
        Assert.InRange(rig.Camera.Transform.Forward.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void While_the_mouse_keeps_moving_the_view_passes_the_pitch_clamp_by_that_frame_s_motion_and_settles_on_it_at_rest()
    {
        using var rig = new Rig(withBody: false);
        rig.Look.clampInDegrees = new Vector2(360, 60);
        // A steady frame's motion is sensitivity 2 × smoothing 3 × 1 = 6 degrees: the clamp at 30 is applied after
        // the view has turned, so the view stands 6 degrees past it for as long as the motion goes on.
        rig.Move(0, 1, 40);
        Assert.InRange(rig.Elevation, 35.5f, 36.5f);
        rig.Move(0, 0, 60);
        Assert.InRange(rig.Elevation, 29.5f, 30.5f);
    }

    [Theory]
    [InlineData(90f, 45f)]
    [InlineData(360f, 135f)]
    public void A_horizontal_clamp_below_360_stops_the_turn_at_half_of_it(float clampX, float expected)
    {
        using var rig = new Rig(withBody: false);
        // A clamp of 90 allows 45 degrees to each side, which cuts the 135 degree turn short; 360
        // leaves it whole.
        rig.Look.clampInDegrees = new Vector2(clampX, 180);
        // The smoothing keeps the sum of the motion: 15 frames of 1.5 × sensitivity 2 × smoothing 3 turn 135 degrees in all.
        rig.Move(1.5f, 0, 15);
        rig.Move(0, 0, 60);
        var f = rig.Camera.Transform.Forward;
        // Yaw is zero along +Z and grows towards +X; it is compared in whole degrees.
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        Assert.Equal(expected, yaw, 0);
    }

    [Fact]
    public void Motion_is_smoothed_over_the_smoothing_frames()
    {
        using var rig = new Rig(withBody: false);
        // One frame of motion: a third of sensitivity × smoothing × delta reaches the angle at once.
        rig.Move(0, 1, 1);
        Assert.Equal(2f, rig.Elevation, 2);
        rig.Move(0, 0, 1);
        // The smoothed motion closes a third of its gap to zero, so it drops from 2 to 4/3 and the
        // angle reaches 3.33.
        Assert.Equal(2f + 2f * 2f / 3f, rig.Elevation, 2);
    }

    [Fact]
    public void Moving_right_turns_right_and_the_body_takes_the_yaw_when_set()
    {
        using (var rig = new Rig(withBody: false))
        {
            rig.Move(3, 0, 10);
            // Ten frames turn the view by about 145 degrees, short of the 180 where X would change
            // sign.
            Assert.True(rig.Camera.Transform.Forward.X > 0.3f);
            Assert.Equal(0f, rig.Elevation, 2);
        }
        using (var rig = new Rig(withBody: true))
        {
            rig.Move(3, 0.3f, 10);
            Assert.True(rig.Body.Transform.Forward.X > 0.3f);
            Assert.Equal(0f, rig.Body.Transform.Forward.Y, 4);
            // The camera itself only pitches.
            Assert.Equal(0f, rig.Camera.Transform.LocalEulerAngles.Y, 2);
            Assert.True(rig.Elevation > 5);
        }
    }

    [Fact]
    public void A_view_turned_by_something_else_stays_and_the_mouse_turns_on_from_there()
    {
        using var rig = new Rig(withBody: false);
        rig.Move(1, 0, 10);
        rig.Move(0, 0, 30);
        // A recentre or a held look turns the view to face +x, between frames.
        rig.Camera.Transform.LookAt(rig.Camera.Transform.Position + Vector3.UnitX);
        rig.Move(0, 0, 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, rig.Camera.Transform.Forward) < 1e-3f, $"forward {rig.Camera.Transform.Forward}");
        // Turning right from there goes on past +x, toward -z, instead of springing back to where the mouse had been.
        rig.Move(1, 0, 5);
        rig.Move(0, 0, 30);
        var f = rig.Camera.Transform.Forward;
        Assert.True(f.X > 0.5f && f.Z < -0.1f, $"forward {f}");
    }

    [Fact]
    public void The_starting_direction_is_kept_as_the_base_of_the_look()
    {
        using var rig = new Rig(withBody: false, startEuler: new Vector3(0, 90, 0));
        rig.Move(0, 0, 2);
        // X holds the pitch and Y the yaw.
        Assert.Equal(new Vector2(0, 90), rig.Look.targetDirection);
        // A yaw of 90 degrees turns the forward direction from +Z to +X, and a resting mouse must
        // leave it there.
        Assert.True(Vector3.Distance(Vector3.UnitX, rig.Camera.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void The_older_mouse_look_records_its_direction_and_does_nothing_per_frame()
    {
        using var t = new TestRuntime();
        SimpleSmoothMouseLook look = null!;
        Node cam = null!;
        t.NewScene("Look", s =>
        {
            cam = s.CreateNode("Main Camera");
            cam.Transform.LocalEulerAngles = new Vector3(10, 30, 0);
            look = cam.Add<SimpleSmoothMouseLook>();
        });
        var before = cam.Transform.LocalRotation;
        t.World.Input.SetAxis("Mouse X", 5);
        t.Frames(3);
        // Rounded because angles read back from a rotation need not be exact.
        Assert.Equal(new Vector2(10, 30), look.targetDirection with { X = MathF.Round(look.targetDirection.X, 3), Y = MathF.Round(look.targetDirection.Y, 3) });
        Assert.Equal(before, cam.Transform.LocalRotation);
        Assert.Equal(new Vector2(360, 180), look.clampInDegrees);
        Assert.Equal(new Vector2(2, 2), look.sensitivity);
        Assert.Equal(new Vector2(3, 3), look.smoothing);
        t.World.Dispose();
    }
}
