using System.Numerics;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>Writes the texts that components show over the view, one line each, in the view's upper left corner.</summary>
sealed class ScreenTexts(GpuTextures textures)
{
    const int FontSize = 32, Margin = 24, Shadow = 2;

    public void Draw(World runtime, int width, int height)
    {
        var lines = runtime.Scene.Gather<IOnScreenText>()
            .Where(t => t is Component { IsActiveAndEnabled: true } && !string.IsNullOrEmpty(t.OnScreenText))
            .Select(t => t.OnScreenText).ToList();
        if (lines.Count == 0) return;
        // On a high-DPI screen the view is scaled up to the screen's pixels: the glyphs are made at that size, so
        // they stay as sharp as the screen.
        int pixels = (int)MathF.Ceiling(FontSize * Math.Max(1f, GetWindowScaleDPI().Y));
        var asset = runtime.Assets.Load<FontAsset>(TextLabel.DefaultFontName);
        // Inside a phone viewer's lens the corner is out of sight; a tenth of the view in from it is not.
        var at = new Vector2(Math.Max(Margin, width / 10), Math.Max(Margin, height / 10));
        foreach (var line in lines)
        {
            var font = asset != null ? textures.Font(asset, pixels, line) : GetFontDefault();
            DrawTextEx(font, line, at + new Vector2(Shadow), FontSize, 0, new RL.Color(0, 0, 0, 160));
            DrawTextEx(font, line, at, FontSize, 0, RL.Color.White);
            at.Y += FontSize * 1.2f;
        }
    }
}
