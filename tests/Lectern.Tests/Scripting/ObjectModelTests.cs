/*
 * Pins down the messages the base object types answer to: enable, disable, reset, trigger, toggle
 * and value change. The tests send a message straight to a component and then compare its state,
 * its node's activity and the log. States and values are often written directly beforehand, which
 * runs no handler, so what is seen afterwards comes from the message. TakeLog empties the log
 * before the action for the same reason.
 */
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scripting;

public sealed class ObjectModelTests : IDisposable
{
    readonly ScriptingStage _stage = new();
    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// ToggledOn is the one state that flips to off; the others, Disabled included, count as not
    /// on.
    /// </summary>
    [Theory]
    [InlineData(Kestrel_Object_State.Init, Kestrel_Object_State.ToggledOn)]
    [InlineData(Kestrel_Object_State.Triggered, Kestrel_Object_State.ToggledOn)]
    [InlineData(Kestrel_Object_State.ToggledOff, Kestrel_Object_State.ToggledOn)]
    [InlineData(Kestrel_Object_State.ToggledOn, Kestrel_Object_State.ToggledOff)]
    [InlineData(Kestrel_Object_State.ValueChanged, Kestrel_Object_State.ToggledOn)]
    [InlineData(Kestrel_Object_State.Enabled, Kestrel_Object_State.ToggledOn)]
    [InlineData(Kestrel_Object_State.Disabled, Kestrel_Object_State.ToggledOn)]
    public void A_toggle_flips_to_on_from_every_state_but_on(Kestrel_Object_State from, Kestrel_Object_State to)
    {
        var toggle = _stage.Add<RecordingToggle>("Lamp");
        toggle.Kestrel_State = from;
        _stage.TakeLog();

        toggle.Kestrel_Object_Trigger([]);

        Assert.Equal(to, toggle.Kestrel_State);
        // The handler already sees the new state, and its line carries the node as context.
        string handler = to == Kestrel_Object_State.ToggledOn ? "On" : "Off";
        Assert.Equal([$"{handler.ToLowerInvariant()}:{to}"], toggle.Seen);
        Assert.Equal([$"Kestrel_Object_Toggle{handler} [Lamp]"], _stage.TakeLogTexts());
    }

    /// <summary>
    /// The handlers carry out the effect but leave the state alone: the flip belongs to the
    /// trigger, so code that sends these messages itself must not expect Kestrel_State to follow.
    /// </summary>
    [Fact]
    public void Toggle_handlers_sent_directly_run_without_a_flip()
    {
        var toggle = _stage.Add<RecordingToggle>("Lamp");
        toggle.Kestrel_Object_ToggleOff([]);
        toggle.Kestrel_Object_ToggleOn([]);
        Assert.Equal(Kestrel_Object_State.Init, toggle.Kestrel_State);
        Assert.Equal(["off:Init", "on:Init"], toggle.Seen);
    }

    [Fact]
    public void Enabling_a_toggle_that_triggers_on_enable_always_ends_on()
    {
        var toggle = _stage.Add<RecordingToggle>("Lamp");
        toggle.TriggerOnEnable = true;
        // Starting from on is the telling case: a flip straight from this state would end off.
        toggle.Kestrel_State = Kestrel_Object_State.ToggledOn;

        toggle.Kestrel_Object_Enable([]);

        // It passed through Enabled, so the flip went to on and toggle-on ran a second time.
        Assert.Equal(Kestrel_Object_State.ToggledOn, toggle.Kestrel_State);
        Assert.Equal(["on:ToggledOn"], toggle.Seen);
    }

    /// <summary>
    /// The recorder notes whether its node was active at the moment of the trigger, which fails if
    /// activation comes second. Assert.Same demands the very list instance, not an equal copy.
    /// </summary>
    [Fact]
    public void A_trigger_enable_activates_the_node_before_triggering_with_the_same_list()
    {
        var trigger = _stage.Add<RecordingTrigger>("Bell", active: false);
        trigger.TriggerOnEnable = true;
        IReadOnlyList<object?> list = ["carried"];

        trigger.Kestrel_Object_Enable(list);

        var (active, got) = Assert.Single(trigger.Triggers);
        Assert.True(active);
        Assert.Same(list, got);
        Assert.Equal(Kestrel_Object_State.Triggered, trigger.Kestrel_State);

        trigger.TriggerOnEnable = false;
        // With TriggerOnEnable off the recorded count stays at one and the state stops at Enabled.
        trigger.Kestrel_Object_Enable([]);
        Assert.Single(trigger.Triggers);
        Assert.Equal(Kestrel_Object_State.Enabled, trigger.Kestrel_State);
    }

    /// <summary>
    /// Public because the public theory method below takes them as parameter types.
    /// </summary>
    public enum Family { Object, Trigger, Toggle, Parameter }
    public enum Message { Enable, ResetState, Disable }

    /// <summary>
    /// Every base message on every family, from a node of the other activity, a non-default state and value 0.7.
    /// "same" leaves the state as it was (ValueChanged).
    /// </summary>
    [Theory]
    [InlineData(Family.Object, Message.Enable, "Enabled", true)]
    [InlineData(Family.Trigger, Message.Enable, "Enabled", true)]
    [InlineData(Family.Toggle, Message.Enable, "Enabled", true)]
    [InlineData(Family.Parameter, Message.Enable, "same", true)]
    [InlineData(Family.Object, Message.ResetState, "Init", null)]
    [InlineData(Family.Trigger, Message.ResetState, "Init", null)]
    [InlineData(Family.Toggle, Message.ResetState, "Init", null)]
    [InlineData(Family.Parameter, Message.ResetState, "Init", null)]
    [InlineData(Family.Object, Message.Disable, "Disabled", false)]
    [InlineData(Family.Trigger, Message.Disable, "Disabled", false)]
    [InlineData(Family.Toggle, Message.Disable, "Disabled", false)]
    [InlineData(Family.Parameter, Message.Disable, "same", false)]
    public void Base_messages_set_the_state_and_the_node(Family family, Message message, string state, bool? activeAfter)
    {
        Kestrel_Object o = family switch
        {
            Family.Object => _stage.Add<Kestrel_Object>("O"),
            Family.Trigger => _stage.Add<Kestrel_Trigger>("O"),
            Family.Toggle => _stage.Add<Kestrel_Toggle>("O"),
            _ => _stage.Add<Kestrel_Parameter>("O"),
        };
        // Starts the node in the opposite activity, so the message has to change it: an expected
        // true gives an inactive start, false an active one. For null the node also starts active,
        // and the later fallback to activeBefore demands that it stays so.
        bool activeBefore = activeAfter != true;
        o.Node.SetActive(activeBefore);
        // None of the three messages produces ValueChanged, so finding it afterwards proves that
        // the state was left alone.
        o.Kestrel_State = Kestrel_Object_State.ValueChanged;
        // Written past the Value setter, which would log the change.
        if (o is Kestrel_Parameter p) p.__TheValue = 0.7f;
        _stage.TakeLog();

        switch (message)
        {
            case Message.Enable: o.Kestrel_Object_Enable([]); break;
            case Message.ResetState: o.Kestrel_Object_ResetState([]); break;
            default: o.Kestrel_Object_Disable([]); break;
        }

        var expected = state == "same" ? Kestrel_Object_State.ValueChanged : Enum.Parse<Kestrel_Object_State>(state);
        Assert.Equal(expected, o.Kestrel_State);
        Assert.Equal(activeAfter ?? activeBefore, o.Node.ActiveSelf);
        // A parameter's value goes to 0 on each of them, silently.
        if (o is Kestrel_Parameter after) Assert.Equal(0f, after.Value);
        Assert.Empty(_stage.TakeLog());
    }

    /// <summary>
    /// The rows place the threshold between 0.00005, which is not marked, and 0.00015, which is.
    /// Values are stored as given: 1.7 and -0.25 are neither clamped to 0..1 nor refused. The log
    /// line holds the new value first, then the old.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.50005f, null)]
    [InlineData(0.5f, 0.5002f, "Value Change: 0.5002 0.5")]
    [InlineData(0.5f, 0.49985f, "Value Change: 0.49985 0.5")]
    [InlineData(0.5f, 0.6f, "Value Change: 0.6 0.5")]
    [InlineData(0f, 1.7f, "Value Change: 1.7 0")]
    [InlineData(0.25f, -0.25f, "Value Change: -0.25 0.25")]
    public void A_parameter_stores_every_value_and_marks_only_changes_above_the_threshold(float from, float to, string? line)
    {
        var p = _stage.Add<Kestrel_Parameter>("Level");
        p.__TheValue = from;
        p.Kestrel_State = Kestrel_Object_State.Enabled;
        _stage.TakeLog();

        p.Value = to;

        Assert.Equal(to, p.Value);
        Assert.Equal(line == null ? Kestrel_Object_State.Enabled : Kestrel_Object_State.ValueChanged, p.Kestrel_State);
        var log = _stage.TakeLog();
        Assert.Equal(line == null ? [] : [line], log.Select(l => l.Text));
        // Unlike the toggle lines, the value line carries no node as context.
        Assert.All(log, l => Assert.Null(l.Context));
    }

    /// <summary>
    /// Counts passes through the virtual setter and still calls the base, so the value is stored as
    /// usual.
    /// </summary>
    sealed class CountingParameter : Kestrel_Parameter
    {
        public int Sets;
        public override void Kestrel_Object_SetValue(float value, IReadOnlyList<object?> parameters) { Sets++; base.Kestrel_Object_SetValue(value, parameters); }
    }

    [Fact]
    public void Writing_Value_goes_through_the_overridable_set_value()
    {
        var p = _stage.Add<CountingParameter>("Level");
        // One count and the stored value together show that the property does not write __TheValue
        // past the override.
        p.Value = 0.3f;
        Assert.Equal((1, 0.3f), (p.Sets, p.__TheValue));
    }
}
