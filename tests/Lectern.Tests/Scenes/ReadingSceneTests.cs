/*
 * Loads the shipped reading scene on real databases and checks which passage is read and which
 * lines are drawn. The constructor builds a world on a scratch folder, loads scene 1 and runs ten
 * frames, so each test starts on a settled scene; Dispose ends that world before deleting its
 * folder. DrawnLines reads the panel's present draw list, so frames must run between a change and
 * the look at it.
 */
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Scripture;
using Lectern.Tests.Support;
using Lectern.Tests.Tools;

namespace Lectern.Tests.Scenes;


/// <summary>The shipped reading scene on the built databases, as the program loads it.</summary>
public sealed class ReadingSceneTests : IDisposable
{
    readonly string _data = Scratch.Folder("lectern-reading-");
    readonly World _runtime;
    readonly Scene _scene;

    public ReadingSceneTests()
    {
        _runtime = ShippedWorld.Create(_data);
        _scene = _runtime.LoadSceneNow(1);
        _runtime.Run(10, 0.02f);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>The passage lines the panel draws now (the mask leaves out the rest).</summary>
    IReadOnlyList<string> DrawnLines() =>
        _scene.FindByPath("ReadingPanel")!.Get<Canvas>()!.DrawList.OfType<DrawText>().Select(t => t.Text).ToList();

    [Theory]
    [InlineData(false, 1)] // the scene's opening passage is the panel's own: read once
    [InlineData(true, 2)] // the translation changed between the two: the panel reads it again in that one
    public void The_first_frame_reads_the_opening_passage_once(bool changeTranslation, int reads)
    {
        // The constructor's world has already drawn its first frames, so this test builds another
        // and attaches the log before the scene loads.
        var data = Scratch.Folder("lectern-reading-first-");
        using var world = ShippedWorld.Create(data);
        var log = new MemorySink();
        world.LogSinks.Add(log);
        var scene = world.LoadSceneNow(1);
        var panel = scene.FindByPath("ReadingPanel")!.Get<BibleAccessExample>()!;
        // Changes the translation as soon as the passage is shown, within the single frame run
        // below. The panel must notice and read again, which makes the second count.
        if (changeTranslation) panel.PassageShown += () => SettingKeys.Translation.Write(world.Settings, 1);
        world.Run(1);

        Assert.Equal(reads, log.Texts.Count(t => t.StartsWith("Getting Chapter: ", StringComparison.Ordinal)));
        Assert.Equal("Psalm 1", panel.Title!.text);
        Assert.StartsWith(changeTranslation ? "1. Blessed is the man that walketh not" : "1. Blessed is the man who doesn’t walk", panel.Text!.text);
    }

    [Theory]
    [InlineData("PSA 119", "176. I have gone astray like a lost sheep.")]
    [InlineData("PSA 1", "6. For Yahweh knows the way of the righteous")]
    [InlineData("JOH 3", "36. One who believes in the Son has eternal life")]
    public void Scrolled_to_the_end_a_chapter_shows_its_last_verse_and_no_longer_its_first(string passage, string lastVerse)
    {
        var panel = _scene.FindByPath("ReadingPanel")!;
        panel.Get<BibleAccessExample>()!.SetBibleText(passage);
        _runtime.Run(5, 0.02f);
        // Proves that verse 1 was drawn before the scroll, so its absence later means something.
        Assert.Contains(DrawnLines(), l => l.StartsWith("1. ", StringComparison.Ordinal));

        // On this scale 0 is the end of the passage. The text glides there, and 600 frames of 0.02
        // s give it 12 seconds.
        panel.Get<Quill_PanelControllerScrollText>()!.__desiredScrollValue = 0;
        _runtime.Run(600, 0.02f);

        var lines = DrawnLines();
        Assert.Contains(lines, l => l.StartsWith(lastVerse, StringComparison.Ordinal));
        // Psalm 1 has six verses, few enough that the first may still be in view at the end, so it
        // is left out of this check.
        if (passage != "PSA 1") Assert.DoesNotContain(lines, l => l.StartsWith("1. ", StringComparison.Ordinal));
    }
}
