using Lectern.Tests.Desktop.Window;

namespace Lectern.Tests.EndToEnd;

/// <summary>The reading place in the built program's stereo view, as a phone in a headset viewer shows it.</summary>
public sealed class StereoSessionTests
{
    [WindowFact]
    public void A_stereo_screenshot_shows_the_reading_place_in_both_halves_from_two_eye_positions()
    {
        using var program = new ReaderProgram();
        var png = program.PathOf("stereo.png");
        program.Run(Sessions.Script(["look ReadingPanel 0.5 0.6", "wait 20", $"screenshot {png}"]), "--stereo");
        var shot = Screenshots.Read(png);

        // The panel 1.8 m away is seen f × ipd / d further left by the right eye: about 22 px at 64 mm, 1280 × 720.
        var (shift, atShift, atNone) = Screenshots.EyeShift(shot);
        Assert.InRange(shift, 16, 28);
        Assert.True(atShift < atNone / 3, $"the halves do not show the same scene: off by {atShift} at {shift} px, {atNone} at none");
        // Both halves show the light panel in their middle.
        Assert.True(Screenshots.Brightness(Screenshots.At(shot, 0.25f, 0.45f)) > 450);
        Assert.True(Screenshots.Brightness(Screenshots.At(shot, 0.75f, 0.45f)) > 450);
    }
}
