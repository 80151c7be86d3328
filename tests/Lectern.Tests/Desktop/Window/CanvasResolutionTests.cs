using System.Numerics;
using Lectern.Desktop.Window;

namespace Lectern.Tests.Desktop.Window;

public sealed class CanvasResolutionTests
{
    // A panel of 1 mm units facing the eye along -z; the eye 2 m away, a 720-pixel view of 60°: 312 pixels a metre.
    static readonly Vector3 Eye = new(0, 1.6f, 0);

    [Theory]
    // distance, screen height, angle of the panel off the line to the eye, scale, mipmaps
    [InlineData(2f, 720, 0f, 0.375f, false)]
    [InlineData(2f, 1440, 0f, 0.625f, false)]
    [InlineData(0.4f, 720, 0f, 1f, false)]
    [InlineData(40f, 720, 0f, 0.125f, true)]
    [InlineData(2f, 720, 60f, 0.375f, true)]
    [InlineData(2f, 720, 30f, 0.375f, false)]
    public void A_canvas_gets_about_a_texel_for_each_pixel_it_covers_and_mipmaps_only_at_a_slant(float distance, int height, float angle, float scale, bool mipmaps)
    {
        float a = angle * MathF.PI / 180;
        var normal = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
        var r = CanvasResolution.For(0.001f, Eye + new Vector3(0, 0, distance), normal, Eye, height, 60f);
        Assert.Equal(new CanvasResolution(scale, mipmaps), r);
        Assert.Equal((int)(1600 * scale), r.Texels(new Vector2(1600, 1000)).Width);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.5f, 0.625f, true)]   // walked up to it
    [InlineData(0.5f, 0.375f, false)]  // a step back keeps what is painted
    [InlineData(0.5f, 0.25f, true)]    // the window halved
    public void A_canvas_is_painted_again_only_for_a_clear_change_of_size(float now, float wanted, bool repaints) =>
        Assert.Equal(repaints, CanvasResolution.Repaints(new CanvasResolution(now, false), new CanvasResolution(wanted, false)));

    [Fact]
    public void A_canvas_at_the_eye_or_with_no_view_is_painted_at_full_scale() =>
        Assert.Equal(CanvasResolution.Full, CanvasResolution.For(0.001f, Eye, -Vector3.UnitZ, Eye, 720, 60f));
}
