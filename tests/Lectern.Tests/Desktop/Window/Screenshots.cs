using RL = Raylib_cs;

namespace Lectern.Tests.Desktop.Window;

/// <summary>Reading screenshots back and measuring them.</summary>
public static class Screenshots
{
    /// <summary>The screenshot's pixels, read back without a window.</summary>
    public static unsafe (int width, int height, RL.Color[] pixels) Read(string png)
    {
        var img = RL.Raylib.LoadImage(png);
        try
        {
            var colours = RL.Raylib.LoadImageColors(img);
            var copy = new RL.Color[img.Width * img.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colours[i];
            RL.Raylib.UnloadImageColors(colours);
            return (img.Width, img.Height, copy);
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    public static RL.Color At((int width, int height, RL.Color[] pixels) shot, float x, float y) =>
        shot.pixels[(int)(y * (shot.height - 1)) * shot.width + (int)(x * (shot.width - 1))];

    public static int Brightness(RL.Color c) => c.R + c.G + c.B;

    /// <summary>Brightness 0–255 of the pixel at (<paramref name="x"/>, <paramref name="y"/>), weighted as a grey image stores it.</summary>
    public static float Grey((int width, int height, RL.Color[] pixels) shot, int x, int y)
    {
        var c = shot.pixels[y * shot.width + x];
        return 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
    }

    /// <summary>
    /// The horizontal shift (in pixels, positive to the left) at which the right half of a side-by-side shot best
    /// matches its left half, over the middle band of rows; and how far off the match is at that shift and at none.
    /// </summary>
    public static (int shift, double atShift, double atNone) EyeShift((int width, int height, RL.Color[] pixels) shot)
    {
        int half = shot.width / 2;
        // The disparity need not be a whole number of pixels: shifts go in half pixels, a half one averaging two.
        double Difference(int halfPixels)
        {
            int whole = halfPixels >> 1;
            bool between = (halfPixels & 1) != 0;
            long sum = 0, n = 0;
            for (int y = shot.height * 2 / 5; y < shot.height * 3 / 5; y += 2)
                for (int x = half / 4; x < half * 3 / 4; x++)
                {
                    var l = shot.pixels[y * shot.width + x];
                    var r = shot.pixels[y * shot.width + half + x - whole];
                    var r2 = between ? shot.pixels[y * shot.width + half + x - whole - 1] : r;
                    sum += Math.Abs(2 * l.R - r.R - r2.R) + Math.Abs(2 * l.G - r.G - r2.G) + Math.Abs(2 * l.B - r.B - r2.B);
                    n += 2;
                }
            return sum / (double)n;
        }
        var best = Enumerable.Range(-120, 241).MinBy(Difference);
        return ((int)MathF.Round(best / 2f), Difference(best), Difference(0));
    }
}
