/*
 * Builds a minimal asset folder, with one scene holding one image, and runs a headless session on
 * it to see that a truncated PNG is reported in the log. The real SceneFileSource loads the scene,
 * and a MemorySink collects the lines to check.
 */
using Lectern.Desktop;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop;

/// <summary>The scene a session starts with takes its images from the world's store, so a damaged one is still named.</summary>
public sealed class StartImageCheckTests
{
    [Fact]
    public void A_damaged_image_in_the_first_scene_is_named_by_the_frame_after_the_first()
    {
        var assets = Scratch.Folder("lectern-start-image-");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        Directory.CreateDirectory(Path.Combine(assets, "images"));
        File.WriteAllText(Path.Combine(assets, "scenes", "build.json"), """{ "scenes": ["Card"] }""");
        File.WriteAllText(Path.Combine(assets, "scenes", "Card.scene.json"), """
            { "nodes": [ { "name": "Card", "components": [ { "type": "Image", "sprite": "ui-card" } ] } ] }
            """);
        var card = File.ReadAllBytes(Path.Combine(Repo.Assets, "images", "ui-card.png"));
        var path = Path.Combine(assets, "images", "ui-card.png");
        // Keeping the first half leaves a valid PNG beginning, so the file is recognised as an
        // image and fails only where its data stops.
        File.WriteAllBytes(path, card[..(card.Length / 2)]);
        var log = new MemorySink();

        // Two frames, because the error may come only in the frame after the first.
        using var session = new Session(new LaunchOptions { Headless = true, Frames = 2, AssetDir = assets, DataDir = Scratch.Folder("lectern-start-image-data-"), Scene = "Card" },
            new SceneFileSource(assets), null, [log]);
        session.Run();

        // Exactly one error is allowed, so repeating it on each frame would fail too.
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, line.Text, StringComparison.Ordinal);
        Assert.Contains("cut short", line.Text, StringComparison.Ordinal);
    }
}
