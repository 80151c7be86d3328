using Lectern.Tests.Support;
using static Lectern.Tests.Desktop.Window.Screenshots;

namespace Lectern.Tests.Desktop.Window;

/// <summary>The passage in the window: crisp at every text size, and, scrolled, text painted once and moved shows as the panel painted whole did.</summary>
[Collection(InProcessRaylib.Name)]
public sealed class PassagePaintingTests
{
    [WindowFact]
    public void At_every_text_size_the_glyphs_are_painted_for_that_size_and_stay_crisp()
    {
        for (int step = 0; step < 5; step++)
        {
            using var run = new ProgramRun(sceneFiles: true);
            Directory.CreateDirectory(Path.Combine(run.Dir, "data"));
            File.WriteAllText(Path.Combine(run.Dir, "data", "settings.json"), $"{{\"Reader.TextSize\": {step}}}");
            var png = Path.Combine(run.Dir, "out.png");
            run.Expect(0, $"--scene Sanctuary --frames 120 --screenshot {png}");
            var shot = Read(png);
            // The passage lies right of the centre, dark on the light panel (as the first view shows it).
            var band = (from y in Enumerable.Range((int)(shot.height * 0.40), (int)(shot.height * 0.16))
                        from x in Enumerable.Range((int)(shot.width * 0.56), (int)(shot.width * 0.28))
                        select Brightness(shot.pixels[y * shot.width + x])).Order().ToList();
            int paper = band[band.Count / 2];
            int ink = band.Count(b => b < paper - 250);
            Assert.True(ink > band.Count / 100, $"text size {step + 1}: only {ink} of {band.Count} pixels are text");
            // Glyphs shrunk or stretched from another size are blurred: they never get far from the paper's colour.
            Assert.True(band[0] < paper - 350, $"text size {step + 1}: the darkest text pixel is {band[0]} on paper of {paper}: blurred");
        }
    }

    [WindowFact]
    public void Read_to_the_end_and_back_at_the_largest_text_the_passage_is_as_it_was_before_scrolling()
    {
        using var run = new ProgramRun(sceneFiles: true);
        Directory.CreateDirectory(Path.Combine(run.Dir, "data"));
        // The largest text runs longest past the strip's few bands, so its rows are painted over several times.
        File.WriteAllText(Path.Combine(run.Dir, "data", "settings.json"), "{\"Reader.TextSize\": 4, \"Reader.Theme\": 1}");
        var (before, after) = (Path.Combine(run.Dir, "before.png"), Path.Combine(run.Dir, "after.png"));
        var script = run.File("s.txt", $"""
            until text Blessed
            wait 60
            look ReadingPanel 0.5 0.5
            wait 2
            screenshot {before}
            look ReadingPanel 0.5 0.1
            key SPACE until scrollbar ReadingPanel/Scrollbar 1
            look ReadingPanel 0.5 0.9
            key SPACE until top ReadingPanel/TextArea/Passage "1. Blessed"
            look ReadingPanel 0.5 0.5
            wait 90
            screenshot {after}
            quit
            """);
        run.Expect(0, $"--scene Sanctuary --script {script}");
        if (Environment.GetEnvironmentVariable("LECTERN_KEEP_SHOT") is { } keep) File.Copy(after, keep, true);

        var (a, b) = (Read(before), Read(after));
        // The passage, right of the ring in the centre, where the text stands at the top of the chapter.
        int differ = 0, total = 0, ink = 0;
        for (int y = (int)(a.height * 0.30); y < a.height * 0.60; y++)
            for (int x = (int)(a.width * 0.54); x < a.width * 0.70; x++)
            {
                var (p, q) = (a.pixels[y * a.width + x], b.pixels[y * a.width + x]);
                total++;
                if (Brightness(p) > 450) ink++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) differ++;
            }
        Assert.True(ink > total / 100, $"only {ink} of {total} pixels are the night theme's light text: the passage is not there");
        Assert.True(differ <= total / 100, $"{differ} of {total} passage pixels differ after reading to the end and back");
    }
}
