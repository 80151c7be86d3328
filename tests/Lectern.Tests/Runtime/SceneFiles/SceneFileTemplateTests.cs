/*
 * Checks how scenes and running code copy a node tree from a template file. The constructor writes
 * the Widget template, whose references point both inside itself (Widget/Part) and outside
 * (Viewer). The tests then place copies through a scene file, with overrides, or through
 * Instantiate, and check where each reference lands.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.SceneFiles;


public sealed class SceneFileTemplateTests : IDisposable
{
    readonly TempAssets _assets = new();

    public SceneFileTemplateTests()
    {
        // Its own paths start at its root's name, whatever a copy is called.
        _assets.Template("Widget", """
        {
          "name": "Widget", "tag": "Gadget", "position": [0, 1, 0],
          "components": [ { "type": "SfRefs", "node": "Widget/Part", "camera": "Viewer" }, { "type": "SfAllKinds", "text": "template", "whole": 1 } ],
          "children": [
            { "name": "Part", "components": [ { "type": "SfAllKinds", "text": "part" } ] },
            { "name": "Label", "components": [ { "type": "TextLabel", "text": "from template", "fontSize": 20 } ] }
          ]
        }
        """);
    }

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Copies_take_overrides_and_resolve_their_own_paths_inside_themselves_first()
    {
        // The second root is a decoy: a plain node named Widget with its own Part. If a copy
        // searched the scene before itself, its "Widget/Part" would land there.
        _assets.Scene("Copies", """
        { "nodes": [
          { "name": "Viewer", "components": [ { "type": "Camera" } ] },
          { "name": "Widget", "children": [ { "name": "Part" } ] },
          { "template": "Widget" },
          { "name": "Second", "template": "Widget", "tag": "Other", "position": [5, 0, 0],
            "components": [ { "type": "SfAllKinds", "text": "overridden" }, { "type": "AudioSource" } ],
            "children": [
              { "name": "Label", "components": [ { "type": "TextLabel", "text": "from scene" } ] },
              { "name": "Extra" }
            ] },
          { "name": "Pointer", "components": [ { "type": "SfRefs", "node": "Second/Label" } ] }
        ] }
        """);

        var scene = _assets.Load("Copies");
        // Taken by index because two roots are named Widget, and a path could not tell them apart.
        var first = scene.Roots[2];
        var second = scene.FindByPath("Second")!;

        Assert.Equal(("Widget", "Gadget", new Vector3(0, 1, 0)), (first.Name, first.Tag, first.Transform.LocalPosition));
        Assert.Same(first.FindChild("Part"), first.Get<SfRefs>()!.node);
        // This copy is named Second, yet the template's path, starting at Widget, still leads to
        // its own Part.
        Assert.Same(second.FindChild("Part"), second.Get<SfRefs>()!.node);
        // Viewer is not in the template, so the search goes on to the scene.
        Assert.Same(scene.FindByPath("Viewer")!.Get<Camera>(), second.Get<SfRefs>()!.camera);

        Assert.Equal(("Other", new Vector3(5, 0, 0)), (second.Tag, second.Transform.LocalPosition));
        // An override of a type the template already has is merged into that component: text
        // changes and whole keeps the template's 1. AudioSource has no counterpart there, so it is
        // added.
        var kinds = Assert.Single(second.GetAll<SfAllKinds>());
        Assert.Equal(("overridden", 1), (kinds.text, kinds.whole));
        Assert.NotNull(second.Get<AudioSource>());
        var label = Assert.Single(second.Children, c => c.Name == "Label").Get<TextLabel>()!;
        Assert.Equal(("from scene", 20), (label.text, label.fontSize));
        // Children are matched by name: Label is changed in place, and Extra, which matches
        // nothing, goes last.
        Assert.Equal(["Part", "Label", "Extra"], second.Children.Select(c => c.Name));
        Assert.Same(second.FindChild("Label"), scene.FindByPath("Pointer")!.Get<SfRefs>()!.node);
    }

    [Fact]
    public void Instantiating_at_run_time_fills_the_copy_before_its_hooks_and_places_it()
    {
        SfLifecycle.Journal.Clear();
        _assets.Template("Probe", """
        { "name": "Probe", "components": [ { "type": "SfLifecycle", "label": "probe", "partner": "Host" } ] }
        """).Scene("Stage", """
        { "nodes": [ { "name": "Host", "components": [ { "type": "SfLifecycle", "label": "host" } ] } ] }
        """);
        var scene = _assets.World.LoadSceneNow("Stage");
        var host = scene.FindByPath("Host")!;
        // Drops the lines Host wrote while the scene loaded, leaving only the copy's.
        SfLifecycle.Journal.Clear();

        var copy = _assets.World.Instantiate("Probe", host)!;

        Assert.Same(host, copy.Parent);
        Assert.Same(scene, copy.Scene);
        Assert.Same(host.Get<SfLifecycle>(), copy.Get<SfLifecycle>()!.partner);
        // "created False" shows that the after-load hook ran before the copy was in a live scene,
        // with partner already set.
        Assert.Equal(["probe: after load (partner host, map , created False)", "probe: created (partner host)"], SfLifecycle.Journal);
        // An unknown template name gives null, not an exception.
        Assert.Null(_assets.Source.Instantiate("Nothing", _assets.World.Services));
    }

    [Fact]
    public void Each_copy_is_fresh()
    {
        // Widget's camera reference needs a Viewer outside the template, which this scene
        // supplies.
        _assets.Scene("Room", """{ "nodes": [ { "name": "Viewer", "components": [ { "type": "Camera" } ] } ] }""").Load("Room");
        var a = _assets.Source.Instantiate("Widget", _assets.World.Services)!;
        a.Get<SfAllKinds>()!.text = "changed";

        var b = _assets.Source.Instantiate("Widget", _assets.World.Services)!;

        Assert.Equal("template", b.Get<SfAllKinds>()!.text);
        Assert.Same(b.FindChild("Part"), b.Get<SfRefs>()!.node);
    }
}
