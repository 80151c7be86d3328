/*
 * Points a camera at items built by GazeStage, runs frames and checks what VREventSystem reports
 * and how it draws its cursor. Gaze work is done per physics step: the first step on a new item
 * just records it, and hover and Select follow on each later step while it stays in view. The
 * stage collects widget events and counts hovers and deselects, so most tests settle the gaze,
 * clear or note those records, move the aim and compare the difference. The last class checks that
 * stored reader options are applied when the system starts.
 */
using System.Numerics;
using GazeInput;
using Lectern.Runtime;

namespace Lectern.Tests.Interaction;

public sealed class GazeEventSystemTests
{
    /// <summary>
    /// Both places are five units ahead of the camera, with B three units to the side so that a ray
    /// at one item misses the other.
    /// </summary>
    static readonly Vector3 A = new(0, 0, 5), B = new(3, 0, 5);

    /// <summary>
    /// Picks out one node's events in the order they came. The result is a copy, so clearing the
    /// stage's list later does not change it.
    /// </summary>
    static List<WidgetEvent> EventsOf(GazeStage s, string node) => s.Events.Where(e => e.node == node).Select(e => e.kind).ToList();

    [Fact]
    public void An_item_is_hovered_and_selected_from_the_second_physics_step_on()
    {
        using var s = new GazeStage(build: st => st.Item("A", A));
        s.Aim(A);

        // The first step makes A the current item but sends nothing. Each of the three steps after
        // it sends one Select, so Select repeats for as long as the gaze rests.
        s.Frames(1);
        Assert.Equal("A", s.Gaze.CurrentInteractible?.Node.Name);
        Assert.Empty(s.Events);
        Assert.Equal(0, s.HoverCount);

        s.Frames(3);
        Assert.Equal(new[] { WidgetEvent.Select, WidgetEvent.Select, WidgetEvent.Select }, EventsOf(s, "A"));
        Assert.Equal(3, s.HoverCount);
    }

    [Fact]
    public void Hover_select_and_the_ray_hit_come_once_per_physics_step_however_long_the_frame()
    {
        // StepCounter lets the test count the physics steps that really ran, so it does not have
        // to work them out from the frame times.
        using var s = new GazeStage(build: st => { st.Item("A", A); st.Scene.CreateNode("Steps").Add<StepCounter>(); });
        s.Aim(A);
        // Two frames take the gaze past the silent first step on A; from here on each step should
        // give exactly one hover, one event and one hit.
        s.Frames(2);
        var steps = s.Scene.FindActive("Steps")!.Get<StepCounter>()!;
        int hits = 0;
        s.Gaze.OnRaycasthit += _ => hits++;
        var seen = new List<int>();
        // Short frames may pass without a physics step and long ones may hold several. Work tied
        // to frames instead of steps would break the equalities in the loop.
        foreach (var dt in new[] { 0.05f, 0.01f, 0.005f, 0.005f, 0.07f, 0.02f })
        {
            int steps0 = steps.Count, hovers0 = s.HoverCount, events0 = s.Events.Count, hits0 = hits;
            s.World.Frame(dt);
            int n = steps.Count - steps0;
            seen.Add(n);
            Assert.Equal(n, s.HoverCount - hovers0);
            Assert.Equal(n, s.Events.Count - events0);
            Assert.Equal(n, hits - hits0);
        }
        // These two checks guard the test itself: without a frame of no steps and one of several,
        // the equal counts above would prove little.
        Assert.Contains(0, seen);
        Assert.Contains(seen, n => n >= 2);
    }

    [Fact]
    public void A_cursor_image_set_over_one_item_is_put_back_when_the_gaze_moves_straight_to_another()
    {
        using var s = new GazeStage(build: st => { st.Item("A", A); st.Item("B", B); });
        s.Aim(A);
        s.Frames(3);
        var arrow = CodeTemplates.MakeSprite("arrow");
        s.Gaze.SetCursor(arrow);
        // The custom image has to survive further hovering over A, otherwise its return to the
        // default later would mean nothing.
        s.Frames(1);
        Assert.Same(arrow, s.Gaze.cursorImage!.sprite);

        s.Aim(B);
        // The first frame leaves A and the second hovers B; after both, the default image must be
        // back although the gaze met no empty space between.
        s.Frames(2);
        Assert.Same(s.Gaze.defaultCrosshair, s.Gaze.cursorImage!.sprite);
    }

    [Fact]
    public void Looking_from_A_to_B_deselects_A_then_selects_B()
    {
        using var s = new GazeStage(build: st => { st.Item("A", A); st.Item("B", B); });
        s.Aim(A);
        s.Frames(3);
        s.Events.Clear();
        int hovers = s.HoverCount;

        s.Aim(B);
        // The step that changes items belongs to A's farewell alone: A gets its Deselect, B gets
        // nothing yet and the hover count stands still.
        s.Frames(1);
        Assert.Equal(new[] { WidgetEvent.Deselect }, EventsOf(s, "A"));
        Assert.Empty(EventsOf(s, "B"));
        Assert.Equal(1, s.DeselectCount);
        Assert.Equal(hovers, s.HoverCount);

        s.Frames(2);
        Assert.Equal(new[] { WidgetEvent.Select, WidgetEvent.Select }, EventsOf(s, "B"));
        // A's list still holds just the one Deselect, so the later steps on B did not send it
        // again.
        Assert.Single(EventsOf(s, "A"));
        Assert.Equal(hovers + 2, s.HoverCount);
    }

    [Fact]
    public void A_plain_collider_sends_no_deselect_and_rests_the_cursor_facing_the_camera()
    {
        using var s = new GazeStage(build: st => { st.Item("A", A); st.Plain("Wall", B); });
        s.Aim(A);
        s.Frames(3);
        var arrow = CodeTemplates.MakeSprite("arrow");
        s.Gaze.SetCursor(arrow);
        s.Events.Clear();

        s.Aim(B);
        s.Frames(1);
        Assert.Null(s.Gaze.CurrentInteractible);
        // The last item is kept while the gaze is on a plain collider. That is why no Deselect is
        // sent and why returning to A below can resume at once.
        Assert.Equal("A", s.Gaze.LastInteractible?.Node.Name);
        Assert.Empty(s.Events);
        Assert.Equal(0, s.DeselectCount);
        var cursor = s.Gaze.cursor!.Transform;
        // The rest position is one unit ahead within the canvas at normal size, not the point
        // where the ray met the wall.
        Assert.Equal(new Vector3(0, 0, 1), cursor.LocalPosition);
        Assert.Equal(Vector3.One, cursor.LocalScale);
        // Facing the camera: its face, seen along its forward axis, looks along the gaze.
        Assert.True(Vector3.Dot(cursor.Forward, s.Camera.Transform.Forward) > 0.9999f);
        Assert.Same(arrow, s.Gaze.cursorImage!.sprite);

        // The custom image outlasts the first step on the wall and gives way to the default ring
        // on the second.
        s.Frames(1);
        Assert.Same(CodeTemplates.Ring, s.Gaze.cursorImage!.sprite);

        // Coming straight back resumes hovering without a new first step.
        s.Aim(A);
        s.Frames(1);
        Assert.Equal(new[] { WidgetEvent.Select }, EventsOf(s, "A"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Looking_at_nothing_deselects_once_hides_the_fill_and_hides_the_cursor_only_without_classic_cursor(bool classicCursor, bool cursorShown)
    {
        using var s = new GazeStage(g => g.classicCursor = classicCursor, st => st.Item("A", A));
        s.Aim(A);
        s.Frames(3);
        // A look time other than zero is put in by hand so that its reset can be seen.
        s.Gaze.lookTime = 0.7f;
        s.Events.Clear();

        s.AimAtNothing();
        // Three frames are run to show that the Deselect comes once and is not repeated for as
        // long as nothing is hit.
        s.Frames(3);
        Assert.Equal(new[] { WidgetEvent.Deselect }, EventsOf(s, "A"));
        Assert.Equal(1, s.DeselectCount);
        Assert.Equal(0f, s.Gaze.lookTime);
        Assert.Null(s.Gaze.CurrentInteractible);
        // Unlike a plain collider, empty space also clears the last item.
        Assert.Null(s.Gaze.LastInteractible);
        Assert.False(s.Gaze.crosshairFillObj!.ActiveSelf);
        Assert.Equal(cursorShown, s.Gaze.cursor!.ActiveSelf);
    }

    /// <summary>
    /// The dwell share is clickDelay divided by autoClickTime, here 1 / 2 = 0.5. A look time of 1.2
    /// gives 1.2 - 0.5 = 0.7, while 0 would give -0.5 and 3 would give 2.5, so these are held to 0
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.2f, 0.7f)]
    [InlineData(3f, 1f)]
    public void The_simple_fill_shows_look_time_less_the_dwell_share(float lookTime, float expected)
    {
        using var s = new GazeStage(g => { g.fillAnimation = CrosshairType.Simple; g.clickDelay = 1; g.autoClickTime = 2; });
        s.Frames(1);
        Assert.Equal("Radial0", s.Gaze.crosshairFillObj!.Name);
        s.Gaze.lookTime = lookTime;
        s.Frames(1);
        Assert.Equal(expected, s.Gaze._imageFill!.fillAmount, 5);
    }

    /// <summary>
    /// One frame is enough for set-up to finish. The fill node's name shows which template was
    /// chosen, and the remaining checks hold for all four types except the fill image, which exists
    /// for Simple alone.
    /// </summary>
    [Theory]
    [InlineData(CrosshairType.Radial, "Radial 1")]
    [InlineData(CrosshairType.RadialSimple, "Radial 2")]
    [InlineData(CrosshairType.Simple, "Radial0")]
    [InlineData(CrosshairType.Shrink, "Radial 3")]
    public void Set_up_builds_the_cursor_under_the_camera_with_the_chosen_fill(CrosshairType type, string template)
    {
        using var s = new GazeStage(g => { g.fillAnimation = type; g.scale = 0.25f; });
        s.Frames(1);
        var canvas = s.Gaze.crosshairCanvas!;
        Assert.Same(s.Camera, canvas.Parent);
        Assert.Equal(new Vector3(0, 0, 1), canvas.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.25f), canvas.Transform.LocalScale);
        Assert.Equal("Crosshair", s.Gaze.cursor!.Tag);
        Assert.Same(CodeTemplates.Ring, s.Gaze.defaultCrosshair);
        Assert.Equal(template, s.Gaze.crosshairFillObj!.Name);
        Assert.Same(s.Gaze.cursor, s.Gaze.crosshairFillObj.Parent);
        Assert.Equal(type == CrosshairType.Simple, s.Gaze._imageFill != null);
        Assert.NotNull(s.Gaze.crosshairAnimator);
        Assert.NotNull(s.Gaze.fillAnimator);
        Assert.False(s.Gaze.autoClick);
        // Set-up recentres the headset once; a second call would shift the reader's view again.
        Assert.Equal(1, s.World.Headset.RecenterCount);
        Assert.Equal(new[] { "VREventSystem Setup", "VREventSystem Setup End" }, s.Log.Where(l => l.StartsWith("VREventSystem Setup", StringComparison.Ordinal)));
        // The remote log is filtered by prefix and compared in full, so both the order of these
        // lines and the absence of others with that prefix are checked.
        Assert.Equal(new[] { "VREventSystem Start", "VREventSystem Camera: " + s.Camera.Transform, "VREventSystem EventS: " + s.Gaze.eventSystem },
            s.RemoteLog.Where(l => l.StartsWith("VREventSystem ", StringComparison.Ordinal)));
        Assert.NotNull(s.Gaze.eventSystem);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cursor_sits_on_a_hovered_item_scaled_by_its_icon_scale_unless_the_item_keeps_it_still(bool enlargeIcon)
    {
        // The item is a little off the axis so that the x and y of the hit differ from zero and a
        // cursor left at the centre would be noticed.
        var off = new Vector3(0.2f, 0.1f, 5);
        using var s = new GazeStage(g => { g.distance_scaler = 3; g.distance_val = 0.8f; }, st => st.Item("A", off));
        var item = s.Scene.FindActive("A")!.Get<VRInteractiveItem>()!;
        item.iconScale = 0.5f;
        item.enlargeIcon = enlargeIcon;
        s.AimAtNothing();
        s.Frames(1);
        s.Aim(off);
        s.Frames(3);
        var cursor = s.Gaze.cursor!.Transform;
        if (enlargeIcon)
        {
            // The width and height come from distance_scaler times iconScale, 3 * 0.5 = 1.5, and
            // the depth scale is zero.
            Assert.Equal(new Vector3(1.5f, 1.5f, 0), cursor.LocalScale);
            Assert.Equal(0.8f, cursor.LocalPosition.Z, 5);
            // The ray to the item's centre meets its front face, 4.5 m ahead.
            var hit = off * (4.5f / 5f);
            // With the camera at the origin the hit is at (0.18, 0.09, 4.5), nine tenths of the
            // way to the item's centre.
            Assert.True(Vector3.Distance(hit, s.Gaze.crosshairLocation) < 1e-4f, $"hit at {s.Gaze.crosshairLocation}");
            // Only the depth moves off the hit point: x and y stay where the hit put them.
            var local = s.Gaze.crosshairCanvas!.Transform.InverseTransformPoint(hit);
            Assert.Equal(local.X, cursor.LocalPosition.X, 3);
            Assert.Equal(local.Y, cursor.LocalPosition.Y, 3);
        }
        else
        {
            // An item that does not enlarge the icon leaves the cursor at its rest place and size,
            // so neither distance setting has an effect.
            Assert.Equal(Vector3.One, cursor.LocalScale);
            Assert.Equal(new Vector3(0, 0, 1), cursor.LocalPosition);
        }
    }

    [Theory]
    [InlineData(true, 0.5f, 2f)]
    [InlineData(false, 1f, 0.5f)]
    public void The_animators_follow_the_dwell_times_and_the_fill_shows_once_the_click_delay_has_passed(bool growAnim, float clickDelay, float autoClickTime)
    {
        using var s = new GazeStage(g => { g.growAnim = growAnim; g.clickDelay = clickDelay; g.autoClickTime = autoClickTime; }, st => st.Item("A", A));
        s.Frames(1);
        // The fill animator's speed is 2 / autoClickTime, so 2 s gives 1 and 0.5 s gives 4. The
        // crosshair animator runs at 1 / clickDelay, so 0.5 s gives 2, or stands still when
        // growAnim is off.
        Assert.Equal(2f / autoClickTime, s.Gaze.fillAnimator!.speed, 5);
        Assert.Equal(growAnim ? 1f / clickDelay : 0f, s.Gaze.crosshairAnimator!.speed, 5);

        s.Gaze.autoClick = true;
        s.Aim(A);
        s.Frames(2);
        var fill = s.Gaze.crosshairFillObj!;
        // The look time is read before each frame, so the fill must be hidden up to and including
        // the click delay. One more frame after the loop acts on the time that has passed it.
        while (s.Gaze.lookTime <= clickDelay)
        {
            Assert.False(fill.ActiveSelf, $"fill shown at look time {s.Gaze.lookTime}");
            s.Frames(1);
        }
        var animator = s.Gaze.crosshairAnimator!;
        // Puts the animator in another state first, so that finding it in Start after the frame
        // shows the gaze system restarted it and not that it was left there.
        animator.Play("Idle");
        s.Frames(1);
        Assert.True(fill.ActiveSelf);
        Assert.Equal(growAnim, animator.IsPlaying);
        if (growAnim) Assert.Equal("Start", animator.CurrentState);
    }

    [Fact]
    public void The_simple_fill_is_left_shown_through_the_dwell()
    {
        using var s = new GazeStage(g => g.fillAnimation = CrosshairType.Simple, st => st.Item("A", A));
        s.Frames(1);
        s.Gaze.autoClick = true;
        s.Aim(A);
        var fill = s.Gaze.crosshairFillObj!;
        var amounts = new List<float>();
        // The limit of 200 frames makes a dwell that does not end fail at the check after the
        // loop.
        for (int i = 0; i < 200 && !s.Gaze.clicking; i++)
        {
            s.Frames(1);
            // The other fill in these tests is hidden until the click delay has passed; this one
            // stays visible and shows the wait by its amount, from 0 at first to nearly 1 at the
            // click.
            Assert.True(fill.ActiveSelf, $"hidden at look time {s.Gaze.lookTime}");
            amounts.Add(s.Gaze._imageFill!.fillAmount);
        }
        Assert.True(s.Gaze.clicking);
        Assert.Equal(0f, amounts[0]);
        Assert.InRange(amounts[^1], 0.9f, 1f);
    }

    [Fact]
    public void Cursor_distance_is_one_without_a_last_item_and_the_camera_distance_with_one()
    {
        using var s = new GazeStage(build: st => st.Item("A", A));
        s.AimAtNothing();
        s.Frames(1);
        Assert.Equal(1f, s.Gaze.CursorDistance());
        s.Aim(A);
        s.Frames(1);
        // The distance is measured to the item's centre, 5 units away, and not to the hit on its
        // front face at 4.5. One frame on A is enough to make it the last item.
        Assert.Equal(5f, s.Gaze.CursorDistance(), 4);
    }

    [Fact]
    public void Set_cursor_with_no_sprite_changes_nothing_and_reset_restores_the_set_up_sprite()
    {
        using var s = new GazeStage();
        s.Frames(1);
        // A null sprite is ignored and does not blank the cursor.
        s.Gaze.SetCursor(null);
        Assert.Same(CodeTemplates.Ring, s.Gaze.cursorImage!.sprite);
        var arrow = CodeTemplates.MakeSprite("arrow");
        // The material is supplied here so the test can see that its texture follows the sprite,
        // both when one is set and when the default is restored.
        s.Gaze.dd_ReticleMaterial = new Material();
        s.Gaze.SetCursor(arrow);
        Assert.Same(arrow, s.Gaze.cursorImage.sprite);
        Assert.Same(arrow.Texture, s.Gaze.dd_ReticleMaterial.mainTexture);
        Assert.Contains("SetCursor: arrow", s.Log);
        s.Gaze.ResetCursor();
        Assert.Same(CodeTemplates.Ring, s.Gaze.cursorImage.sprite);
        Assert.Same(CodeTemplates.Ring.Texture, s.Gaze.dd_ReticleMaterial.mainTexture);
    }

    [Fact]
    public void A_second_instance_in_a_scene_disables_itself_and_the_next_scene_takes_over()
    {
        using var s = new GazeStage();
        // The scene is already live, so the new component wakes within Add and finds the first one
        // in place. It is disabled before another frame runs.
        var second = s.Scene.CreateNode("Second").Add<VREventSystem>();
        Assert.False(second.Enabled);
        Assert.Same(s.Gaze, VREventSystem.GetCurrent());
        s.Frames(1);

        // The next scene needs its own camera with the MainCamera tag, because the old scene's
        // nodes go away when it is shown.
        var next = new Scene("Next", 1);
        var cam = next.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.Add<Camera>();
        var fresh = next.CreateNode("EventSystem").Add<VREventSystem>();
        s.World.Show(next);
        // Showing the next scene destroys the old system, which frees the current place for the
        // fresh one. The fresh one stays enabled, unlike the second instance above.
        Assert.True(s.Gaze.IsDestroyed);
        Assert.Same(fresh, VREventSystem.curEventSystem);
        Assert.True(fresh.Enabled);
        s.Frames(1);
        Assert.NotNull(fresh.cursor);
    }

    /// <summary>
    /// Builds one menu with widgets under an active UI node and two places that must be left alone:
    /// a menu that is itself inactive, and a button outside the UI layer. A widget given an item
    /// also gets a collider, without which the gaze ray could not hit it.
    /// </summary>
    [Fact]
    public void Ui_layer_widgets_get_items_even_when_inactive_under_an_active_ui_node()
    {
        using var s = new GazeStage(build: st =>
        {
            var ui = st.Scene.CreateNode("Menu");
            ui.Layer = Layers.UI;
            var hidden = st.Scene.CreateNode("Hidden", ui);
            hidden.SetActive(false);
            var inner = st.Scene.CreateNode("Next", hidden);
            inner.Add<Button>();
            st.Scene.CreateNode("Volume", ui).Add<Slider>();
            var already = st.Scene.CreateNode("Already", ui);
            already.Add<Toggle>();
            // The unusual scale marks this item, so the test can tell that it was kept and neither
            // doubled nor replaced.
            already.Add<VRInteractiveItem>().iconScale = 7;

            var off = st.Scene.CreateNode("OffMenu");
            off.Layer = Layers.UI;
            off.SetActive(false);
            st.Scene.CreateNode("OffButton", off).Add<Button>();

            st.Scene.CreateNode("Elsewhere").Add<Button>();
        });
        s.Frames(1);
        Node N(string path) => s.Scene.FindByPath(path)!;
        Assert.NotNull(N("Menu/Hidden/Next").Get<VRInteractiveItem>());
        Assert.NotNull(N("Menu/Hidden/Next").Get<BoxCollider>());
        Assert.NotNull(N("Menu/Volume").Get<VRInteractiveItem>());
        Assert.Single(N("Menu/Already").GetAll<VRInteractiveItem>());
        Assert.Equal(7, N("Menu/Already").Get<VRInteractiveItem>()!.iconScale);
        // An inactive node below the active menu is still searched, but a UI node that is inactive
        // itself is not.
        Assert.Null(N("OffMenu/OffButton").Get<VRInteractiveItem>());
        Assert.Null(N("Elsewhere").Get<VRInteractiveItem>());
        Assert.Null(N("Menu").Get<VRInteractiveItem>());
    }

    [Fact]
    public void The_ray_hit_event_carries_the_hit_on_every_step_an_item_is_hit()
    {
        using var s = new GazeStage(build: st => { st.Item("A", A); st.Plain("Wall", B); });
        var hits = new List<RaycastHit>();
        s.Gaze.OnRaycasthit += hits.Add;
        s.Aim(A);
        s.Frames(2);
        s.Aim(B);
        s.Frames(1);
        // Two steps on A give two hits, so this event does not wait for the second step as hover
        // does. The step on the wall adds none.
        Assert.Equal(2, hits.Count);
        Assert.All(hits, h => Assert.Equal("A", h.collider.Node.Name));
        Assert.Equal(4.5f, hits[0].distance, 4);
        // The wall raises no event, yet its hit is still stored, so StoredHit may hold a collider
        // that is not an item.
        Assert.Equal("Wall", s.Gaze.StoredHit.collider.Node.Name);
        Assert.True(Vector3.Distance(Vector3.Normalize(B), VREventSystem.Of(s.World.Services).gazeRay.Direction) < 1e-5f);
    }
}

/// <summary>The reader's gaze options, stored by the gaze options card, are put back by every scene's gaze event system.</summary>
public sealed class StoredGazeOptionsTests
{
    /// <summary>
    /// Null means the key is not written. Dwell time is stored in tenths of a second, so 25 becomes
    /// 2.5 and 99 is held to 3. For the cursor style 0 means the classic cursor and 1 does not, and
    /// 7 is taken as 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false, true, 1f)]   // nothing stored: the dwell click off, the scene's cursor and time
    [InlineData(1, 1, 25, true, false, 2.5f)]
    [InlineData(0, 0, 5, false, true, 0.5f)]
    [InlineData(1, 7, 99, true, false, 3f)]           // edited by hand out of range: held to the range
    public void The_gaze_system_starts_with_the_stored_options(int? lookToClick, int? cursorStyle, int? dwellTenths, bool autoClick, bool classic, float seconds)
    {
        // The settings are written during the build because the gaze system reads them as it
        // starts; the frame after it completes that start.
        using var s = new GazeStage(build: st =>
        {
            if (lookToClick is { } c) Lectern.SettingKeys.LookToClick.Write(st.World.Settings, c);
            if (cursorStyle is { } k) Lectern.SettingKeys.CursorStyle.Write(st.World.Settings, k);
            if (dwellTenths is { } d) Lectern.SettingKeys.DwellTime.Write(st.World.Settings, d);
        });
        s.Frames(1);
        Assert.Equal((autoClick, classic), (s.Gaze.autoClick, s.Gaze.classicCursor));
        Assert.Equal(seconds, s.Gaze.autoClickTime, 4);
    }
}
