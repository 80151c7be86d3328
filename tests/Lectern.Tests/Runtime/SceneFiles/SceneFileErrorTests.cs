/*
 * Pins down what a faulty scene, template or build list reports, and what a failed load leaves
 * untouched. Each test writes JSON into a temporary asset folder, asks for it to be built or
 * loaded, and inspects the SceneFileException for its file, line, node path, field and wording.
 * One table of broken scenes feeds two theories: the first checks each error against its row, the
 * second checks that binding by reflection gives the same message. The later tests cover malformed
 * JSON, faults inside templates, a running World that must keep its scene, and the build list.
 */
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.SceneFiles;


public sealed class SceneFileErrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row gets its own asset
    /// folder and can reuse the name "Bad".
    /// </summary>
    readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>A broken scene "Bad", the line the fault is on, and what the error must name.</summary>
    public static TheoryData<string, int, string, string, string> BrokenScenes => new()
    {
        { """
          { "nodes": [
            { "name": "A", "components": [ { "type": "Nope" } ] }
          ] }
          """, 2, "A", "components[0].type", "no component type named 'Nope'" },
        { """
          { "nodes": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "SfAllKinds",
            "whol": 3 } ] } ] } ] }
          """, 2, "A/B", "SfAllKinds.whol", "SfAllKinds has no public field or settable property 'whol' (did you mean 'whole'?)" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfAllKinds",
            "real": "fast" } ] } ] }
          """, 2, "A", "SfAllKinds.real", "expected a number, found the string \"fast\"" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfAllKinds",
            "whole": 1.5 } ] } ] }
          """, 2, "A", "SfAllKinds.whole", "expected a whole number (Int32), found the number 1.5" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfAllKinds", "mood": "Angry" } ] } ] }
          """, 1, "A", "SfAllKinds.mood", "expected one of Calm, Bright, Dim" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfAllKinds",
            "reals": [1, 2],
            "colours": ["#FFFFFF", "#12345"] } ] } ] }
          """, 3, "A", "SfAllKinds.colours[1]", "'#12345' is not a colour" },
        { """
          { "nodes": [ { "name": "A",
            "position": [1, 2] } ] }
          """, 2, "A", "position", "expected [x, y, z], found the list [1, 2]" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfRefs",
            "node": "Missing/Child" } ] } ] }
          """, 2, "A", "SfRefs.node", "no node at path 'Missing/Child'" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfRefs", "camera": "A" } ] } ] }
          """, 1, "A", "SfRefs.camera", "node 'A' has no Camera" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "Camera" }, { "type": "SfRefs", "graphic": "A#Camera" } ] } ] }
          """, 1, "A", "SfRefs.graphic", "Camera is not a Graphic" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "Image" }, { "type": "SfRefs", "hearer": "A" } ] } ] }
          """, 1, "A", "SfRefs.hearer", "node 'A' has no ISfHearer" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfRefs", "hearer": 3 } ] } ] }
          """, 1, "A", "SfRefs.hearer", "expected the path of a node with a component implementing ISfHearer, found the number 3" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "Image",
            "sprite": "nowhere" } ] } ] }
          """, 2, "A", "Image.sprite", "no sprite named 'nowhere' in the asset directory" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "TextLabel", "font": "Missing" } ] } ] }
          """, 1, "A", "TextLabel.font", "no font named 'Missing'" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "MeshRenderer", "mesh": "Teapot" } ] } ] }
          """, 1, "A", "MeshRenderer.mesh", "no built-in mesh named 'Teapot'" },
        { """
          { "nodes": [
            { "name": "A", "template": "Ghost" } ] }
          """, 2, "A", "template", "no template named 'Ghost'" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfListener" }, { "type": "SfEvents", "onClick": [
            { "target": "A", "component": "SfListener", "method": "Pong" } ] } ] } ] }
          """, 2, "A", "SfEvents.onClick[0].method", "SfListener has no operation 'Pong'" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfEvents", "onClick": [
            { "target": "Elsewhere", "method": "Ping" } ] } ] } ] }
          """, 2, "A", "SfEvents.onClick[0].target", "no node at path 'Elsewhere'" },
        { """
          { "nodes": [ { "name": "A",
            "postion": [0, 0, 0] } ] }
          """, 2, "A", "postion", "unknown key 'postion' (did you mean 'position'?)" },
        { """
          { "nodes": [ { "name": "A", "children": [
            { "tag": "Untagged" } ] } ] }
          """, 2, "A", "", "a node needs a \"name\"" },
        { """
          { "nodes": [ { "name": "A", "layer": "Walls" } ] }
          """, 1, "A", "layer", "no layer named 'Walls'" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfTwin" } ] } ] }
          """, 1, "A", "components[0].type", "ambiguous: Lectern.Tests.Runtime.SceneFiles.SfTwinsA+SfTwin and Lectern.Tests.Runtime.SceneFiles.SfTwinsB+SfTwin" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "Graphic" } ] } ] }
          """, 1, "A", "components[0].type", "Graphic is abstract" },
        { """
          { "nodes": [ { "name": "A", "components": [
            { "enabled": false } ] } ] }
          """, 2, "A", "components[0].type", "a component needs a \"type\"" },
        { """
          { "nodes": [ { "name": "A" } ],
            "lights": [] }
          """, 2, "", "lights", "unknown key 'lights'" },
        // Running state is refused, whether marked or named with two underscores.
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfRunning", "speed": 2,
            "progress": 0.5 } ] } ] }
          """, 2, "A", "SfRunning.progress", "SfRunning.progress is the component's own running state, not configuration; leave it out of the scene file" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfRunning",
            "__count": 3 } ] } ] }
          """, 2, "A", "SfRunning.__count", "SfRunning.__count is the component's own running state" },
        { """
          { "nodes": [ { "name": "A", "components": [ { "type": "SfRunning", "spede": 1 } ] } ] }
          """, 1, "A", "SfRunning.spede", "'spede' (did you mean 'speed'?)" },
    };

    /// <summary>
    /// Lines count from 1 at the first line of the JSON text, so the colours row, whose bad entry
    /// is on its third line, expects 3. The node is a slash-separated path from a root, such as
    /// A/B. The field is Type.member for a component's value, with an index for a list entry, the
    /// bare key for a node's own setting, and components[0].type when the component's type is at
    /// fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_fails_naming_the_file_line_node_and_field(string json, int line, string node, string field, string problem)
    {
        _assets.Scene("Bad", json);

        var e = Assert.Throws<SceneFileException>(() => _assets.Source.Build("Bad", -1));

        // Null and empty count alike, because some faults have no node or no field. An unknown key
        // at the top of the file belongs to no node, and a child without a name is reported
        // against its parent A with no field.
        Assert.Equal(("scenes/Bad.scene.json", line, node, field), (e.File, e.Line, e.NodePath ?? "", e.Field ?? ""));
        // Rows hold only the telling part of the message, since the position stands before it and
        // more detail may surround it.
        Assert.Contains(problem, e.Message);
        // The position must also open the message text, so that a reader who sees only the message
        // can find the fault.
        Assert.StartsWith($"scenes/Bad.scene.json:{line}: ", e.Message);
    }

    /// <summary>
    /// Takes just the JSON column of the table above, so a row added there is tested under both
    /// ways of binding.
    /// </summary>
    public static TheoryData<string> BrokenSceneFiles => new(BrokenScenes.Select(row => (string)row[0]));

    /// <summary>
    /// No expected wording is needed here: the previous theory fixes it for the default binding,
    /// and this one requires reflection to match it word for word.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSceneFiles))]
    public void Bound_by_reflection_a_broken_scene_fails_with_the_same_error(string json)
    {
        _assets.Scene("Bad", json);

        var generated = Assert.Throws<SceneFileException>(() => _assets.Source.Build("Bad", -1));
        SceneFileException reflected;
        // The using covers this one statement, so only the second build runs under reflection. The
        // variable is declared outside it to be still in reach for the comparison.
        using (SceneTypes.ReflectionOnly()) reflected = Assert.Throws<SceneFileException>(() => _assets.Source.Build("Bad", -1));

        Assert.Equal(generated.Message, reflected.Message);
    }

    [Fact]
    public void Authored_state_is_filled_and_a_near_miss_is_never_pointed_at_running_state()
    {
        // Two leading underscores alone do not make a member refused: __startValue is filled from
        // the file here, while __count in the table above is turned down as running state.
        _assets.Scene("Good", """{ "nodes": [ { "name": "A", "components": [ { "type": "SfRunning", "speed": 2, "__startValue": 0.25 } ] } ] }""");
        var running = _assets.Load("Good").FindFirst<SfRunning>()!;
        Assert.Equal((2f, 0.25f), (running.speed, running.__startValue));

        _assets.Scene("Bad", """{ "nodes": [ { "name": "A", "components": [ { "type": "SfRunning", "progres": 1 } ] } ] }""");
        var e = Assert.Throws<SceneFileException>(() => _assets.Source.Build("Bad", -1));
        // EndsWith proves that no suggestion follows. 'progres' is one letter short of 'progress',
        // but that is running state which a scene file may not set, so offering it would lead to a
        // second error. Compare 'spede' in the table, which does get 'speed' offered.
        Assert.EndsWith("SfRunning has no public field or settable property 'progres'", e.Message);
    }

    [Theory]
    [InlineData("{ \"nodes\": [ { \"name\": \"A\" ", 1)]
    [InlineData("{ \"nodes\": [\n  { \"name\": \"A\", }\n] }", 2)]
    [InlineData("{ \"nodes\": [\n\n  { name: \"A\" }\n] }", 3)]
    public void Malformed_json_fails_with_its_line(string json, int line)
    {
        _assets.Scene("Bad", json);

        var e = Assert.Throws<SceneFileException>(() => _assets.Source.Build("Bad", -1));

        Assert.Equal(line, e.Line);
        // The problem follows the position directly, with no node or field in between. The
        // parser's own wording after the prefix is left open.
        Assert.StartsWith($"scenes/Bad.scene.json:{line}: malformed JSON: ", e.Message);
    }

    [Fact]
    public void A_fault_inside_a_template_names_the_template_file_and_where_it_is_used()
    {
        _assets.Template("Broken", """
        { "name": "Root", "children": [
          { "name": "Inner", "components": [ { "type": "SfAllKinds", "flag": "yes" } ] } ] }
        """).Scene("Bad", """
        { "nodes": [ { "name": "Holder", "children": [
          { "name": "Copy", "template": "Broken" } ] } ] }
        """);

        var e = Assert.Throws<SceneFileException>(() => _assets.Source.Build("Bad", -1));

        // The position is the template's own: its file, its line, and a path that starts at the
        // template's root, so Root/Inner and not Holder/Copy/Inner. The place of use appears only
        // in the message, checked last.
        Assert.Equal(("resources/Broken.json", 2, "Root/Inner", "SfAllKinds.flag"), (e.File, e.Line, e.NodePath, e.Field));
        Assert.Contains("expected true or false", e.Message);
        Assert.Contains("template 'Broken' used by scenes/Bad.scene.json, node 'Holder/Copy'", e.Message);
    }

    [Fact]
    public void A_failed_load_leaves_the_running_scene_alone_and_runs_no_hook_of_the_broken_one()
    {
        // The journal is static and outlives a single test, so it must be emptied before the exact
        // comparison below.
        SfLifecycle.Journal.Clear();
        // In the bad scene a sound node comes before the broken one. If hooks ran as nodes were
        // built, "early" would reach the journal before the fault in "Late" was found. The
        // template likewise holds a component whose partner cannot be resolved.
        _assets.Scene("Good", """{ "nodes": [ { "name": "Kept", "components": [ { "type": "SfLifecycle", "label": "kept" } ] } ] }""")
            .Scene("Bad", """
            { "nodes": [
              { "name": "Early", "components": [ { "type": "SfLifecycle", "label": "early" } ] },
              { "name": "Late", "components": [ { "type": "SfRefs", "node": "Nowhere" } ] }
            ] }
            """)
            .Template("BadCopy", """{ "name": "Copy", "components": [ { "type": "SfLifecycle", "label": "copy", "partner": "Nowhere" } ] }""");
        var good = _assets.World.LoadSceneNow("Good");

        // A broken scene does not throw from LoadSceneNow: its error goes to the log, checked at
        // the end. Instantiate, on the next line, throws to its caller instead.
        _assets.World.LoadSceneNow("Bad");
        Assert.Throws<SceneFileException>(() => _assets.World.Instantiate("BadCopy"));
        // Runs a frame before checking, so that a scene change or hook put off until the next
        // frame would show up too.
        _assets.World.Frame(0.02f);

        Assert.Same(good, _assets.World.Scene);
        Assert.Equal(["Kept"], good.Roots.Select(r => r.Name));
        Assert.False(good.Roots[0].IsDestroyed);
        // The list is compared whole, so any entry from "early" or "copy" fails the test. It also
        // fixes the order for the kept component: after load first, while created is still False,
        // then created.
        Assert.Equal(["kept: after load (partner none, map , created False)", "kept: created (partner none)"], SfLifecycle.Journal);
        // "Late" stands on the third line of the bad scene, hence the 3. On failure the whole log
        // is printed, to show what was reported instead.
        Assert.True(_assets.LogLines.Texts.Any(t => t.Contains("scenes/Bad.scene.json:3: node 'Late', field 'SfRefs.node': no node at path 'Nowhere'")),
            string.Join("\n", _assets.LogLines.Texts));
    }

    [Theory]
    [InlineData("""{ "scenes": "Startup" }""", "field 'scenes': expected a list of scene names")]
    [InlineData("""{ "scenes": ["Startup", 2] }""", "field 'scenes[1]': expected a scene name")]
    [InlineData("""{ "order": [] }""", "unknown key 'order'")]
    public void A_broken_build_list_fails_naming_the_file(string json, string problem)
    {
        _assets.Write("scenes/build.json", json);

        // Reading the property is what raises the error, so the file has to be written first and
        // the read has to happen inside the lambda.
        var e = Assert.Throws<SceneFileException>(() => _assets.Source.BuildList);

        Assert.StartsWith("scenes/build.json:1: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
