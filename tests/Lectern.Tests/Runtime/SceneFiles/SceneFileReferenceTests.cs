/*
 * Checks how names written in a JSON scene file turn into live objects: node and component
 * references, event calls, and the order of the load hooks. A test writes its scene into a
 * TempAssets folder, loads it, then compares fields of the loaded components by identity with what
 * FindByPath and Get return. The lifecycle tests instead read SfLifecycle.Journal, a static list
 * shared between tests, so they clear it before loading. xUnit builds a new instance of the class
 * per test, which gives each test its own assets, and Dispose removes them afterwards.
 */
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.SceneFiles;


public sealed class SceneFileReferenceTests : IDisposable
{
    readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Node_and_component_references_resolve_by_path_even_to_nodes_written_later()
    {
        // Holder comes first on purpose: its paths name nodes that appear further down, so
        // references can only be resolved once the whole tree exists. A bare path leaves the
        // choice of component to the field's type, while "Panel#Image" names the type after the
        // hash.
        _assets.Scene("Refs", """
        { "nodes": [
          { "name": "Holder", "components": [ {
            "type": "SfRefs",
            "node": "Panel/Title", "place": "Rig",
            "camera": "Rig/Eye", "graphic": "Panel#Image", "any": "Panel/Title#TextLabel",
            "nodes": ["Rig", "Panel", "Panel/Title"],
            "kinds": ["Rig/Eye", "Panel"]
          } ] },
          { "name": "Rig", "children": [ { "name": "Eye", "components": [ { "type": "Camera" }, { "type": "SfAllKinds", "text": "eye" } ] } ] },
          { "name": "Panel", "components": [ { "type": "SfAllKinds", "text": "panel" }, { "type": "Image" } ],
            "children": [ { "name": "Title", "components": [ { "type": "TextLabel" } ] } ] }
        ] }
        """);

        var scene = _assets.Load("Refs");
        var r = scene.FindByPath("Holder")!.Get<SfRefs>()!;

        Assert.Same(scene.FindByPath("Panel/Title"), r.node);
        Assert.Same(scene.FindByPath("Rig")!.Transform, r.place);
        // Rig/Eye carries both a Camera and an SfAllKinds. The same path gives the Camera here and
        // the SfAllKinds in "kinds", because the type of the field decides.
        Assert.Same(scene.FindByPath("Rig/Eye")!.Get<Camera>(), r.camera);
        Assert.Same(scene.FindByPath("Panel")!.Get<Image>(), r.graphic);
        Assert.Same(scene.FindByPath("Panel/Title")!.Get<TextLabel>(), r.any);
        // List entries keep the order of the file, and "Panel/Title" yields the node whose own
        // name is just Title.
        Assert.Equal(["Rig", "Panel", "Title"], r.nodes.Select(n => n.Name));
        Assert.Equal(["eye", "panel"], r.kinds.Select(k => k.text));
    }

    [Fact]
    public void An_interface_field_takes_the_component_on_the_named_node_that_implements_it()
    {
        // Ear lists an Image before the SfListener, so taking the first component on the node
        // would give the wrong one.
        _assets.Scene("Part", """
        { "nodes": [
          { "name": "Holder", "components": [ { "type": "SfRefs", "hearer": "Ear" } ] },
          { "name": "Ear", "components": [ { "type": "Image" }, { "type": "SfListener" } ] }
        ] }
        """);

        var scene = _assets.Load("Part");
        var r = scene.FindByPath("Holder")!.Get<SfRefs>()!;

        Assert.Same(scene.FindByPath("Ear")!.Get<SfListener>(), r.hearer);
        // Calling through the field shows that it holds the working listener: Hear(36) leaves
        // "Hear 36" in its Heard list.
        r.hearer!.Hear(36);
        Assert.Equal(["Hear 36"], scene.FindByPath("Ear")!.Get<SfListener>()!.Heard);
    }

    [Fact]
    public void Event_calls_resolve_to_their_target_and_run_when_raised()
    {
        // The first click call names a component and the second only a node, which covers both
        // kinds of target. onLevel has no argument in the file, since its value comes from whoever
        // raises it.
        _assets.Scene("Events", """
        { "nodes": [
          { "name": "Button", "components": [ { "type": "SfEvents",
            "onClick": [
              { "target": "Ear", "component": "SfListener", "method": "Ping" },
              { "target": "Ear", "method": "Take", "argument": 3 }
            ],
            "onLevel": [ { "target": "Ear", "component": "SfListener", "method": "Level" } ]
          } ] },
          { "name": "Ear", "components": [ { "type": "SfListener" } ] }
        ] }
        """);

        var scene = _assets.Load("Events");
        var events = scene.FindByPath("Button")!.Get<SfEvents>()!;
        var ear = scene.FindByPath("Ear")!;

        Assert.Same(ear.Get<SfListener>(), events.onClick.calls[0].TargetComponent);
        Assert.Same(ear, events.onClick.calls[1].TargetNode);
        // Without a "component" entry the call keeps the node alone; "Take 3" below shows that the
        // method on its listener is still reached.
        Assert.Null(events.onClick.calls[1].TargetComponent);
        events.onClick.Invoke();
        events.onLevel.Invoke(0.5f);
        // One list holds the results of both events, so this also fixes the order: the click calls
        // run as written, and then the level call receives 0.5 from Invoke.
        Assert.Equal(["Ping", "Take 3", "Level 0.5"], ear.Get<SfListener>()!.Heard);
    }

    [Fact]
    public void An_event_trigger_takes_its_entries_as_nested_objects()
    {
        _assets.Scene("Trigger", """
        { "nodes": [
          { "name": "Hotspot", "components": [ { "type": "EventTrigger", "triggers": [
            { "eventID": "PointerEnter", "callback": [ { "target": "Ear", "component": "SfListener", "method": "Ping" } ] }
          ] } ] },
          { "name": "Ear", "components": [ { "type": "SfListener" } ] }
        ] }
        """);

        var scene = _assets.Load("Trigger");
        // Sending the event by hand stands for a pointer entering the node, so the test needs no
        // layout or input. The entry answers because its "eventID" text was read as the same
        // WidgetEvent value.
        WidgetEvents.Send(scene.FindByPath("Hotspot")!, WidgetEvent.PointerEnter, new PointerEvent());

        Assert.Equal(["Ping"], scene.FindByPath("Ear")!.Get<SfListener>()!.Heard);
    }

    [Fact]
    public void Fields_references_and_after_load_come_before_creation_hooks_in_hierarchy_order()
    {
        SfLifecycle.Journal.Clear();
        // A and B name each other as partners, so neither could be finished before the other
        // exists. The map is written as two parallel lists, with keys and values paired by
        // position.
        _assets.Scene("Life", """
        { "nodes": [
          { "name": "A", "components": [ { "type": "SfLifecycle", "label": "a", "partner": "B",
            "map": { "keys": ["first", "second"], "values": ["B", "A"] } } ] },
          { "name": "B", "components": [ { "type": "SfLifecycle", "label": "b", "partner": "A" } ] }
        ] }
        """);

        var scene = _assets.World.LoadSceneNow("Life");

        // A's after-load line already shows partner label b, so B's fields were filled before the
        // first after-load hook ran. Both after-load lines also come before either creation line:
        // the steps run over the whole scene, not node by node.
        Assert.Equal(
        [
            "a: after load (partner b, map first,second, created False)",
            "b: after load (partner a, map , created False)",
            "a: created (partner b)",
            "b: created (partner a)",
        ], SfLifecycle.Journal);
        var map = scene.FindByPath("A")!.Get<SfLifecycle>()!.map.Entries;
        Assert.Same(scene.FindByPath("B")!.Get<SfLifecycle>(), map["first"]);
    }

    [Fact]
    public void Loading_by_build_index_replaces_the_old_scene_and_destroys_its_nodes()
    {
        SfLifecycle.Journal.Clear();
        _assets.Write("scenes/build.json", """{ "scenes": ["First", "Second"] }""")
            .Scene("First", """{ "nodes": [ { "name": "Old", "components": [ { "type": "SfLifecycle", "label": "old" } ] } ] }""")
            .Scene("Second", """{ "nodes": [ { "name": "New", "components": [ { "type": "SfLifecycle", "label": "new" } ] } ] }""");

        // Index 0 is First, by its position in build.json. The node is fetched now because the old
        // scene's roots are gone after the switch.
        var first = _assets.World.LoadSceneNow(0);
        var old = first.FindByPath("Old")!;
        _assets.World.LoadScene(1);
        // LoadScene, unlike LoadSceneNow, returns no scene to use here; the new one is read from
        // the world after a frame has run.
        _assets.World.Frame(0.02f);

        var second = _assets.World.Scene;
        Assert.Equal(("Second", 1), (second.Name, second.BuildIndex));
        Assert.True(old.IsDestroyed);
        // The old scene object is still held here, so the test can see that it was emptied as well
        // as replaced.
        Assert.Empty(first.Roots);
        Assert.Contains("old: destroyed", SfLifecycle.Journal);
        Assert.NotNull(second.FindByPath("New"));
    }
}
