using Lectern.Runtime;

namespace Lectern.Scripture.Saved;

/// <summary>
/// The colours a theme draws kept verses in: each highlight colour behind the text, the mark after a kept verse's
/// number, and the line under a chosen verse. A theme without a palette of its own takes the first.
/// </summary>
public sealed record HighlightPalette(Color Yellow, Color Green, Color Blue, Color Pink, Color Mark, Color Chosen)
{
    /// <summary>By theme number: 0 Parchment, 1 Night, 2 High contrast; a new theme adds its palette here.</summary>
    public static readonly IReadOnlyList<HighlightPalette> ByTheme =
    [
        new(Color.FromHex("#F7D94C80"), Color.FromHex("#8FD17A70"), Color.FromHex("#7FB6F070"), Color.FromHex("#F29BC070"), Color.FromHex("#9A3B1E"), Color.FromHex("#7A5A34")),
        new(Color.FromHex("#C9A70060"), Color.FromHex("#3E9A3A60"), Color.FromHex("#3A72C060"), Color.FromHex("#B8487A60"), Color.FromHex("#F0B070"), Color.FromHex("#E6D3A8")),
        new(Color.FromHex("#E9C55A80"), Color.FromHex("#9CC27A70"), Color.FromHex("#8DB0D070"), Color.FromHex("#E3A0B070"), Color.FromHex("#8A3417"), Color.FromHex("#6B4A20")),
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
