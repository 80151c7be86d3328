/*
 * Starts the built program once on its sample scene and checks two dumps taken a second apart. The
 * first shows where each car stood and the second how far it went, while the frame-rate label is
 * checked in both.
 */
using System.Globalization;
using Lectern.Device;

namespace Lectern.Tests.EndToEnd;

/// <summary>The sample scene in the built program: cars on their roads and the frame-rate display.</summary>
public sealed class SampleSessionTests
{
    const string Fps = "PlayerCameraRigs/Main Camera/HUD/FPS";

    /// <summary>
    /// Scales each channel from 0–1 to 0–255 and rounds it, so an alpha of 0.5 becomes 127.5, then
    /// 128, and prints as 80.
    /// </summary>
    static string Hex(Lectern.Runtime.Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}");

    [Fact]
    public void The_sample_scene_shows_moving_cars_and_a_frame_rate_in_the_colour_of_its_band()
    {
        // A second of steady frames, so the cars' way is the same however fast the machine draws.
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps(["until text FPS", "dump", "wait 60", "until text FPS", "dump"], "--scene", "Sample");
        Assert.Equal(2, dumps.Count);
        var (first, second) = (dumps[0], dumps[1]);
        Assert.Equal("Sample", second.Scene);

        // Exactly two slashes means a direct child of Town/Cars, so a car's own parts are not
        // counted as cars.
        var cars = second.NodesUnder("Town/Cars/").Where(p => p.Count(c => c == '/') == 2).ToList();
        Assert.True(cars.Count >= 6, $"cars: {string.Join(", ", cars)}");
        var moved = cars.Count(c => System.Numerics.Vector3.Distance(first.Position(c), second.Position(c)) > 1f);
        Assert.True(moved >= cars.Count / 2, $"{moved} of {cars.Count} cars moved in a second");

        foreach (var dump in dumps)
        {
            var text = dump.Label(Fps);
            Assert.Matches(@"^\d+\.\d\d FPS$", text);
            float rate = float.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
            // The expected colour is worked out from the rate as printed, with its two decimals.
            Assert.Equal(Hex(FrameRateDisplay.ColourOf(rate)), dump.LabelColour(Fps));
        }
    }
}
