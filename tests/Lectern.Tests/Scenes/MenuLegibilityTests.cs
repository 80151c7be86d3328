using System.Numerics;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Scripture.Saved;

namespace Lectern.Tests.Scenes;

/// <summary>
/// Every label the reader reads on the menu and the gaze options, on every tab and in both languages: large enough
/// from the stand at 1280×720 and whole in its rectangle.
/// </summary>
public sealed class MenuLegibilityTests
{
    static readonly Vector3 Eye = new(0, 1.6f, 0);
    const float LeastCapPixels = 10;

    static readonly string[] Tabs = ["TabRead", "TabChapter", "TabBooks", "TabTranslation", "TabPlans", "TabSettings", "TabSearch", "TabSaved"];

    /// <summary>What a reader may see on a tab besides its first state: each book group, matches, kept verses, the question before quitting.</summary>
    static readonly Dictionary<string, Action<GardenStage>[]> Views = new()
    {
        ["TabBooks"] = [g => g.Get<BookPicker>("ReaderMenu/Body/PageBooks/BookList").ShowGroup("DC"), g => g.Get<BookPicker>("ReaderMenu/Body/PageBooks/BookList").ShowGroup("NT")],
        ["TabSearch"] = [g => { var s = g.Get<SearchPanel>("ReaderMenu/Body/PageSearch"); s.TypeText("shepherd"); s.Go(); }],
        ["TabSaved"] = [Keep],
        ["TabSettings"] = [g => g.Get<SettingsMenu_UserInterface>("ReaderMenu").Quit()],
    };

    /// <summary>Bookmarks in two groups, a long note and a passage read, so that every kind of row is listed.</summary>
    static void Keep(GardenStage g)
    {
        var saved = SavedVerses.For(g.World);
        saved.Change(s => s.SetBookmark(new VerseRange("PSA", 5, 3), true, "Morning"));
        saved.Change(s => s.SetBookmark(new VerseRange("ROM", 8, 1), true, "Study"));
        saved.Change(s => s.SetNote(new VerseRange("JOH", 3, 16), "For God so loved the world, that he gave his only born Son"));
        for (int v = 1; v <= 4; v++) saved.Change(s => s.SetBookmark(new VerseRange("GEN", 1, v), true));
        g.Get<BibleAccessExample>("ReadingPanel").SetBibleText("PSA 23");
        g.Frames(4);
    }

    /// <summary>A capital letter's height in pixels of a 1280×720 view, looking straight at the label from the stand.</summary>
    static float CapPixels(GardenStage g, DrawText line)
    {
        var camera = g.Camera.Get<Camera>()!;
        float focal = 360f / MathF.Tan(camera.VerticalFieldOfView(1280f / 720f) * MathF.PI / 360f);
        var label = line.Label!;
        float cap = FontMetrics.Of(line.Font).CapHeight(line.FontSize) * label.Transform.LossyScale.Y;
        return cap / Vector3.Distance(Eye, label.Transform.Position) * focal;
    }

    /// <summary>What is wrong with each line the menu and the gaze options draw now: too small, or not whole in its label.</summary>
    static IEnumerable<string> Faults(GardenStage g, string where)
    {
        foreach (var canvas in new[] { "ReaderMenu", "GazeOptions" })
            foreach (var line in g.Get<Canvas>(canvas).DrawList.OfType<DrawText>().Where(t => t.Label != null && t.Text.Trim().Length > 0))
            {
                var label = line.Label!;
                var rect = label.Node.Get<RectTransform>()!;
                float px = CapPixels(g, line);
                if (px < LeastCapPixels) yield return $"{where}: {label.Node.Path} \"{line.Text}\" has capitals {px:F1} px high";
                if (label.Lines.Max(l => l.Width) > rect.Width + 1) yield return $"{where}: {label.Node.Path} \"{label.text}\" is {label.Lines.Max(l => l.Width)} wide in {rect.Width}";
                if (label.PreferredHeight > rect.Height + 1) yield return $"{where}: {label.Node.Path} \"{label.text}\" takes {label.LineCount} lines, {label.PreferredHeight} high in {rect.Height}";
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_label_on_every_tab_reads_from_the_stand_and_fits_its_place(int language)
    {
        using var g = new GardenStage(s => SettingKeys.Language.Write(s, language));
        var tabs = g.Get<AnimatedTabStyleUIComponents>("ReaderMenu");
        var faults = new List<string>();
        var drawn = new HashSet<string>();
        void Look(string where)
        {
            g.Frames(40);
            faults.AddRange(Faults(g, where));
            foreach (var t in g.Get<Canvas>("ReaderMenu").DrawList.OfType<DrawText>()) if (t.Label != null) drawn.Add(t.Label.Node.Path);
        }
        for (int tab = 0; tab < Tabs.Length; tab++)
        {
            tabs.ToggleComponent(tab);
            Look(Tabs[tab]);
            foreach (var view in Views.GetValueOrDefault(Tabs[tab], []))
            {
                view(g);
                tabs.ToggleComponent(tab);
                Look(Tabs[tab] + " then more");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The views above did show what they are for.
        Assert.Contains(drawn, p => p.EndsWith("/Book_REV/Label", StringComparison.Ordinal));
        Assert.Contains(drawn, p => p.EndsWith("/Book_TOB/Label", StringComparison.Ordinal));
        Assert.Contains(drawn, p => p.EndsWith("/SearchResult3/Label", StringComparison.Ordinal));
        Assert.Contains(drawn, p => p.EndsWith("/Saved1/Label", StringComparison.Ordinal));
        Assert.Contains(drawn, p => p.EndsWith("/SavedDown/Label", StringComparison.Ordinal));
        Assert.Contains(drawn, p => p.EndsWith("/SearchResultsDown/Label", StringComparison.Ordinal));
        Assert.Contains(drawn, p => p.EndsWith("/SavedGroup1/Label", StringComparison.Ordinal));
        Assert.Contains(drawn, p => p.EndsWith("/QuitQuestion/QuitNo/Label", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gaze_options_read_as_well_where_they_make_room_for_the_compare_panel()
    {
        using var g = new GardenStage();
        g.Frames(4);
        g.Get<ComparePanel>("Compare").SetCompare(1);
        g.Frames(40);
        var faults = Faults(g, "compare on").Where(f => f.Contains("GazeOptions/", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
