/*
 * Drives an interactive hotspot on a simulated gaze stage and checks what each click sends,
 * reports, logs and switches. The constructor builds a lamp that carries the hotspot, a node whose
 * recorder takes its messages, and an adaptor whose accepted events land in a list. Tests click
 * directly or through gaze and key input, step frames to let time pass, then compare the recorded
 * messages and reports.
 */
using System.Numerics;
using GazeInput;
using Lectern.Analytics;
using Lectern.Content;
using Lectern.Flow;
using Lectern.Runtime;
using Lectern.Tests.Interaction;

namespace Lectern.Tests.Content;

/// <summary>Records the messages a hotspot sends to its node.</summary>
internal sealed class MessageRecorder : Component
{
    /// <summary>
    /// Messages reach these methods by name: the hotspot holds "LightUp", "PutOut" and "Ring" as
    /// strings, so renaming a method here breaks delivery without a compile error.
    /// </summary>
    public readonly List<string> Received = new();
    public void LightUp(string payload) => Received.Add("LightUp " + payload);
    public void PutOut(string payload) => Received.Add("PutOut " + payload);
    public void Ring(string payload) => Received.Add("Ring " + payload);
}

public sealed class HotspotTests : IDisposable
{
    readonly GazeStage _g;
    readonly MessageRecorder _lanterns;
    readonly Vantor_InteractiveHotspot _hotspot;
    readonly List<AnalyticsEvent> _events = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so messages, events and the toggle state start
    /// fresh. The locals carry the components out of the build callback, which has to run inside
    /// the GazeStage constructor for the non-null assertions below to hold.
    /// </summary>
    public HotspotTests()
    {
        MessageRecorder? lanterns = null;
        Vantor_InteractiveHotspot? hotspot = null;
        _g = new GazeStage(build: g =>
        {
            lanterns = g.Scene.CreateNode("Lanterns").Add<MessageRecorder>();
            g.Scene.CreateNode("Adaptor").Add<AnalyticsAdaptor>().Accepted += _events.Add;
            var lamp = g.Scene.CreateNode("Lamp");
            lamp.Transform.Position = new Vector3(0, 0, 3);
            lamp.Add<VRInteractiveItem>();
            hotspot = lamp.Add<Vantor_InteractiveHotspot>();
            hotspot.MessageTarget = "Lanterns";
            hotspot.MessageActivated = "LightUp";
            hotspot.MessageDeactivated = "PutOut";
            hotspot.MessagePayload = "warm";
        });
        (_lanterns, _hotspot) = (lanterns!, hotspot!);
        _g.Frames(1);
    }

    public void Dispose() => _g.Dispose();

    void Seconds(float s) => _g.Frames((int)MathF.Round(s / GazeStage.Step));

    /// <summary>
    /// Evaluated afresh on each read, so it covers the events accepted up to that moment.
    /// </summary>
    IEnumerable<string> Reports => _events.Select(e => $"{e.Category}|{e.Action}|{e.Label}|{e.Value}");

    [Fact]
    public void A_toggling_hotspot_clicked_three_times_activates_deactivates_and_activates_again()
    {
        _hotspot.toggle = true;
        for (int i = 0; i < 3; i++)
        {
            _hotspot.OnPointerClick();
            // Outlasts the two-second rest after a click, so the next click meets an enabled
            // collider.
            Seconds(2.1f);
        }
        Assert.Equal(["LightUp warm", "PutOut warm", "LightUp warm"], _lanterns.Received);
        Assert.Equal(["Activate|Gaze|Lanterns|0", "Deactivate|Gaze|Lanterns|0", "Activate|Gaze|Lanterns|0"], Reports);
        Assert.True(_hotspot.__activated);
        // The parts are the node's name, the name of the target found and the configured target;
        // the missing-target test shows the middle one blank.
        Assert.Equal(3, _g.Count("Toggle: Lamp - Lanterns - Lanterns"));
        Assert.Equal(3, _g.Count("OnPointerClick called."));
    }

    [Fact]
    public void A_triggering_hotspot_sends_its_activation_every_time()
    {
        _hotspot.MessageActivated = "Ring";
        _hotspot.OnPointerClick();
        Seconds(3);
        _hotspot.OnPointerClick();
        Assert.Equal(["Ring warm", "Ring warm"], _lanterns.Received);
        Assert.Equal(["Activate|Gaze|Lanterns|0", "Activate|Gaze|Lanterns|0"], Reports);
        Assert.Equal(2, _g.Count("Trigger: Lanterns Lanterns"));
        Assert.False(_hotspot.__activated);
    }

    [Theory]
    [InlineData(true, "Toggle: Lamp -  - Nobody")]
    [InlineData(false, "Trigger:  Nobody")]
    public void A_hotspot_whose_target_is_missing_still_logs_and_reports_and_sends_nothing(bool toggle, string line)
    {
        (_hotspot.toggle, _hotspot.MessageTarget) = (toggle, "Nobody");
        _hotspot.OnPointerClick();
        Assert.Empty(_lanterns.Received);
        Assert.Equal(["Activate|Gaze|Nobody|0"], Reports);
        Assert.Contains(line, _g.Log);
        // A click flips the state in toggle mode alone, so one click leaves it equal to the toggle
        // flag.
        Assert.Equal(toggle, _hotspot.__activated);
    }

    /// <summary>
    /// When toggling, clicks 1 and 3 activate and click 2 deactivates, so row one sends on click 2
    /// and row two on clicks 1 and 3. Row three does not toggle, so its PutOut goes unused.
    /// </summary>
    [Theory]
    [InlineData(true, "", "PutOut", "PutOut warm")]
    [InlineData(true, "LightUp", "", "LightUp warm|LightUp warm")]
    [InlineData(false, "", "PutOut", "")]
    public void A_hotspot_without_a_message_for_a_click_sends_nothing_for_it_and_no_error(bool toggle, string activated, string deactivated, string received)
    {
        (_hotspot.toggle, _hotspot.MessageActivated, _hotspot.MessageDeactivated) = (toggle, activated, deactivated);
        for (int i = 0; i < 3; i++)
        {
            _hotspot.OnPointerClick();
            Seconds(2.1f);
        }
        Assert.Equal(received, string.Join("|", _lanterns.Received));
        Assert.Equal(3, Reports.Count());
    }

    [Fact]
    public void After_a_click_the_gaze_passes_through_the_hotspot_for_two_seconds()
    {
        var collider = _hotspot.Get<Collider>()!;
        _hotspot.OnPointerClick();
        Assert.False(collider.Enabled);
        Seconds(1.9f);
        Assert.False(collider.Enabled);
        Seconds(0.2f);
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void The_select_key_clicks_the_hotspot_once_and_a_dwell_click_reaches_it_as_a_pointer_click()
    {
        _hotspot.toggle = true;
        _g.Aim(new Vector3(0, 0, 3));
        _g.Frames(3);
        Assert.Same(_hotspot.Get<VRInteractiveItem>(), _g.Gaze.CurrentInteractible);

        // The item raises its click event twice for one press; only the first gets through.
        _g.Input.Tap(Key.Space);
        _g.Frames(1);
        Assert.Equal(["LightUp warm"], _lanterns.Received);

        // While the collider rests, the gaze finds nothing to click (the click suppression has long run out).
        _g.Frames(20);
        Assert.Null(_g.Gaze.CurrentInteractible);
        _g.Input.Tap(Key.Space);
        _g.Frames(1);
        Assert.Single(_lanterns.Received);

        Seconds(2.1f);
        _g.Frames(3);
        _g.Gaze.HandleClick();
        _g.Frames(6);
        // PutOut in second place also proves that the tap during the rest did nothing, since a
        // click there would have taken this turn of the toggle.
        Assert.Equal(["LightUp warm", "PutOut warm"], _lanterns.Received);
    }
}
