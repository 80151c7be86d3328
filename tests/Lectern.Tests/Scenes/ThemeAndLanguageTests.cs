/*
 * Exercises the reader's theme and language on a GardenStage, whose optional callback writes
 * stored settings before the scene is used. Tests change a setting through the menu or the
 * translation picker, usually run a frame so that labels, lights and canvases follow, and then
 * read the stored value and what is shown. Language is stored as 0 for English and 1 for Spanish;
 * theme as 0 for parchment, 1 for night and 2 for high contrast. Colour checks read the canvases'
 * draw lists, so they judge the colours after the theme has been applied.
 */
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Tests.Scenes;

/// <summary>The reading place in the reader's theme and language.</summary>
public sealed class ThemeAndLanguageTests
{
    /// <summary>
    /// Reads the label's own text, which holds the translated wording once a frame has run after a
    /// change. Paths start at the scene's root nodes.
    /// </summary>
    static string Label(GardenStage g, string path) => g.Get<TextLabel>(path).text;

    const string SettingsTab = "ReaderMenu/Body/TabBar/TabSettings/Label";
    const string MusicToggle = "ReaderMenu/Body/PageSettings/MusicToggle/Label";

    [Fact]
    public void The_language_button_puts_every_label_in_spanish_and_back_including_those_code_sets_later()
    {
        using var g = new GardenStage();
        var menu = g.Get<SettingsMenu_UserInterface>("ReaderMenu");
        Assert.Equal(("Settings", "English"), (Label(g, SettingsTab), Label(g, "ReaderMenu/Body/PageSettings/LanguageButton/Label")));
        menu.ToggleLanguage();
        g.Frames(1);
        // The choice must reach the settings as well as the labels, since the stored value is what
        // a later start reads.
        Assert.Equal(1, SettingKeys.Language.Read(g.World.Settings));
        Assert.Equal(("Ajustes", "Español", "Tamaño del texto: 3 de 5"),
            (Label(g, SettingsTab), Label(g, "ReaderMenu/Body/PageSettings/LanguageButton/Label"), Label(g, "ReaderMenu/Body/PageSettings/TextSizeValue")));
        Assert.Equal("Bienvenido al jardín", Label(g, "WelcomeCard/Greeting"));
        Assert.Equal("Mirar para pulsar: no", Label(g, "GazeOptions/DwellToggle/Label"));
        // Code goes on writing English; the reader sees Spanish from the same frame on.
        menu.ToggleMusic();
        g.Frames(1);
        Assert.Equal("Música: no", Label(g, MusicToggle));
        menu.ToggleLanguage();
        g.Frames(1);
        Assert.Equal(("Settings", "Music: off"), (Label(g, SettingsTab), Label(g, MusicToggle)));
    }

    [Fact]
    public void A_stored_language_is_shown_from_the_first_frame()
    {
        using var g = new GardenStage(s => SettingKeys.Language.Write(s, 1));
        // The test runs no frames of its own, so a label that turned Spanish only after a further
        // update would fail here.
        Assert.Equal("Ajustes", Label(g, SettingsTab));
        Assert.Equal("‹ Capítulo anterior", Label(g, "ReaderMenu/Footer/PrevChapterButton/Label"));
    }

    [Theory]
    [InlineData(null, new[] { 2 }, 1)]          // the first choice of the Reina-Valera switches to Spanish
    [InlineData(null, new[] { 1, 2 }, 1)]       // also after another translation, while no language was chosen
    [InlineData(null, new[] { 1, 0 }, 0)]       // the English texts leave the language as it was
    [InlineData(0, new[] { 2 }, 0)]             // a language the reader chose stands
    public void The_first_choice_of_the_reina_valera_switches_the_interface_to_spanish(int? stored, int[] choices, int language)
    {
        // A null leaves the setting unwritten, which differs from a stored 0: unwritten lets the
        // picker switch the language, while 0 counts as the reader's choice of English. In the
        // case { 1, 0 } nothing asks for Spanish, so reading the unwritten setting gives 0.
        using var g = new GardenStage(s => { if (stored is { } l) SettingKeys.Language.Write(s, l); });
        var picker = g.Get<BibleSelectionToggleGroup>("ReaderMenu");
        foreach (var choice in choices) picker.ToggleTriggered(choice);
        g.Frames(1);
        Assert.Equal(language, SettingKeys.Language.Read(g.World.Settings));
        Assert.Equal(language == 1 ? "Ajustes" : "Settings", Label(g, SettingsTab));
    }

    [Fact]
    public void After_the_switch_the_readers_own_choice_of_language_stands()
    {
        using var g = new GardenStage();
        var picker = g.Get<BibleSelectionToggleGroup>("ReaderMenu");
        // Choice 2 turns the interface Spanish, and the toggle after it returns it to English as
        // an explicit choice. Going to another translation and back to 2 must then leave it at 0.
        picker.ToggleTriggered(2);
        g.Get<SettingsMenu_UserInterface>("ReaderMenu").ToggleLanguage();
        picker.ToggleTriggered(0);
        picker.ToggleTriggered(2);
        g.Frames(1);
        Assert.Equal(0, SettingKeys.Language.Read(g.World.Settings));
        Assert.Equal("Settings", Label(g, SettingsTab));
    }

    [Fact]
    public void Night_darkens_the_panels_lightens_their_text_and_dims_the_place_and_parchment_brings_it_back()
    {
        using var g = new GardenStage();
        var sun = g.Get<SunLight>("Sun");
        var sky = g.Get<SkyLight>("Sun");
        // The daytime values are recorded from the scene itself, so the test holds whatever the
        // scene's lighting is and can demand an exact return at the end.
        var (dayLight, daySky, dayFog) = (sun.intensity, sky.skyColor, g.Scene.Fog.color);
        var menu = g.Get<SettingsMenu_UserInterface>("ReaderMenu");
        menu.ToggleTheme();
        g.Frames(2);
        Assert.Equal(1, SettingKeys.Theme.Read(g.World.Settings));
        Assert.Equal("Night", Label(g, "ReaderMenu/Body/PageSettings/ThemeButton/Label"));
        Assert.True(sun.intensity < dayLight / 2, $"the evening sun shines at {sun.intensity}");
        Assert.True(ThemeScheme.Luminance(g.Scene.Fog.color) < ThemeScheme.Luminance(dayFog) / 2, "the haze is as bright as by day");
        var panel = g.Get<Canvas>("ReadingPanel");
        // The draw list is rebuilt so that the colours read below are those of the night theme.
        panel.ForceUpdate();
        var page = panel.DrawList.OfType<DrawSprite>().First(s => s.Sprite.Name == "ui-parchment");
        // Matching on the label object picks the passage among the panel's texts, whatever words
        // it holds.
        var text = panel.DrawList.OfType<DrawText>().First(t => t.Label == g.Get<TextLabel>("ReadingPanel/TextArea/Passage"));
        Assert.True(ThemeScheme.Luminance(page.Color) < 0.05f, "the panel is not dark");
        Assert.True(ThemeScheme.Luminance(text.Color) > 0.6f && text.Color.R > text.Color.B, "the text is not light and warm");
        // The gaze cursor is carried with the view and keeps its own colours.
        Assert.All(g.Scene.FindAll<Canvas>(), c => Assert.Equal(IsCarried(g, c), c.Scheme == null));
        // The theme button cycles through three values, so two more presses go from night (1)
        // through high contrast (2) back to parchment (0), where no canvas carries a scheme.
        menu.ToggleTheme();
        menu.ToggleTheme();
        g.Frames(2);
        Assert.Equal((dayLight, daySky, dayFog), (sun.intensity, sky.skyColor, g.Scene.Fog.color));
        Assert.All(g.Scene.FindAll<Canvas>(), c => Assert.Null(c.Scheme));
    }

    /// <summary>
    /// Walks up from the canvas's parent to the root and reports whether the camera is an ancestor.
    /// The walk begins above the canvas's own node and ends when a parent is null.
    /// </summary>
    static bool IsCarried(GardenStage g, Canvas c)
    {
        for (var n = c.Node.Parent; n != null; n = n.Parent) if (n == g.Camera) return true;
        return false;
    }

    [Fact]
    public void High_contrast_shows_every_text_of_the_panels_at_fifteen_to_one_or_more_against_its_card()
    {
        using var g = new GardenStage(s => SettingKeys.Theme.Write(s, 2));
        Assert.Equal("High contrast", Label(g, "ReaderMenu/Body/PageSettings/ThemeButton/Label"));
        var scheme = Assert.IsType<ThemeScheme>(ReaderTheme.SchemeOf(ReaderThemeKind.HighContrast));
        foreach (var canvas in new[] { "ReadingPanel", "ReaderMenu", "GazeOptions", "GardenControls" })
        {
            var c = g.Get<Canvas>(canvas);
            c.ForceUpdate();
            // Only nearly opaque fills count as cards, because a translucent one shows a mix with
            // what lies behind it. Rectangles and sprites keep their colour in different types,
            // hence the two casts.
            var fills = c.DrawList.Where(i => i is DrawRect or DrawSprite).Select(i => i is DrawRect r ? r.Color : ((DrawSprite)i).Color)
                .Where(col => col.A > 0.9f).Distinct().ToList();
            Assert.DoesNotContain(c.DrawList, i => i is DrawSprite s && s.Sprite.Name == "ui-parchment");
            foreach (var t in c.DrawList.OfType<DrawText>().Where(t => t.Color.A > 0.9f))
            {
                // Against the fill it stands on: light text on the darkest fill, dark text on the lightest ones.
                bool light = ThemeScheme.Luminance(t.Color) > 0.5f;
                // The draw list does not tell which fill a text stands on, so the text is held
                // against every fill on the other side of luminance 0.5. That is stricter than
                // checking its own card alone.
                var behind = fills.Where(f => light ? ThemeScheme.Luminance(f) < 0.5f : ThemeScheme.Luminance(f) >= 0.5f).ToList();
                Assert.All(behind, f => Assert.True(ThemeScheme.Contrast(t.Color, f) >= 15, $"{canvas}: \"{t.Text}\" at {ThemeScheme.Contrast(t.Color, f):F1}:1"));
            }
        }
        // Passes a dark ink and a light card colour straight through the scheme, so the mapping is
        // checked apart from what the four canvases happen to draw.
        Assert.True(ThemeScheme.Contrast(scheme.Text(Color.FromHex("#3B2B1C")), scheme.Fill(Color.FromHex("#E6DCC6"))) >= 15);
    }
}
