using System.Numerics;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Benchmarks;

/// <summary>
/// The shipped reading scene as the frame benchmarks run it: loaded from asset files that hold the built databases,
/// settled, and checked to show the passage the benchmark means to time (not the panel's message that the
/// database cannot be opened).
/// </summary>
static class ReadingScene
{
    /// <summary>Words of the first verse of each passage the benchmarks show, in the World English Bible.</summary>
    public const string Psalm1 = "Blessed is the man who doesn", Psalm119 = "whose ways are blameless";

    /// <summary>Near the end of a passage the scroll goes back up the page, so that it never comes to rest.</summary>
    public const float NearTheEnd = 0.1f, BackUp = 0.9f;

    /// <summary>Runs the reading scene into its steady state with Psalm 1, as a reader first finds it.</summary>
    public static World Open(string assets, string data, float step)
    {
        var world = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = data, LogToFile = true, Silent = true, RandomSeed = 1 })
        {
            SceneSource = new SceneFileSource(assets),
        };
        world.LoadSceneNow("Sanctuary");
        if (world.Scene.Name != "Sanctuary") throw new InvalidOperationException("the Sanctuary scene did not load");
        // Past the opening fade and the first layout.
        world.Run(120, step);
        Expect(world, Psalm1);
        return world;
    }

    /// <summary>Shows Psalm 119 with the gaze on the lower part of the passage; holding a key then scrolls it on.</summary>
    public static Quill_PanelControllerScrollText ShowPsalm119(World world, float step)
    {
        var panel = world.Scene.FindByPath("ReadingPanel")!;
        panel.Get<BibleAccessExample>()!.SetBibleText("PSA 119");
        var camera = Camera.MainOf(world.Scene)!;
        camera.Node.Get<Lectern.Device.SimpleSmoothMouseLook2>()!.Enabled = false;
        var box = panel.Get<BoxCollider>()!.WorldBounds;
        camera.Transform.LookAt(new Vector3(box.Center.X, box.Min.Y + 0.3f * box.Size.Y, box.Center.Z));
        world.Run(60, step);
        Expect(world, Psalm119);
        return panel.Get<Quill_PanelControllerScrollText>()!;
    }

    /// <summary>Fails unless the reading panel's passage holds <paramref name="words"/>.</summary>
    public static void Expect(World world, string words)
    {
        var text = world.Scene.FindByPath("ReadingPanel")?.Get<Quill_PanelControllerScrollText>()?.ResizingContentZone?.text ?? "";
        if (!text.Contains(words, StringComparison.Ordinal))
            throw new InvalidOperationException($"the reading panel shows \"{text[..Math.Min(text.Length, 80)]}\", not the passage with \"{words}\"");
    }
}
