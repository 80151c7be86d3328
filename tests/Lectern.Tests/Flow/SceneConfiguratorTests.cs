/*
 * Shows scenes built in code to a ScriptureRuntime and checks what SceneConfigurator does to their
 * labels and passage panel. The components are wired first and the configurator acts once the
 * scene is shown: fonts are expected as soon as Show returns, while the panel's title is read
 * after one frame. A second runtime over a scratch folder covers the case where no body font is
 * found.
 */
using Lectern.Flow;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Flow;

public sealed class SceneConfiguratorTests : IDisposable
{
    readonly ScriptureRuntime _r = new();
    public void Dispose() => _r.Dispose();

    [Fact]
    public void Labels_without_a_font_get_the_body_font_and_the_opening_passage_is_shown()
    {
        var other = new FontAsset("Other", "/nowhere/Other.ttf");
        TextLabel? bare = null, styled = null, inactive = null;
        BibleAccessExample? panel = null;
        var scene = new Scene("Configured");
        var node = scene.CreateNode("ReadingPanel");
        node.Add<BibleAccessAPI>();
        panel = node.Add<BibleAccessExample>();
        // With the panel's own start-up filling off, the passage checked at the end is the one the
        // configurator asks for.
        panel.populateDataOnStart = false;
        panel.Title = scene.CreateNode("Title", node).Add<TextLabel>();
        panel.Text = scene.CreateNode("Passage", node).Add<TextLabel>();
        bare = scene.CreateNode("Bare").Add<TextLabel>();
        styled = scene.CreateNode("Styled").Add<TextLabel>();
        styled.font = other;
        var off = scene.CreateNode("Off");
        // Switching off the parent makes the label below it inactive, and the configurator is
        // expected to pass over such a label.
        off.SetActive(false);
        inactive = scene.CreateNode("Hidden", off).Add<TextLabel>();
        var config = scene.CreateNode("Config").Add<SceneConfigurator>();
        config.BibleText = panel;
        config.BiblePassage = "PSA 1";
        _r.World.Show(scene);

        Assert.NotNull(config.BodyFont);
        Assert.Equal("CrimsonText-Roman.ttf", config.BodyFont!.Name);
        Assert.Same(config.BodyFont, bare!.font);
        Assert.Same(config.BodyFont, panel.Title.font);
        Assert.Same(other, styled.font);
        Assert.Null(inactive!.font);

        _r.World.Run(1);
        Assert.Equal("Psalm 1", panel.Title.text);
        // The title shows the book's full name, while the search string keeps the reference as it
        // was given.
        Assert.Equal("PSA 1", panel.SearchString);
    }

    [Fact]
    public void Without_a_body_font_labels_stay_as_they_are_and_no_passage_is_asked_for_without_a_panel()
    {
        using var bare = new ScriptureRuntime(Scratch.Folder("lectern-no-fonts-"));
        var scene = new Scene("Bare");
        var label = scene.CreateNode("Label").Add<TextLabel>();
        var config = scene.CreateNode("Config").Add<SceneConfigurator>();
        // BibleText stays null here, so running the frame without an exception is part of the
        // check.
        config.BiblePassage = "PSA 1";
        bare.World.Show(scene);
        bare.World.Run(1);
        Assert.Null(config.BodyFont);
        Assert.Null(label.font);
    }
}
