using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// The colours of a theme other than Parchment, worked out from the colours the interface was made in, so that
/// every card, key and mark keeps its place among the others: what was light is dark at night and white in high
/// contrast; dark text turns light at night and black in high contrast; light text, on a dark button, stays light.
/// </summary>
public sealed class ThemeScheme(ReaderThemeKind theme) : CanvasScheme
{
    /// <summary>A fill lighter than this is a card or a page; darker ones are marks and dark buttons.</summary>
    const float LightFill = 0.35f;

    /// <summary>Text lighter than this stands on a dark button.</summary>
    const float LightText = 0.5f;

    public static readonly Color NightPage = Color.FromHex("#1E1A16");
    public static readonly Color NightRaised = Color.FromHex("#4A4036");
    public static readonly Color NightText = Color.FromHex("#F0E2C6");
    public static readonly Color ContrastPage = Color.White;
    public static readonly Color ContrastRaised = Color.FromHex("#E2E2E2");
    public static readonly Color ContrastText = Color.Black;

    /// <summary>The parchment texture, drawn in high contrast as a plain white page.</summary>
    const string TexturedPage = "ui-parchment";

    public override CanvasDrawItem Recolour(CanvasDrawItem item) => item switch
    {
        DrawText t => t with { Color = Text(t.Color) },
        DrawRect r => r with { Color = Fill(r.Color) },
        DrawSprite s when theme == ReaderThemeKind.HighContrast && s.Sprite.Name == TexturedPage => new DrawRect(s.Rect, Fill(s.Color), s.Clip),
        DrawSprite s => s with { Color = Fill(s.Color) },
        _ => item,
    };

    /// <summary>The relative luminance of a colour, 0 for black to 1 for white.</summary>
    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }

    /// <summary>How far apart two colours stand to the eye, from 1:1 to 21:1.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public Color Text(Color c)
    {
        bool light = Luminance(c) >= LightText;
        var into = theme == ReaderThemeKind.Night ? (light ? c : NightText) : (light ? Color.White : ContrastText);
        return into with { A = c.A };
    }

    public Color Fill(Color c)
    {
        float l = Luminance(c);
        if (l < LightFill) return theme == ReaderThemeKind.Night ? c : ContrastText with { A = c.A };
        // The lightest fill (a page) becomes the theme's page, a darker one (a key on the page) stands out from it.
        float raised = Math.Clamp((1f - l) / 0.5f, 0f, 1f);
        var (page, key) = theme == ReaderThemeKind.Night ? (NightPage, NightRaised) : (ContrastPage, ContrastRaised);
        return Color.Lerp(page, key, theme == ReaderThemeKind.Night ? raised : raised > 0.2f ? 1f : 0f) with { A = c.A };
    }
}
