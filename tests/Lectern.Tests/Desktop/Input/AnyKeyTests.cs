using Lectern.Desktop.Input;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop.Input;

/// <summary>The program's "any key": every key and button except those with an action of their own (docs/scripting.md).</summary>
public sealed class AnyKeyTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>The keys the documentation lists as having an action of their own, and so as not any key.</summary>
    static readonly Key[] Documented =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.S, Key.Q, Key.E, Key.PageUp, Key.PageDown,
        Key.Escape, Key.Backspace, Key.F11, Key.Mouse1,
        Key.GamepadDpadUp, Key.GamepadDpadDown, Key.GamepadDpadLeft, Key.GamepadDpadRight,
        Key.GamepadLeftShoulder, Key.GamepadRightShoulder, Key.GamepadEast,
    ];

    [Fact]
    public void The_keys_with_an_action_of_their_own_are_those_the_documentation_lists()
    {
        Assert.Equal(Documented.Order(), InputMapping.OwnActionKeys.Order());
    }

    public static TheoryData<Key, bool> Keys()
    {
        var data = new TheoryData<Key, bool>();
        foreach (var k in Documented) data.Add(k, false);
        foreach (var k in new[] { Key.Space, Key.Enter, Key.A, Key.D, Key.K, Key.D1, Key.LeftControl, Key.Mouse0, Key.GamepadSouth }) data.Add(k, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_pressed_in_the_program_is_any_key_unless_it_has_an_action_of_its_own(Key key, bool anyKey)
    {
        var input = _t.World.Input;
        input.SetOwnActionKeys(InputMapping.OwnActionKeys);
        input.SetHeld(key, true);
        _t.Frames(1);
        Assert.Equal((anyKey, anyKey), (input.AnyKeyDown, input.AnyKey));
        Assert.True(input.GetKeyDown(key), $"{key} is pressed as itself");
    }
}
