/*
 * Checks what VRFPS and VRFPS2 write to a text label: the rate, the colour of its band, the
 * refresh period and the F key. Stage or a scene built in the test must come first, because it
 * fills the fields the assertions read. Run or Frames then advances the runtime by frames of a
 * chosen length, so the expected rate follows from the numbers and not from the machine's speed.
 */
using Lectern.Device;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Device;

public sealed class FrameRateDisplayTests : IDisposable
{
    readonly TestRuntime _t = new();
    TextLabel _label = null!;
    FrameRateDisplay _display = null!;

    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    void Stage<T>() where T : FrameRateDisplay, new()
    {
        _t.NewScene("Rate", s =>
        {
            var n = s.CreateNode("FPS");
            // The label sits on the display's own node and is not named: the display finds it.
            _label = n.Add<TextLabel>();
            _display = n.Add<T>();
        });
    }

    /// <summary>
    /// Turns a rate and a duration into whole frames of equal length: 60 fps for 1.1 seconds is 66
    /// frames of 1/60 second.
    /// </summary>
    void Run(float fps, float seconds)
    {
        int frames = (int)MathF.Round(fps * seconds);
        _t.Frames(frames, 1f / fps);
    }

    [Theory]
    [InlineData(55.01f, "green")]
    [InlineData(55f, "yellow")]
    [InlineData(30.01f, "yellow")]
    [InlineData(30f, "red")]
    public void A_band_starts_just_above_its_lower_rate(float rate, string colour)
    {
        // Any word but green and yellow means red, so a misspelt colour in the data is compared
        // with Red.
        var expected = colour switch { "green" => FrameRateDisplay.Green, "yellow" => FrameRateDisplay.Yellow, _ => FrameRateDisplay.Red };
        Assert.Equal(expected, FrameRateDisplay.ColourOf(rate));
    }

    public static TheoryData<string, float, string, string> Rates() => new()
    {
        { nameof(VRFPS), 60, "60.00 FPS", "green" },
        { nameof(VRFPS), 40, "40.00 FPS", "yellow" },
        { nameof(VRFPS), 25, "25.00 FPS", "red" },
        { nameof(VRFPS2), 40, "40.00 FPS", "yellow" },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_rate_is_shown_with_two_decimals_in_the_colour_of_its_band(string type, float fps, string shown, string colour)
    {
        if (type == nameof(VRFPS)) Stage<VRFPS>(); else Stage<VRFPS2>();
        Run(fps, 1.1f);
        Assert.Equal(shown, _label.text);
        var expected = colour switch { "green" => FrameRateDisplay.Green, "yellow" => FrameRateDisplay.Yellow, _ => FrameRateDisplay.Red };
        Assert.Equal(expected, _label.color);
    }

    [Fact]
    public void The_label_changes_only_once_more_than_half_a_second_has_been_counted()
    {
        Stage<VRFPS>();
        // Eighths of a second add up exactly: four make the half second, which is not yet more than it.
        _t.Frames(4, 0.125f);
        Assert.Equal("", _label.text);
        _t.Frames(1, 0.125f);
        // Five frames in 0.625 seconds make 8 per second.
        Assert.Equal("8.00 FPS", _label.text);

        // The count starts afresh: slower frames show only at the end of their own half second.
        _t.Frames(2, 0.25f);
        Assert.Equal("8.00 FPS", _label.text);
        _t.Frames(1, 0.25f);
        Assert.Equal("4.00 FPS", _label.text);
        Assert.Equal(FrameRateDisplay.Red, _label.color);
    }

    [Fact]
    public void F_hides_the_rate_at_the_next_refresh_and_shows_it_again()
    {
        Stage<VRFPS>();
        Run(60, 0.6f);
        Assert.Equal("60.00 FPS", _label.text);

        _t.World.Input.Tap(Key.F);
        _t.Frames(1, 1f / 60f);
        Assert.False(_display.show);
        Assert.Equal("60.00 FPS", _label.text);
        // About 31 of the first 36 frames went into the first refresh. The few left over, the
        // frame with the key and these 30 pass the next half second.
        Run(60, 0.5f);
        Assert.Equal("", _label.text);

        _t.World.Input.Tap(Key.F);
        Run(60, 0.55f);
        Assert.True(_display.show);
        Assert.Equal("60.00 FPS", _label.text);
    }

    [Fact]
    public void Without_a_label_the_display_counts_quietly()
    {
        _t.NewScene("Rate", s => _display = s.CreateNode("FPS").Add<VRFPS>());
        // 72 frames reach past two refreshes, so the refresh itself runs without a label, not only
        // the counting.
        Run(60, 1.2f);
        Assert.Null(_display.text);
        Assert.DoesNotContain(_t.LogTexts, l => l.Contains("Exception"));
    }
}
