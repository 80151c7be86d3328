using Lectern.Runtime;

namespace Lectern.Scripture.Saved;

/// <summary>
/// The colours a theme draws kept verses in: each highlight colour behind the text, the mark after a kept verse's
/// number, and the line under a chosen verse. A theme without a palette of its own takes the first.
/// </summary>
public sealed record HighlightPalette(Color Yellow, Color Green, Color Blue, Color Pink, Color Mark, Color Chosen)
{
    /// <summary>By the theme's number ("Reader.Theme"): 0 Parchment, 1 Night, 2 High contrast; a new theme adds its palette here.</summary>
    public static readonly IReadOnlyList<HighlightPalette> ByTheme =
    [
        new(Color.FromHex("#F7D94C80"), Color.FromHex("#8FD17A70"), Color.FromHex("#7FB6F070"), Color.FromHex("#F29BC070"), Color.FromHex("#9A3B1E"), Color.FromHex("#7A5A34")),
        // On the dark page with light text: deep tints that leave the letters standing out.
        new(Color.FromHex("#B8920070"), Color.FromHex("#2F8A3A70"), Color.FromHex("#2F62B070"), Color.FromHex("#A8406E70"), Color.FromHex("#F0B070"), Color.FromHex("#E6D3A8")),
        // On white with black text: full colours, light enough for the black to read on.
        new(Color.FromHex("#FFE600B0"), Color.FromHex("#62E262A0"), Color.FromHex("#7AB8FFA0"), Color.FromHex("#FF8CC8A0"), Color.FromHex("#C00000"), Color.FromHex("#000000")),
    ];

    public static HighlightPalette For(int theme) => ByTheme[theme >= 0 && theme < ByTheme.Count ? theme : 0];

    public Color Of(HighlightColour c) => c switch
    {
        HighlightColour.Yellow => Yellow,
        HighlightColour.Green => Green,
        HighlightColour.Blue => Blue,
        HighlightColour.Pink => Pink,
        _ => Color.Clear,
    };
}
