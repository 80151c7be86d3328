/*
 * Tests how a Kestrel_Switchboard finds an object by name in its four maps and acts on it. The
 * constructor registers one object of each kind under overlapping names, so the effect of a call
 * tells which map answered. A test then calls the board and checks the objects, often through the
 * one-line summary from Outcome, or the log lines the stage has collected. A lookup that finds
 * nothing must leave the objects alone, yet it is logged like the others.
 */
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scripting;

public sealed class SwitchboardTests : IDisposable
{
    readonly ScriptingStage _stage = new();
    readonly Kestrel_Switchboard _board;
    readonly Kestrel_Object _door;
    readonly RecordingTrigger _bell;
    readonly RecordingToggle _lamp;
    readonly Kestrel_Parameter _level;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so names a test adds to the
    /// maps and states it changes do not carry over.
    /// </summary>
    public SwitchboardTests()
    {
        _board = _stage.Add<Kestrel_Switchboard>("Board");
        _door = _stage.Add<Kestrel_Object>("Door");
        _bell = _stage.Add<RecordingTrigger>("Bell");
        _lamp = _stage.Add<RecordingToggle>("Lamp");
        _level = _stage.Add<Kestrel_Parameter>("Level");
        // "both" is in every map, "late" in the last three, "later" in the last two: the first map holding a name wins.
        foreach (var name in new[] { "door", "both" }) _board.Enableables[name] = _door;
        foreach (var name in new[] { "bell", "both", "late" }) _board.Triggerables[name] = _bell;
        foreach (var name in new[] { "lamp", "both", "late", "later" }) _board.Toggleables[name] = _lamp;
        foreach (var name in new[] { "level", "both", "late", "later" }) _board.Parameters[name] = _level;
        // Drops the lines logged while the stage was set up; the tests compare whole lists of log
        // lines and would otherwise see these too.
        _stage.TakeLog();
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Reads all four objects at once, so a call that reaches the right object but also touches
    /// another one still fails the comparison.
    /// </summary>
    string Outcome() =>
        $"door {(_door.Node.ActiveSelf ? "active" : "inactive")} {_door.Kestrel_State}, bell {_bell.Triggers.Count}, lamp {_lamp.Kestrel_State}, level {_level.Value}";

    /// <summary>
    /// "late" is missing from Enableables, so the bell rings once and the lamp and level stay as
    /// they were, though their maps hold the name too. "Level" differs from the key "level" in
    /// letter case and finds nothing.
    /// </summary>
    [Theory]
    [InlineData("both", "door inactive Disabled, bell 0, lamp Init, level 0")]
    [InlineData("late", "door active Init, bell 1, lamp Init, level 0")]
    [InlineData("later", "door active Init, bell 0, lamp ToggledOn, level 0")]
    [InlineData("level", "door active Init, bell 0, lamp Init, level 1")]
    [InlineData("Level", "door active Init, bell 0, lamp Init, level 0")]
    [InlineData("", "door active Init, bell 0, lamp Init, level 0")]
    public void Quick_routes_through_the_first_map_that_holds_the_name(string name, string outcome)
    {
        _board.Switch_Object_Quick(name);
        Assert.Equal(outcome, Outcome());
        // The board's line is the same whether or not a map held the name; the filter leaves out
        // lines from the objects it acted on.
        Assert.Equal(["Board Switch_Object_Quick " + name], _stage.TakeLogTexts().Where(l => l.StartsWith("Board", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quick_alternates_an_enableable_but_only_sets_a_parameter()
    {
        // The door starts active, so the first call disables it and the second enables it. It ends
        // as Enabled, not in the Init state it began with.
        _board.Switch_Object_Quick("door");
        Assert.Equal((false, Kestrel_Object_State.Disabled), (_door.Node.ActiveSelf, _door.Kestrel_State));
        _board.Switch_Object_Quick("door");
        Assert.Equal((true, Kestrel_Object_State.Enabled), (_door.Node.ActiveSelf, _door.Kestrel_State));

        _board.Switch_Object_Quick("level");
        _board.Switch_Object_Quick("level");
        Assert.Equal(1f, _level.Value);
        // The second call changed nothing, so only the first logged a change.
        Assert.Single(_stage.TakeLogTexts(), l => l.StartsWith("Value Change", StringComparison.Ordinal));
    }

    [Fact]
    public void An_enableable_hidden_by_an_inactive_ancestor_is_enabled_on_every_call()
    {
        var room = _stage.Node("Room");
        var chair = _stage.Add<JournalObject>("Chair", room);
        _board.Enableables["chair"] = chair;
        room.SetActive(false);

        // The chair's own node was never switched off, only its parent was. A choice made from the
        // node's own flag would disable it on the first call; two Enables show that activity in
        // the hierarchy decides.
        _board.Switch_Object_Quick("chair");
        _board.Switch_Object_Quick("chair");

        Assert.Equal(["Chair.Enable", "Chair.Enable"], chair.Journal);
        Assert.False(chair.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Any_hands_on_its_value_and_list_and_tells_whether_a_map_held_the_name()
    {
        IReadOnlyList<object?> list = ["carried"];
        Assert.True(_board.Switch_Object_Any("level", 0.4f, list));
        Assert.True(_board.Switch_Object_Any("bell", 0.4f, list));
        Assert.False(_board.Switch_Object_Any("nothing", 0.4f, list));
        Assert.Equal(0.4f, _level.Value);
        // The trigger must receive the very list the caller passed, not an equal copy.
        Assert.Same(list, _bell.Triggers.Single().parameters);
    }

    [Fact]
    public void An_empty_name_routes_nothing_through_the_any_map_but_is_an_ordinary_key_of_a_single_map()
    {
        Assert.False(_board.Switch_Object_Enable("", []));
        _board.Enableables[""] = _door;
        _board.Triggerables[""] = _bell;

        // Two maps now hold the empty name, and Switch_Object_Any still returns false without
        // ringing the bell, while the single-map Disable below finds the door under it.
        Assert.False(_board.Switch_Object_Any("", 1f, []));
        Assert.Empty(_bell.Triggers);
        Assert.True(_board.Switch_Object_Disable("", []));
        Assert.False(_door.Node.ActiveSelf);
        Assert.Equal(["Board Switch_Object_Enable ", "Board Switch_Object_Any ", "Board Switch_Object_Disable "], _stage.TakeLogTexts());
    }

    /// <summary>
    /// Each row gives the word the board logs, the call, a name in the map that call searches, and
    /// a name found only in another map. The word is listed apart from the call because
    /// Switch_Object_Parameter logs itself as SetValue.
    /// </summary>
    public static TheoryData<string, Func<Kestrel_Switchboard, string, bool>, string, string> SingleMaps => new()
    {
        { " Switch_Object_Enable ", (b, n) => b.Switch_Object_Enable(n, []), "door", "bell" },
        { " Switch_Object_Disable ", (b, n) => b.Switch_Object_Disable(n, []), "door", "bell" },
        { " Switch_Object_Trigger ", (b, n) => b.Switch_Object_Trigger(n, []), "bell", "lamp" },
        { " Switch_Object_Toggle ", (b, n) => b.Switch_Object_Toggle(n, []), "lamp", "bell" },
        { " Switch_Object_SetValue ", (b, n) => b.Switch_Object_Parameter(n, 0.5f, []), "level", "lamp" },
    };

    [Theory]
    [MemberData(nameof(SingleMaps))]
    public void Single_map_operations_search_only_their_own_map(string word, Func<Kestrel_Switchboard, string, bool> op, string held, string elsewhere)
    {
        // The miss comes first so that it is compared with the untouched state. Enabling the
        // already active door still counts as a change, since its state goes from Init to Enabled.
        var before = Outcome();
        Assert.False(op(_board, elsewhere));
        Assert.Equal(before, Outcome());
        Assert.True(op(_board, held));
        Assert.NotEqual(before, Outcome());
        Assert.Equal(["Board" + word + elsewhere, "Board" + word + held], _stage.TakeLogTexts().Where(l => l.StartsWith("Board", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_switchboard_whose_node_is_inactive_still_routes_and_keeps_its_state()
    {
        _board.Kestrel_Object_Disable([]);
        // Routing is a plain method call and does not wait for a frame, so the board's inactive
        // node does not stop it.
        _board.Switch_Object_Quick("lamp");
        Assert.Equal(Kestrel_Object_State.ToggledOn, _lamp.Kestrel_State);
        Assert.Equal(Kestrel_Object_State.Disabled, _board.Kestrel_State);
    }
}
