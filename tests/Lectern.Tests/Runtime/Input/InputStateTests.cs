/*
 * Checks how key states turn into per-frame input. The tests set or tap keys on the world's input,
 * and the answers are read after a frame has run, since the frame is what turns a held state into
 * down and up edges.
 */
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Input;

public sealed class InputStateTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_held_key_goes_down_once_stays_held_and_goes_up_once()
    {
        var input = _t.World.Input;
        var seen = new List<(bool down, bool held, bool up)>();
        input.SetHeld(Key.Space, true);
        for (int i = 0; i < 3; i++)
        {
            // The release comes before the third frame, so the frames read down and held, then
            // held, then up.
            if (i == 2) input.SetHeld(Key.Space, false);
            _t.Frames(1);
            seen.Add((input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));
        }
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true)], seen);
    }

    [Fact]
    public void Named_buttons_follow_their_keys()
    {
        var input = _t.World.Input;
        // A tap covers one frame: the button is down in the first and no longer held in the
        // second.
        input.Tap(Key.LeftControl);
        _t.Frames(1);
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.False(input.GetButtonDown("Fire2"));
        _t.Frames(1);
        Assert.False(input.GetButton("Fire1"));
    }

    [Theory]
    [InlineData(new[] { Key.Down }, false)]
    [InlineData(new[] { Key.Down, Key.Escape }, false)]
    [InlineData(new[] { Key.Down, Key.A }, true)]
    [InlineData(new[] { Key.Space }, true)]
    public void Keys_with_an_action_of_their_own_are_held_but_are_not_any_key(Key[] held, bool anyKey)
    {
        var input = _t.World.Input;
        // Own-action keys do not count towards any key, but they do not mask others: Down with A
        // still gives true because of A.
        input.SetOwnActionKeys(Key.Down, Key.Escape);
        foreach (var k in held) input.SetHeld(k, true);
        _t.Frames(1);
        Assert.Equal((anyKey, anyKey), (input.AnyKeyDown, input.AnyKey));
        Assert.All(held, k => Assert.True(input.GetKeyDown(k) && input.GetKey(k), $"{k} is held as itself"));
    }
}
