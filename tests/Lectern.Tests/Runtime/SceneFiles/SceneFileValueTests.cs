/*
 * Checks that values written in a scene file arrive in component fields, node properties and scene
 * settings with the right type and number. A test writes a scene through TempAssets, loads it and
 * compares the results with values worked out by hand. Later tests cover cases where order or
 * lookup matters: properties that depend on other fields, components added because another one
 * needs them, and component classes found by simple or full type name.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.SceneFiles;


public sealed class SceneFileValueTests : IDisposable
{
    readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Every_kind_of_value_is_filled()
    {
        // The 9000000000 is beyond the range of a 32-bit int, whose largest value is 2147483647,
        // so it shows that "big" is read as a long. The image is written first because the
        // material, sprite and texture entries refer to it, by the name "ring" or by its path.
        _assets.Png("images/ring.png").Scene("Kinds", """
        {
          "nodes": [ { "name": "Holder", "components": [ {
            "type": "SfAllKinds",
            "whole": -7, "big": 9000000000, "real": 0.25, "precise": 1.000000001,
            "text": "Psalm 23", "flag": true, "mood": "Dim",
            "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4],
            "turn": [0, 90, 0],
            "hex6": "#FF8000", "hex8": "#00000080", "rgba": [0.1, 0.2, 0.3, 0.4],
            "reals": [1.5, 2.5], "words": ["a", "b"], "points": [[0, 1, 0], [2, 0, 0]],
            "colours": ["#FFFFFF", [0, 0, 0]],
            "inner": { "weight": 2 },
            "inners": [ { "label": "x", "counts": [1, 2, 3] } ],
            "point": { "x": 3, "y": 4 },
            "material": { "color": "#336699", "mainTexture": "ring" },
            "mesh": "Plane", "sprite": "ring", "texture": "images/ring.png",
            "loose": 12, "maybe": null,
            "Level": 0.75
          } ] } ]
        }
        """);

        var k = _assets.Load("Kinds").Roots[0].Get<SfAllKinds>()!;

        Assert.Equal((-7, 9000000000L, 0.25f, 1.000000001, "Psalm 23", true, SfMood.Dim),
            (k.whole, k.big, k.real, k.precise, k.text, k.flag, k.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        // The file gives Euler angles in degrees but the field holds a rotation, so the angle is
        // converted back and compared to three decimals; the round trip is not exact.
        Assert.Equal(90f, Rotation.ToEuler(k.turn).Y, 3);
        // Hex pairs are divided by 255: FF gives 1, 80 is 128 and gives about 0.502. Six digits
        // leave alpha at 1.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), k.hex6);
        // With eight digits the last pair is alpha, so only the alpha is non-zero here.
        Assert.Equal(new Color(0, 0, 0, 128 / 255f), k.hex8);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), k.rgba);
        Assert.Equal([1.5f, 2.5f], k.reals);
        Assert.Equal(["a", "b"], k.words);
        Assert.Equal([Vector3.UnitY, new Vector3(2, 0, 0)], k.points);
        // Both ways of writing a colour, hex text and a number list, can be mixed in one array.
        Assert.Equal([Color.White, Color.Black], k.colours);
        Assert.Equal(("default", 2f), (k.inner.label, k.inner.weight)); // a nested object keeps what it is not told
        Assert.Equal("x", k.inners.Single().label);
        Assert.Equal([1, 2, 3], k.inners.Single().counts);
        Assert.Equal((3, 4), (k.point.x, k.point.y));
        // The hex pairs 33, 66 and 99 are 51, 102 and 153, so the channels come out as 0.2, 0.4
        // and 0.6.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1), k.material.color);
        Assert.Equal("ring", k.material.mainTexture?.Name);
        Assert.Equal("Plane", k.mesh?.Name);
        Assert.Equal(("ring", 1), (k.sprite?.Name, k.sprite?.Texture.Width));
        Assert.Equal("ring", k.texture?.Name);
        Assert.Equal(12, k.loose);
        Assert.Null(k.maybe);
        Assert.Equal(0.75f, k.Level);
    }

    [Fact]
    public void Node_values_and_scene_fog_are_filled()
    {
        // Rig's layer is given by name and Numbered's by number, so both forms are covered. Eye
        // sits under a parent that is moved, turned and scaled, to test its world position.
        _assets.Scene("Nodes", """
        {
          "fog": { "enabled": true, "color": "#C9D3DD", "density": 0.05 },
          "nodes": [
            { "name": "Rig", "tag": "Player", "layer": "UI", "position": [1, 2, 3], "rotation": [0, 180, 0], "scale": [2, 2, 2],
              "children": [ { "name": "Eye", "tag": "MainCamera", "active": false, "position": [0, 1.6, 0] } ] },
            { "name": "Numbered", "layer": 4 }
          ]
        }
        """);

        var scene = _assets.Load("Nodes");
        var rig = scene.FindByPath("Rig")!;
        var eye = scene.FindByPath("Rig/Eye")!;

        Assert.Equal((true, 0.05f), (scene.Fog.enabled, scene.Fog.density));
        Assert.Equal(Color.FromHex("#C9D3DD"), scene.Fog.color);
        Assert.Equal(("Player", Layers.UI, new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (rig.Tag, rig.Layer, rig.Transform.LocalPosition, rig.Transform.LocalScale));
        Assert.Equal(180f, rig.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(("MainCamera", false), (eye.Tag, eye.ActiveSelf));
        // The local height of 1.6 is doubled by the parent's scale to 3.2 and added to the
        // parent's position, giving (1, 5.2, 3). The half turn about Y leaves a purely vertical
        // offset unchanged.
        Assert.Equal(new Vector3(1, 2, 3) + new Vector3(0, 3.2f, 0), eye.Transform.Position);
        Assert.Equal(4, scene.FindByPath("Numbered")!.Layer);
    }

    [Fact]
    public void Interface_control_properties_are_set_after_the_fields_they_depend_on()
    {
        // Written before the options and the range they are checked against.
        _assets.Scene("Controls", """
        { "nodes": [
          { "name": "Choice", "components": [ { "type": "Dropdown", "value": 2, "options": ["WEB", "KJV", "RV1909"] } ] },
          { "name": "Speed", "components": [ { "type": "Slider", "value": 8, "minValue": 1, "maxValue": 10, "wholeNumbers": true } ] },
          { "name": "Bar", "components": [ { "type": "Scrollbar", "value": 0.5, "size": 0.3, "direction": "BottomToTop" } ] },
          { "name": "Switch", "components": [ { "type": "Toggle", "isOn": true, "enabled": false } ] }
        ] }
        """);

        var scene = _assets.Load("Controls");

        Assert.Equal(2, scene.FindByPath("Choice")!.Get<Dropdown>()!.value);
        Assert.Equal(8f, scene.FindByPath("Speed")!.Get<Slider>()!.value);
        var bar = scene.FindByPath("Bar")!.Get<Scrollbar>()!;
        Assert.Equal((0.5f, 0.3f, ScrollbarDirection.BottomToTop), (bar.value, bar.size, bar.direction));
        var toggle = scene.FindByPath("Switch")!.Get<Toggle>()!;
        Assert.Equal((true, false), (toggle.isOn, toggle.Enabled));
    }

    [Fact]
    public void A_required_component_is_filled_by_a_later_entry_of_its_type_not_doubled()
    {
        // SfNeedsRect brings a RectTransform with it, so the later RectTransform entry meets one
        // that is already there. The two AudioSource entries are both written out and must stay
        // two components.
        _assets.Scene("Required", """
        { "nodes": [ { "name": "Panel", "components": [
          { "type": "SfNeedsRect" },
          { "type": "RectTransform", "sizeDelta": [1600, 1000] },
          { "type": "AudioSource" }, { "type": "AudioSource", "volume": 0.5 }
        ] } ] }
        """);

        var panel = _assets.Load("Required").FindByPath("Panel")!;

        // Single fails if the entry added a second RectTransform; the size shows that the existing
        // one was filled.
        Assert.Equal(new Vector2(1600, 1000), panel.GetAll<RectTransform>().Single().sizeDelta);
        // The first source keeps the volume of 1 that it has without an entry, so the 0.5 went to
        // the second source only.
        Assert.Equal([1f, 0.5f], panel.GetAll<AudioSource>().Select(a => a.volume));
    }

    [Fact]
    public void A_component_class_of_a_registered_assembly_is_found()
    {
        // The class is built in memory so that it belongs to an assembly the loader has not been
        // told about.
        var asm = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(
            new System.Reflection.AssemblyName("SfPlugin"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        var type = asm.DefineDynamicModule("SfPlugin").DefineType("SfPlugin.SfMadeInMemory",
            System.Reflection.TypeAttributes.Public | System.Reflection.TypeAttributes.Sealed, typeof(Component));
        // The loader has to create the component from its type alone, so the class gets a public
        // constructor without parameters.
        type.DefineDefaultConstructor(System.Reflection.MethodAttributes.Public);
        var made = type.CreateType();
        _assets.Scene("Plugin", """{ "nodes": [ { "name": "N", "components": [ { "type": "SfMadeInMemory" } ] } ] }""");

        // This must come before the registration: it proves that the name is unknown until then,
        // so the successful load below is due to RegisterAssembly.
        Assert.Throws<SceneFileException>(() => _assets.Source.Build("Plugin", -1));
        SceneFileSource.RegisterAssembly(asm);
        var c = Assert.Single(_assets.Load("Plugin").FindByPath("N")!.Components);

        Assert.Same(made, c.GetType());
    }

    [Fact]
    public void A_full_type_name_settles_a_simple_name_two_assemblies_share()
    {
        // The full name is in the form reflection uses, with a plus sign between the outer class
        // and the nested one. SfTwin alone would not say which of the classes of that name is
        // meant.
        _assets.Scene("Twins", """
        { "nodes": [ { "name": "N", "components": [ { "type": "Lectern.Tests.Runtime.SceneFiles.SfTwinsB+SfTwin" } ] } ] }
        """);

        var c = Assert.Single(_assets.Load("Twins").FindByPath("N")!.Components);

        Assert.Equal(typeof(SfTwinsB.SfTwin), c.GetType());
    }
}
