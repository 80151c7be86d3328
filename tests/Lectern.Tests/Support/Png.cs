using RL = Raylib_cs;

namespace Lectern.Tests.Support;

/// <summary>A PNG's pixels, read back without a window, for tests that look at screenshots.</summary>
public sealed record Png(int Width, int Height, RL.Color[] Pixels)
{
    public static unsafe Png Read(string path)
    {
        var img = RL.Raylib.LoadImage(path);
        try
        {
            if (img.Width == 0) throw new FileNotFoundException($"no readable PNG at {path}");
            var colours = RL.Raylib.LoadImageColors(img);
            var copy = new RL.Color[img.Width * img.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colours[i];
            RL.Raylib.UnloadImageColors(colours);
            return new Png(img.Width, img.Height, copy);
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    public RL.Color At(int x, int y) => Pixels[y * Width + x];

    /// <summary>Brightness 0–255 of a pixel, as a grey image stores it.</summary>
    public float Grey(int x, int y)
    {
        var c = At(x, y);
        return 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
    }
}
