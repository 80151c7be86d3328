using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>The reader's colour themes, as stored in "Reader.Theme".</summary>
public enum ReaderThemeKind { Parchment = 0, Night = 1, HighContrast = 2 }

/// <summary>
/// Shows the panels, the menu and the place's cards in the reader's theme ("Reader.Theme"): Parchment, as they were
/// made; Night, dark cards with light warm text and the place dimmed to evening; High contrast, black on white. Every
/// canvas of the scene takes the theme, except those carried with the view (the gaze cursor), and so do canvases made
/// later (the book list).
/// </summary>
public sealed class ReaderTheme : Component
{
    public SunLight? sun;
    public SkyLight? skyLight;
    /// <summary>The sky dome, whose colour overhead dims at night.</summary>
    public MeshRenderer? sky;
    public Camera? view;

    public Color eveningSun = Color.FromHex("#FFB27A");
    public float eveningSunIntensity = 0.22f;
    public Color eveningSky = Color.FromHex("#56607A");
    public Color eveningGround = Color.FromHex("#3A352E");
    public float eveningSkyIntensity = 0.62f;
    public Color eveningSkyDome = Color.FromHex("#27355A");
    public Color eveningFog = Color.FromHex("#6A6778");

    ReaderThemeKind? __applied;
    (Color sun, float sunIntensity, Color sky, Color ground, float skyIntensity, Color dome, Color fog, Color background)? __day;

    static readonly CanvasScheme NightScheme = new ThemeScheme(ReaderThemeKind.Night);
    static readonly CanvasScheme HighContrastScheme = new ThemeScheme(ReaderThemeKind.HighContrast);

    /// <summary>The theme in use.</summary>
    public ReaderThemeKind Theme => __applied ?? ReaderThemeKind.Parchment;

    /// <summary>The scheme a theme shows canvases in; null for Parchment, the colours as made.</summary>
    public static CanvasScheme? SchemeOf(ReaderThemeKind theme) => theme switch
    {
        ReaderThemeKind.Night => NightScheme,
        ReaderThemeKind.HighContrast => HighContrastScheme,
        _ => null,
    };

    protected override void OnCreated() => EveryFrame();

    protected override void EveryFrame()
    {
        var theme = (ReaderThemeKind)SettingKeys.Theme.ReadInRange(Settings);
        if (theme != __applied)
        {
            __applied = theme;
            Log.Info($"Theme: {theme}");
            LightThePlace(theme == ReaderThemeKind.Night);
        }
        // Every frame, so that a canvas made since (a book list, a search result) is shown in the theme too.
        if (Node.Scene is not { } scene) return;
        var scheme = SchemeOf(theme);
        var carried = Camera.MainOf(scene)?.Node;
        foreach (var canvas in scene.Gather<Canvas>())
            if (canvas.Scheme != scheme && !IsCarried(canvas.Node, carried)) canvas.Scheme = scheme;
    }

    static bool IsCarried(Node node, Node? camera)
    {
        for (var n = node.Parent; camera != null && n != null; n = n.Parent) if (n == camera) return true;
        return false;
    }

    void LightThePlace(bool evening)
    {
        var fog = Node.Scene?.Fog;
        __day ??= (sun?.color ?? default, sun?.intensity ?? 0, skyLight?.skyColor ?? default, skyLight?.groundColor ?? default,
            skyLight?.intensity ?? 0, sky?.material.color ?? default, fog?.color ?? default, view?.backgroundColor ?? default);
        var day = __day.Value;
        if (sun != null) (sun.color, sun.intensity) = evening ? (eveningSun, eveningSunIntensity) : (day.sun, day.sunIntensity);
        if (skyLight != null)
            (skyLight.skyColor, skyLight.groundColor, skyLight.intensity) = evening ? (eveningSky, eveningGround, eveningSkyIntensity) : (day.sky, day.ground, day.skyIntensity);
        if (sky != null) sky.material.color = evening ? eveningSkyDome : day.dome;
        if (fog != null) fog.color = evening ? eveningFog : day.fog;
        if (view != null) view.backgroundColor = evening ? eveningFog : day.background;
    }
}
