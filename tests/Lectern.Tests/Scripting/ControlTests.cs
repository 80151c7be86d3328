/*
 * Tests the Kestrel scripting objects on a ScriptingStage, which owns the world and advances it in
 * frames of a chosen length. One class covers the input manager: keys are tapped, frames are run,
 * and recording triggers show which list fired. The other covers delayed level loads, folders that
 * pass messages on, transform resets and the speed limiter. Messages are sent by calling the
 * Kestrel_Object methods directly, and time passes only when a test runs frames, so the delays in
 * the assertions can be counted exactly.
 */
using System.Numerics;
using Lectern.Runtime;
using Lectern.Scripting;
using Lectern.Tests.Flow;

namespace Lectern.Tests.Scripting;

/// <summary>
/// Each test gets a manager with one recording trigger per button list. The manager is left
/// disabled, so a test that expects presses to count must call Kestrel_Object_Enable first.
/// </summary>
public sealed class InputManagerTests : IDisposable
{
    readonly ScriptingStage _stage = new();
    readonly Kestrel_InputManager _input;
    readonly RecordingTrigger _one, _two;

    public InputManagerTests()
    {
        _input = _stage.Add<Kestrel_InputManager>("Input");
        _one = _stage.Add<RecordingTrigger>("One");
        _two = _stage.Add<RecordingTrigger>("Two");
        _input.TriggeredOnButtonOne = [_one];
        _input.TriggeredOnButtonTwo = [_two];
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/>, tapping <paramref name="key"/> in the frames listed; returns the frames whose press was accepted.</summary>
    List<int> Press(int frames, float dt, Key key, params int[] pressed)
    {
        // Frames are numbered from 1. A press counts as accepted when the trigger on list one has
        // recorded more calls after the frame than before it, which works for any key because both
        // kinds of press fire that list.
        var accepted = new List<int>();
        for (int f = 1; f <= frames; f++)
        {
            int before = _one.Triggers.Count;
            if (pressed.Contains(f)) _stage.World.Input.Tap(key);
            _stage.Frames(1, dt);
            if (_one.Triggers.Count > before) accepted.Add(f);
        }
        return accepted;
    }

    [Theory]
    // frames of 0.1 s: presses 0.3 s and 0.6 s after the first; the second falls inside the suppression
    [InlineData(0.1f, 0.5f, new[] { 1, 4, 7 }, new[] { 1, 7 })]
    // frames of 0.25 s: a press exactly at last click + suppression is ignored, the next frame's is not
    [InlineData(0.25f, 0.5f, new[] { 1, 3, 4 }, new[] { 1, 4 })]
    [InlineData(0.1f, 0f, new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]
    public void Presses_inside_the_suppression_window_are_ignored(float dt, float suppression, int[] pressed, int[] accepted)
    {
        _input.ClickSuppression = suppression;
        // The window runs from the last accepted press, and an ignored one does not restart it. In
        // the first case frame 7 comes 0.3 s after the ignored press of frame 4 but 0.6 s after
        // the accepted one of frame 1, so it counts.
        _input.Kestrel_Object_Enable([]);
        Assert.Equal(accepted, Press(8, dt, Key.Space, pressed));
    }

    [Fact]
    public void A_manager_that_was_never_enabled_or_was_disabled_ignores_presses()
    {
        Assert.Empty(Press(3, 0.1f, Key.Mouse0, 1, 2, 3));
        _input.Kestrel_Object_Enable([]);
        Assert.Equal([1], Press(1, 0.1f, Key.Enter, 1));
        _input.Kestrel_Object_Disable([]);
        // The node is made active again so that an inactive node cannot be what stops the presses;
        // the disabled state has to do it.
        _input.Node.SetActive(true);
        Assert.Empty(Press(3, 0.1f, Key.Mouse0, 1, 2, 3));
    }

    /// <summary>A trigger that writes its node's name into a journal shared by several.</summary>
    sealed class JournalTrigger : Kestrel_Trigger
    {
        /// <summary>
        /// Each trigger starts with its own list, which the test replaces with a shared one so that
        /// the order across triggers can be read.
        /// </summary>
        public List<string> Journal = new();
        public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters) { Journal.Add(Node.Name); base.Kestrel_Object_Trigger(parameters); }
    }

    [Fact]
    public void A_secondary_press_fires_button_one_then_button_two()
    {
        var journal = new List<string>();
        JournalTrigger Journal(string name) { var t = _stage.Add<JournalTrigger>(name); t.Journal = journal; return t; }
        _input.TriggeredOnButtonOne = [Journal("One.a"), Journal("One.b")];
        _input.TriggeredOnButtonTwo = [Journal("Two.a"), Journal("Two.b")];
        _input.Kestrel_Object_Enable([]);
        _stage.World.Input.Tap(Key.Mouse1);
        // ClickSuppression is left at its default here, and the second tap follows one frame
        // later, so the test also needs that default to be shorter than a frame.
        _stage.Frames(1);
        Assert.Equal(["One.a", "One.b", "Two.a", "Two.b"], journal);
        // A primary press fires list one alone.
        _stage.World.Input.Tap(Key.Mouse0);
        _stage.Frames(1);
        Assert.Equal(["One.a", "One.b", "Two.a", "Two.b", "One.a", "One.b"], journal);
    }

    [Theory]
    [InlineData("primary then secondary")]
    [InlineData("secondary then secondary")]
    public void A_secondary_press_inside_the_suppression_window_fires_neither_list(string order)
    {
        _input.ClickSuppression = 0.5f;
        _input.Kestrel_Object_Enable([]);
        // The first press opens the window at frame 1. The second comes in frame 4, 0.3 s later
        // and inside the 0.5 s; the third comes in frame 8, 0.7 s after the first. It is only 0.4
        // s after the ignored press, so this again shows that ignored presses do not extend the
        // window.
        _stage.World.Input.Tap(order.StartsWith("primary", StringComparison.Ordinal) ? Key.Mouse0 : Key.Mouse1);
        _stage.Frames(1, 0.1f);
        // Counts are taken after the opening press, because a primary one fires list one alone and
        // a secondary one fires both.
        var before = (_one.Triggers.Count, _two.Triggers.Count);
        _stage.Frames(2, 0.1f);
        _stage.World.Input.Tap(Key.Mouse1);
        _stage.Frames(1, 0.1f);
        Assert.Equal(before, (_one.Triggers.Count, _two.Triggers.Count));
        // Once the window has passed, the same press fires both.
        _stage.Frames(3, 0.1f);
        _stage.World.Input.Tap(Key.Mouse1);
        _stage.Frames(1, 0.1f);
        Assert.Equal((before.Item1 + 1, before.Item2 + 1), (_one.Triggers.Count, _two.Triggers.Count));
    }
}

/// <summary>
/// Each test sets up its own object on the shared stage or replaces the stage's scene with one
/// built in code.
/// </summary>
public sealed class ControlTests : IDisposable
{
    readonly ScriptingStage _stage = new();
    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Two_delayed_loads_are_scheduled_and_the_first_replaces_the_scene()
    {
        var loads = 0;
        // The callback runs when the scene source builds "Next", so loads counts real loads and
        // not requests.
        _stage.World.SceneSource = new CodeScenes(("Next", _ => loads++));
        var loader = _stage.Add<Kestrel_LoadLevel>("Door");
        loader.LevelName = "Next";
        loader.DelayS = 2;

        loader.Kestrel_Object_Trigger([]);
        _stage.Frames(10, 0.1f);
        loader.Kestrel_Object_Trigger([]);
        // A second trigger adds another pending call and leaves the first in place. They fall due
        // at 2 s and 3 s after the first trigger.
        Assert.Equal((Kestrel_Object_State.Triggered, 2), (loader.Kestrel_State, _stage.World.DelayedCalls.Count));

        // Nine frames reach 1.9 s, just before the first load is due, and two more reach 2.1 s,
        // just after it. The 20 frames at the end pass the 3 s mark of the second.
        _stage.Frames(9, 0.1f);
        Assert.Equal("Scripting", _stage.World.Scene.Name);
        _stage.Frames(2, 0.1f);
        Assert.Equal(("Next", 1), (_stage.World.Scene.Name, loads));
        // The second load went with the scene that scheduled it.
        _stage.Frames(20, 0.1f);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Nested_folders_hand_every_message_to_the_inner_objects_twice_after_changing_their_own_node()
    {
        var journal = new List<string>();
        Kestrel_ObjectFolder? outer = null;
        _stage.Runtime.NewScene("Folders", s =>
        {
            outer = s.CreateNode("Outer").Add<Kestrel_ObjectFolder>();
            var a = s.CreateNode("A", outer.Node).Add<JournalObject>();
            var inner = s.CreateNode("Inner", outer.Node).Add<Kestrel_ObjectFolder>();
            var b = s.CreateNode("B", inner.Node).Add<JournalObject>();
            // B starts inactive and must still be listed and sent messages.
            b.Node.ActiveSelf = false;
            a.Journal = b.Journal = journal;
            a.NoteActivity = true;
        });
        // The outer folder lists objects at any depth, so it holds B as well as Inner. B therefore
        // hears each message twice, once from the outer folder and once through Inner, while A
        // hears it once.
        Assert.Equal(["A", "Inner", "B"], outer!.Objects.Select(o => o.Name));

        outer.Node.SetActive(false);
        // The folder activates its own node before passing the message on. The disable further
        // down leaves that node inactive.
        outer.Kestrel_Object_Enable(["x"]);
        // A, directly under the folder, is already in view when its enable arrives.
        Assert.Equal(["A.Enable (in view)", "B.Enable", "B.Enable"], journal);
        Assert.True(outer.Node.ActiveSelf);

        journal.Clear();
        outer.Kestrel_Object_ResetState([]);
        outer.Kestrel_Object_Disable([]);
        Assert.Equal(["A.Reset", "B.Reset", "B.Reset", "A.Disable", "B.Disable", "B.Disable"], journal);
        Assert.Equal((Kestrel_Object_State.Disabled, false), (outer.Kestrel_State, outer.Node.ActiveSelf));
    }

    [Fact]
    public void Reset_restores_the_recorded_transforms_except_children_inactive_when_recorded()
    {
        Kestrel_ObjectResetTransforms? reset = null;
        Node? child = null, hidden = null;
        _stage.Runtime.NewScene("Reset", s =>
        {
            var root = s.CreateNode("Swing");
            root.Transform.Position = new Vector3(1, 0, 0);
            child = s.CreateNode("Seat", root);
            child.Transform.LocalPosition = new Vector3(0, -1, 0);
            hidden = s.CreateNode("Rope", root);
            // Rope is inactive while the scene is built, before the component records transforms,
            // which is why the reset must leave its later position alone.
            hidden.ActiveSelf = false;
            reset = root.Add<Kestrel_ObjectResetTransforms>();
        });
        var root = reset!.Node;
        root.Transform.Position = new Vector3(5, 5, 5);
        root.Transform.LocalRotation = Rotation.FromEuler(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        child!.Transform.Position = Vector3.Zero;
        hidden!.Transform.LocalPosition = new Vector3(9, 9, 9);

        // The state is set by hand so that its return to Init can be seen.
        reset.Kestrel_State = Kestrel_Object_State.Enabled;
        reset.Kestrel_Object_ResetState([]);

        Assert.Equal(new Vector3(1, 0, 0), root.Transform.Position);
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
        // The seat's local offset (0, -1, 0) under the restored root at (1, 0, 0) gives (1, -1,
        // 0), which holds only if the root's rotation and scale were restored too. The tolerance
        // allows for rounding.
        Assert.True(Vector3.Distance(new Vector3(1, -1, 0), child.Transform.Position) < 1e-5f);
        Assert.Equal(new Vector3(9, 9, 9), hidden.Transform.LocalPosition);
        Assert.Equal(Kestrel_Object_State.Init, reset.Kestrel_State);
        Assert.False(hidden.ActiveSelf);
    }

    [Theory]
    [InlineData(10f, 12f, 10f, true)]
    [InlineData(10f, 10f, 10f, false)]
    [InlineData(0f, 3f, 0f, true)]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(-2f, 3f, 0f, true)]  // a negative maximum is taken as 0
    [InlineData(-2f, 0f, 0f, false)] // a resting body stays at rest, its speed a number
    public void The_limiter_caps_the_speed_each_frame_keeping_the_direction(float maximum, float speed, float after, bool limiting)
    {
        var limiter = _stage.Add<Kestrel_VelocityLimiter>("Orb");
        var body = limiter.Node.Add<RigidBody>();
        // With gravity off, the limiter is what can change the speed between setting it and
        // reading it.
        body.useGravity = false;
        limiter.MaximumVelocity = maximum;
        // The direction is (0.6, 0, 0.8). At speed 12 the velocity is (7.2, 0, 9.6), and a maximum
        // of 10 brings it to (6, 0, 8).
        var direction = Vector3.Normalize(new Vector3(3, 0, 4));
        // One frame passes first so that the limiter has started before the body is given its
        // speed.
        _stage.Frames(1);
        body.velocity = direction * speed;

        _stage.Frames(1);

        Assert.Equal(after, body.velocity.Length(), 1e-5f);
        // Direction is compared only for a moving body, since normalising a zero vector gives
        // values that are not numbers.
        if (after > 0) Assert.True(Vector3.Distance(direction, Vector3.Normalize(body.velocity)) < 1e-6f);
        // The limiter reports the speed it measured before capping, so 12 is expected here even
        // when the body leaves the frame at 10.
        Assert.Equal((speed, limiting), (MathF.Round(limiter.__velocity, 4), limiter.__limiting));
        _stage.Frames(2);
        var at = limiter.Node.Transform.Position;
        // Adding the components makes one check serve for all three, because a NaN or an infinity
        // in any of them makes the sum non-finite.
        Assert.True(float.IsFinite(at.X + at.Y + at.Z) && float.IsFinite(body.velocity.Length()), $"{at} {body.velocity}");
    }
}
