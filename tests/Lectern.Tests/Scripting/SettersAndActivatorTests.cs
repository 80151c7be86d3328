/*
 * Checks the components that act on other scripted objects by themselves: an activator working
 * through lists, and setters that flip a toggle, flip one by its switchboard name, or write a
 * parameter. Tests about creation and the first frame build their scene in a NewScene callback, so
 * wiring done there is in place before the objects wake. The others add objects to the live scene
 * of the ScriptingStage and send the messages by hand. Recording toggles, triggers and objects
 * note what they see before they call the base handler, which makes order and timing visible.
 */
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scripting;

public sealed class SettersAndActivatorTests : IDisposable
{
    readonly ScriptingStage _stage = new();
    public void Dispose() => _stage.Dispose();

    /// <summary>A trigger that writes its triggers into a journal shared with <see cref="JournalObject"/>s.</summary>
    sealed class JournalTrigger : Kestrel_Trigger
    {
        public List<string> Journal = new();
        public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters) { Journal.Add(Name + ".Trigger"); base.Kestrel_Object_Trigger(parameters); }
    }

    /// <summary>
    /// Marks when the first-frame step of an ordinary component comes, so that the activator's
    /// start lists can be placed ahead of it.
    /// </summary>
    sealed class FrameMark : Component
    {
        public List<string> Journal = new();
        protected internal override void BeforeFirstFrame() => Journal.Add("first frame");
    }

    [Fact]
    public void An_activator_enables_then_triggers_its_awake_lists_when_created_and_its_start_lists_before_its_first_frame()
    {
        var journal = new List<string>();
        _stage.Runtime.NewScene("Activation", s =>
        {
            JournalObject Obj(string n) { var o = s.CreateNode(n).Add<JournalObject>(); o.Journal = journal; return o; }
            JournalTrigger Trig(string n) { var t = s.CreateNode(n).Add<JournalTrigger>(); t.Journal = journal; return t; }
            var a = s.CreateNode("Activator").Add<Kestrel_Activator>();
            s.CreateNode("Mark").Add<FrameMark>().Journal = journal;
            // The trigger lists are assigned ahead of the enable lists, so the enable-then-trigger
            // order found below cannot come from the order of assignment.
            a.TriggerOnAwake = [Trig("T1"), Trig("T2")];
            a.EnableOnAwake = [Obj("E1"), Obj("E2")];
            a.TriggerOnStart = [Trig("T3")];
            a.EnableOnStart = [Obj("E3")];
        });
        Assert.Equal(["E1.Enable", "E2.Enable", "T1.Trigger", "T2.Trigger"], journal);

        _stage.Frames(1);
        Assert.Equal(["E1.Enable", "E2.Enable", "T1.Trigger", "T2.Trigger", "E3.Enable", "T3.Trigger", "first frame"], journal);
        _stage.Frames(3);
        // Seven is four awake entries, two start entries and the mark; later frames must not run
        // the lists again.
        Assert.Equal(7, journal.Count);
    }

    [Fact]
    public void A_set_toggle_without_a_target_flips_the_toggle_on_its_own_node_when_created()
    {
        RecordingToggle? toggle = null;
        Kestrel_SetToggle? setter = null;
        _stage.Runtime.NewScene("Own", s =>
        {
            var n = s.CreateNode("Lamp");
            toggle = n.Add<RecordingToggle>();
            setter = n.Add<Kestrel_SetToggle>();
            setter.ToggleOnAwake = true;
            setter.ToggleOnStart = false;
        });
        // No target was assigned, so the setter must have found the toggle beside it.
        Assert.Same(toggle, setter!.Toggle);
        // The recorder reads the state inside the handler, so on:ToggledOn also shows that the
        // state changes before the handler runs.
        Assert.Equal(["on:ToggledOn"], toggle!.Seen);
        _stage.Frames(2);
        Assert.Single(toggle.Seen);
    }

    /// <summary>A toggle that notes, each time it is flipped, the list it was handed and how its setter stood then.</summary>
    sealed class SetterWatchingToggle : Kestrel_Toggle
    {
        public Kestrel_SetToggle? Setter;
        public readonly List<(Kestrel_Object_State SetterState, bool SetterActive, IReadOnlyList<object?> Parameters)> Flips = new();

        public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters)
        {
            // Read on the spot, since the setter's state and activity change right after the flip.
            // Setter has to be assigned before the first flip.
            Flips.Add((Setter!.Kestrel_State, Setter.Node.ActiveSelf, parameters));
            base.Kestrel_Object_Trigger(parameters);
        }
    }

    [Fact]
    public void A_set_toggle_flips_before_its_own_change_on_enable_and_disable_and_hands_on_the_list_it_received()
    {
        var lamp = _stage.Add<SetterWatchingToggle>("Target");
        var setter = _stage.Add<Kestrel_SetToggle>("Setter", lamp.Node);
        setter.ToggleOnEnable = setter.ToggleOnDisable = true;
        setter.Toggle = lamp;
        lamp.Setter = setter;
        setter.Kestrel_State = Kestrel_Object_State.Enabled;
        IReadOnlyList<object?> disableList = ["d"], enableList = ["x", 2];

        setter.Kestrel_Object_Disable(disableList);
        setter.Kestrel_Object_Enable(enableList);

        // Each flip saw the setter as it was before the message changed it, and got the very list the setter got.
        Assert.Equal([(Kestrel_Object_State.Enabled, true), (Kestrel_Object_State.Disabled, false)], lamp.Flips.Select(f => (f.SetterState, f.SetterActive)));
        Assert.Same(disableList, lamp.Flips[0].Parameters);
        Assert.Same(enableList, lamp.Flips[1].Parameters);
        // Two flips cancel out: on at the disable, off again at the enable.
        Assert.Equal(Kestrel_Object_State.ToggledOff, lamp.Kestrel_State);
        Assert.Equal((Kestrel_Object_State.Enabled, true), (setter.Kestrel_State, setter.Node.ActiveSelf));
    }

    [Fact]
    public void A_switch_toggle_with_default_flags_flips_its_named_toggle_once_before_its_first_frame()
    {
        RecordingToggle? lamp = null;
        Kestrel_Switch_Toggle? setter = null;
        _stage.Runtime.NewScene("Named", s =>
        {
            // Spare is created first and holds the same toggle, so picking the first switchboard
            // without regard to activity would show up as the wrong name.
            var inactiveBoard = s.CreateNode("Spare").Add<Kestrel_Switchboard>();
            inactiveBoard.Node.SetActive(false);
            var board = s.CreateNode("Board").Add<Kestrel_Switchboard>();
            lamp = s.CreateNode("Lamp").Add<RecordingToggle>();
            board.Toggleables["lamp"] = lamp;
            inactiveBoard.Toggleables["lamp"] = lamp;
            setter = s.CreateNode("Setter").Add<Kestrel_Switch_Toggle>();
            setter.Toggle_Name = "lamp";
        });
        Assert.Equal("Board", setter!.Switchboard!.Name);
        Assert.Empty(lamp!.Seen);
        _stage.Frames(5);
        Assert.Equal(["on:ToggledOn"], lamp.Seen);

        // Enable and disable flip only when asked to; a name the switchboard lacks is ignored.
        setter.Kestrel_Object_Disable([]);
        setter.ToggleOnEnable = true;
        setter.Kestrel_Object_Enable([]);
        Assert.Equal(["on:ToggledOn", "off:ToggledOff"], lamp.Seen);
        // Names are matched by case: the key on the board is lamp.
        setter.Toggle_Name = "Lamp";
        setter.Kestrel_Object_Enable([]);
        Assert.Equal(2, lamp.Seen.Count);
    }

    [Fact]
    public void A_set_parameter_sets_its_value_on_enable_and_keeps_it_through_reset_and_disable()
    {
        var level = _stage.Add<Kestrel_Parameter>("Level");
        var setter = _stage.Add<Kestrel_SetParameter>("Setter");
        setter.Parameter = level;
        setter.EnableValue = 0.8f;

        // Starting from disabled makes SetEnabled prove that it turns the node back on as well as
        // writing the value.
        setter.Kestrel_Object_Disable([]);
        setter.SetEnabled();
        Assert.Equal((0.8f, Kestrel_Object_State.Enabled, true), (level.Value, setter.Kestrel_State, setter.Node.ActiveSelf));

        // A value other than 0.8 reveals an unwanted write: it stays 0.3 although the reset brings
        // the setter back to Enabled and active.
        level.Value = 0.3f;
        setter.Kestrel_Object_Disable([]);
        setter.Kestrel_Object_ResetState([]);
        Assert.Equal((0.3f, Kestrel_Object_State.Enabled, true), (level.Value, setter.Kestrel_State, setter.Node.ActiveSelf));

        // The setter is Enabled already, and a repeated enable still writes the value.
        setter.Kestrel_Object_Enable([]);
        Assert.Equal(0.8f, level.Value);
    }
}
