/*
 * Plays whole sessions of the reader program and compares the scenes with Sanctuary.csv, the list
 * of the area's products. A script of commands drives each session: an until line waits for a
 * state, and each dump line yields one entry of the returned list, so the indexes follow the
 * script's order. SanctuaryList turns rows into expected paths and positions for both the teleport
 * and the export test. The export test runs the tool in this process and reads its output back as
 * rows.
 */
using System.Globalization;
using System.Numerics;
using Lectern.Content;
using Lectern.Tests.Support;

namespace Lectern.Tests.EndToEnd;

/// <summary>What Sanctuary.csv holds: each row's product path in the scene (parent path and name) and world position.</summary>
static class SanctuaryList
{
    /// <summary>
    /// The name hides System.IO.File within this class, which is why Rows writes that one out in
    /// full.
    /// </summary>
    public static readonly string File = Path.Combine(Repo.Assets, "Sanctuary.csv");

    /// <summary>
    /// Maps a row's parent name to its path in the scene. A parent missing here makes Place throw,
    /// so a new one in the list must be added.
    /// </summary>
    static readonly Dictionary<string, string> ParentPaths = new()
    {
        ["Garden"] = "Garden",
        ["GardenLights"] = "Garden/GardenLights",
        ["Shore"] = "Shore",
        ["ShoreLights"] = "Shore/ShoreLights",
    };

    public static List<string[]> Rows() => Vantor_FactoryBase.GetCSVEntries(System.IO.File.ReadAllText(File), 0);

    /// <summary>
    /// Column 0 is the name, 3 the parent and 4 to 6 the position.
    /// </summary>
    public static (string Path, Vector3 Position) Place(string[] row) =>
        (ParentPaths[row[3]] + "/" + row[0], new Vector3(N(row[4]), N(row[5]), N(row[6])));

    /// <summary>
    /// The invariant culture keeps "8.4" the same number on a machine that writes a decimal comma.
    /// </summary>
    static float N(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Whether every row's product stands at its place: products sharing a path are matched in any order.</summary>
    public static void AssertPlaced(IEnumerable<(string Path, Vector3 Position)> expected, Func<string, IEnumerable<Vector3>> found)
    {
        foreach (var group in expected.GroupBy(e => e.Path))
        {
            var left = found(group.Key).ToList();
            Assert.True(left.Count == group.Count(), $"{group.Key}: {group.Count()} in the list, {left.Count} in the scene");
            foreach (var (path, at) in group)
            {
                var match = left.FindIndex(p => Vector3.Distance(p, at) < 1e-3f);
                Assert.True(match >= 0, $"{path}: nothing stands at {at}; found {string.Join(", ", left)}");
                // A place is used up once matched, so two rows at one spot need two products
                // there.
                left.RemoveAt(match);
            }
        }
    }
}

public sealed class AreaTeleportSessionTests
{
    [Fact]
    public void A_gaze_click_on_the_shore_pad_moves_the_reader_while_the_view_is_dark_and_the_products_stand_where_the_list_puts_them()
    {
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps([
            "until scene Sanctuary", "until log Got CSV", "until clear", "dump",
            "look TeleportToShore 0.5 0.3", "until hover TeleportToShore", "mouse left",
            "until dark", "dump",
            "until log doMidWayAction", "dump",
        ]);
        // The script dumps three times: with the view clear, once it is dark, and after the move
        // in mid-fade.
        var (start, dark, after) = (dumps[0], dumps[1], dumps[2]);

        // Several nodes may share a path, so positions are looked up by index and not by path.
        SanctuaryList.AssertPlaced(SanctuaryList.Rows().Select(SanctuaryList.Place),
            path => start.NodePaths.Select((p, i) => (p, i)).Where(x => x.p == path).Select(x => start.PositionAt(x.i)));

        Assert.Equal(Vector3.Zero, start.Position("PlayerCameraRigs"));
        // Dark, and the reader not yet moved.
        Assert.True(dark.Fade.Drawing && dark.Fade.Alpha >= 0.9f, $"fade {dark.Fade}");
        Assert.Equal(Vector3.Zero, dark.Position("PlayerCameraRigs"));
        // Moved to the shore's landing, which the list's marker placed; the view shows it at once.
        var landing = after.Position("Shore/ShoreLanding/ShoreArrival");
        Assert.True(Vector3.Distance(new Vector3(8.4f, -1.1f, 21.6f), landing) < 1e-3f, $"landing {landing}");
        Assert.Equal(landing, after.Position("PlayerCameraRigs"));
        Assert.False(after.Fade.Drawing);
        Assert.Equal("Sanctuary", after.Scene);
        Assert.Contains("Called Teleport", after.Log);
    }
}

public sealed class PortalSessionTests
{
    const string Track = "Music/Still Waters";

    [Fact]
    public void The_portal_loads_the_overlook_with_the_fade_and_the_music_fading_out_and_in()
    {
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps([
            "until scene Sanctuary", "until clear", "dump",
            "look PortalToOverlook 0.5 0.5", "until hover PortalToOverlook", "mouse left",
            "until dark", "dump",
            "until scene Overlook", "dump",
            "until clear", "dump",
        ]);
        // Single also demands that the track is listed exactly once in each dump, so a second copy
        // after the scene change would fail here.
        float Volume(Dump d) => d.Audio.Single(a => a.Path == Track).Volume;

        Assert.True(Volume(dumps[0]) > 0.9f, "the track plays in the garden");
        Assert.Equal(("Sanctuary", true), (dumps[1].Scene, dumps[1].Fade.Drawing));
        Assert.Equal(0f, Volume(dumps[1]), 2);
        Assert.Contains("Teleporting to: Overlook", dumps[2].Log);
        // The Overlook opens from the fade colour, and its music comes up as the view clears.
        Assert.True(dumps[2].Fade.Drawing && dumps[2].Fade.Alpha > 0.5f, $"fade {dumps[2].Fade}");
        Assert.Equal("Overlook", dumps[3].Scene);
        Assert.True(Volume(dumps[3]) > 0.9f, "the track has faded in");
        Assert.Equal("Psalm 121", dumps[3].Title);
    }
}

public sealed class AreaExportSessionTests
{
    [Fact]
    public void Export_area_writes_the_rows_that_built_the_garden()
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        Assert.True(Lectern.Tools.Tools.Run(["export-area", "Sanctuary", "Garden"], o, e) == 0, e.ToString());
        var exported = Vantor_FactoryBase.GetCSVEntries(o.ToString(), 0);
        // The prefix takes in both Garden and GardenLights and leaves the shore's rows out.
        var garden = SanctuaryList.Rows().Where(r => r[3].StartsWith("Garden", StringComparison.Ordinal)).ToList();
        Assert.Equal(garden.Count, exported.Count);
        // Each exported row names the same template, kind, version and parent, and places it the same way.
        static string Key(string[] r) => string.Join(",", r.Take(4).Concat(r.Skip(13)));
        // Key leaves out columns 4 to 12, the numbers, because the same value can be written in
        // more than one way. They are compared as numbers below: positions by distance, columns 7
        // to 12 to three decimals. Sorting makes the order of the rows irrelevant.
        Assert.Equal(garden.Select(Key).Order(), exported.Select(Key).Order());
        SanctuaryList.AssertPlaced(garden.Select(SanctuaryList.Place),
            path => exported.Select(SanctuaryList.Place).Where(p => p.Path == path).Select(p => p.Position));
        foreach (var row in exported)
        {
            // Rows can share a key, so the position picks the right one. It must be equal here,
            // not just near, or First throws.
            var twin = garden.First(g => Key(g) == Key(row) && SanctuaryList.Place(g).Position == SanctuaryList.Place(row).Position);
            for (int c = 7; c <= 12; c++)
                Assert.Equal(float.Parse(twin[c], CultureInfo.InvariantCulture), float.Parse(row[c], CultureInfo.InvariantCulture), 3);
        }
    }
}
