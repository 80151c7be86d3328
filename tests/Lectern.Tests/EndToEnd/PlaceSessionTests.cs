using Lectern.Tests.Desktop.Window;
using Lectern.Tests.Support;
using static Lectern.Tests.Desktop.Window.Screenshots;
using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>The reading place's life and controls in the running program, and the panel as crisp as it was before.</summary>
public sealed class PlaceSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    [Fact]
    public void Clicking_the_graphics_button_three_times_stores_level_3_and_shows_two_particle_layers()
    {
        using var program = new ReaderProgram();
        var dump = program.Run(Script(Click("GraphicsButton"), Click("GraphicsButton"), Click("GraphicsButton"), ["until active GraphicsLevel/WaterGlints", "dump"]));
        Assert.Equal(3, dump.Setting("Kestrel_GraphicsLevel"));
        Assert.True(dump.Active("GraphicsLevel/Pollen") && dump.Active("GraphicsLevel/WaterGlints"), "levels 2 and 3 show the first two layers");
        Assert.False(dump.Active("GraphicsLevel/MeadowMist"));
        Assert.Equal(3, dump.Log.Count(l => l == "Life Switch_Object_Quick Graphics"));
    }

    [Fact]
    public void Release_light_sends_an_orb_off_that_is_back_in_its_pool_once_its_lifetime_is_over()
    {
        // The light stays out seven seconds: steady frames let them pass without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps(Script(Click("ReleaseLightButton"), ["until active LightOrbs/Orb1", "dump", "wait 30", "dump",
            "until inactive LightOrbs/Orb1", "dump"]));
        var (first, next, back) = (dumps[0], dumps[1], dumps[2]);
        Assert.True(first.Active("LightOrbs/Orb1"), "the first light is out");
        Assert.False(first.Active("LightOrbs/Orb2"));
        var from = first.Position("LightOrbs/Orb1");
        Assert.True(System.Numerics.Vector3.Distance(from, next.Position("LightOrbs/Orb1")) > 0.2f, $"the light stayed at {from}");
        Assert.False(back.Active("LightOrbs/Orb1"), "the light went back to its pool");
    }

    [Fact]
    public void The_clouds_drift_across_the_sky_in_five_seconds()
    {
        // Five seconds are counted as frames at the display's rate, and the sky is looked at as drawn.
        using var program = new ReaderProgram { DisplayRate = true };
        var (s1, s2) = (program.PathOf("c1.png"), program.PathOf("c2.png"));
        // Turned to the right and behind, and up into the sky, where two clouds pass at this time.
        var dumps = program.RunDumps(Script(["move 200 -35", "wait 30", "dump", $"screenshot {s1}", "wait 300", "dump", $"screenshot {s2}"]));
        var (before, after) = (dumps[0], dumps[1]);
        var clouds = before.NodesUnder("Clouds/Cloud").Where(k => k.Count(c => c == '/') == 1 && before.Active(k)).ToList();
        Assert.True(clouds.Count >= 4, $"{clouds.Count} clouds in the sky");
        foreach (var c in clouds)
        {
            float moved = after.Position(c).X - before.Position(c).X;
            Assert.True(moved > 5, $"{c} drifted {moved} m");
        }
        if (!HasDisplay) return;
        var (p1, p2) = (Read(s1), Read(s2));
        int changed = 0;
        for (int y = 0; y < p1.height * 2 / 5; y++)
            for (int x = 0; x < p1.width; x++)
                if (MathF.Abs(Grey(p1, x, y) - Grey(p2, x, y)) > 12) changed++;
        Assert.True(changed > 400, $"only {changed} pixels of the sky changed in five seconds");
    }

    [WindowFact]
    public void The_reading_panel_text_is_as_crisp_as_it_was_before_the_place_was_furnished()
    {
        using var program = new ReaderProgram();
        var shot = program.PathOf("first.png");
        // Straight ahead at the panel, as the fixture was taken; the first view itself looks a little to the left.
        program.Run(["until scene Sanctuary", "look ReadingPanel 0.514 0.682", "until clear", TitleIs("Psalm 1"), "wait 10", $"screenshot {shot}"]);
        var now = Read(shot);
        var before = Read(Path.Combine(Repo.Root, "tests", "Lectern.Tests", "EndToEnd", "Fixtures", "psalm-1-panel.png"));
        // The fixture is the passage area, cut at (392, 226), as the program drew it when the first view was framed.
        const int left = 392, top = 226;
        double difference = 0, edgesNow = 0, edgesBefore = 0;
        for (int y = 0; y < before.height; y++)
            for (int x = 0; x < before.width; x++)
            {
                float g = Grey(now, left + x, top + y), r = Grey(before, x, y);
                difference += MathF.Abs(g - r);
                if (x == 0) continue;
                edgesNow += MathF.Abs(g - Grey(now, left + x - 1, top + y));
                edgesBefore += MathF.Abs(r - Grey(before, x - 1, y));
            }
        difference /= before.width * before.height;
        Assert.True(difference < 3, $"the panel differs from before by {difference:F2} grey levels a pixel");
        Assert.True(edgesNow > edgesBefore * 0.97, $"the text's edges are {edgesNow / edgesBefore:P1} as sharp as before");
    }
}
