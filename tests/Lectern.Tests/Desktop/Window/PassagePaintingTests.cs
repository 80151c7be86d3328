using Lectern.Desktop.Window;
using Lectern.Runtime;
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

    /// <summary>
    /// Shows Psalm 119 once Psalm 1 is shown, then notes, each frame, how the reading panel was painted and where its
    /// scrollbar stood; in the first frame with the passage well on, screenshots it as drawn and again with every canvas
    /// painted whole from the start.
    /// </summary>
    sealed class Painting(RaylibFrontEnd inner, string dir) : Lectern.Desktop.IFrontEnd
    {
        // Steps of 1/60 s whatever the frames take: the passage moves as far each frame however loaded the machine is.
        public float FrameTime => 1f / 60f;
        public readonly List<(float Value, long Paints, long BandsFirst, long BandsAhead, bool Lifted)> Frames = new();
        public (string Drawn, string Whole)? Shots;
        /// <summary>The frames noted before the screenshots, which paint every canvas afresh.</summary>
        public int ShotAt;
        public bool ShouldClose => inner.ShouldClose;
        public void Poll(Lectern.Desktop.Input.DeviceState device) => inner.Poll(device);
        bool _long;

        public void Draw(World runtime)
        {
            inner.Draw(runtime);
            var panel = runtime.Scene.FindByPath("ReadingPanel");
            if (!_long && panel?.Get<Lectern.Interaction.Quill_PanelControllerScrollText>()?.ResizingContentZone?.text.Contains("Blessed") == true)
            {
                panel.Get<Lectern.Scripture.BibleAccessExample>()!.SetBibleText("PSA 119");
                _long = true;
            }
            if (runtime.Scene.FindByPath("ReadingPanel/Scrollbar")?.Get<Scrollbar>() is not { } bar) return;
            var canvas = bar.Node.GetInAncestors<Canvas>();
            if (canvas == null) return;
            var (paints, first, ahead, lifted) = inner.PaintingOf(canvas);
            Frames.Add((bar.value, paints, first, ahead, lifted));
            if (Shots != null || !lifted || bar.value < 0.8f) return;
            ShotAt = Frames.Count;
            Shots = (Path.Combine(dir, "drawn.png"), Path.Combine(dir, "whole.png"));
            inner.Capture(Shots.Value.Drawn);
            inner.RepaintCanvases();
            inner.Capture(Shots.Value.Whole);
        }
        public void Capture(string path) => inner.Capture(path);
        public void UpdateAudio(Scene scene) => inner.UpdateAudio(scene);
        public void Dispose() => inner.Dispose();
    }

    [WindowFact]
    public void Scrolling_paints_nothing_of_the_panel_and_draws_the_handle_and_passage_as_painting_it_whole_does()
    {
        using var run = new ProgramRun(sceneFiles: true);
        Directory.CreateDirectory(Path.Combine(run.Dir, "data"));
        File.WriteAllText(Path.Combine(run.Dir, "data", "settings.json"), "{\"Reader.TextSize\": 4}");
        var script = run.File("s.txt", """
            until text blameless
            wait 30
            look ReadingPanel 0.5 0.1
            key SPACE 240
            wait 10
            quit
            """);
        Painting? window = null;
        int code = run.Run($"--scene Sanctuary --script {script}", frontEnd: o => window = new Painting(new RaylibFrontEnd(o), run.Dir));
        Assert.True(code == 0, run.Err);

        // The frames that scrolled up to the screenshots, after the first (which lifts the handle out of the panel's texture).
        var frames = window!.Frames.Take(window.ShotAt).ToList();
        var moving = Enumerable.Range(1, Math.Max(0, frames.Count - 1)).Where(i => frames[i].Value != frames[i - 1].Value).ToList();
        Assert.True(moving.Count > 20, $"the passage scrolled in only {moving.Count} of {frames.Count} frames");
        var (start, end) = (frames[moving[0]], frames[moving[^1]]);
        Assert.True(end.Lifted, "the scrollbar's handle is painted into the panel's texture while it scrolls");
        Assert.True(end.Paints - start.Paints == 0, $"the panel was painted {end.Paints - start.Paints} times while it scrolled");
        // Several views a frame over the long chapter, each band it comes to painted after the frame before (as it sets
        // off from rest, in the first frame that moved, it paints first).
        var (first, ahead) = (end.BandsFirst - start.BandsFirst, end.BandsAhead - start.BandsAhead);
        Assert.True(ahead > moving.Count && first == 0,
            $"over {moving.Count} frames {first} bands were painted before their frame, {ahead} after the frame before");

        // Well on, what was drawn is what painting the panel whole, handle and passage, shows.
        Assert.NotNull(window.Shots);
        if (Environment.GetEnvironmentVariable("LECTERN_KEEP_SHOT") is { } keep)
        {
            File.Copy(window.Shots.Value.Drawn, keep + ".drawn.png", true);
            File.Copy(window.Shots.Value.Whole, keep + ".whole.png", true);
        }
        var (drawn, whole) = (Read(window.Shots.Value.Drawn), Read(window.Shots.Value.Whole));
        // Lines of the passage may stand a texel apart where the whole panel is painted at the passage's new fraction of
        // a texel; beside it, where the scrollbar is, the pixels are the same.
        int differ = 0, most = 0, beside = 0;
        for (int y = 0; y < drawn.height; y++)
            for (int x = 0; x < drawn.width; x++)
            {
                var (p, q) = (drawn.pixels[y * drawn.width + x], whole.pixels[y * drawn.width + x]);
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d <= 8) continue;
                differ++;
                if (x >= drawn.width * 0.64 && x < drawn.width * 0.76 && y >= drawn.height * 0.1 && y < drawn.height * 0.65)
                {
                    beside++;
                    most = Math.Max(most, d);
                }
            }
        Assert.True(beside == 0, $"{beside} pixels about the scrollbar differ from the panel painted whole (by up to {most})");
        Assert.True(differ <= drawn.pixels.Length / 100, $"{differ} pixels differ from the panel painted whole");
    }
}
