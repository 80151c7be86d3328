/*
 * Checks how product components apply a parsed line to their node and write themselves back as
 * values. A typical test shows a garden whose factory makes nothing, instantiates a template into
 * it, calls Configure with a line, then inspects the node or calls RetrieveConfig. Both directions
 * share one column order, counted from 0: name, kind, version, parent, three each for position,
 * rotation and scale, then from 13 the hotspot's target, two messages, payload and toggle.
 */
using System.Numerics;
using Lectern.Content;
using Lectern.Runtime;

namespace Lectern.Tests.Content;

/// <summary>The four product kinds placing themselves from a line and describing themselves as one.</summary>
public sealed class ProductTests : IDisposable
{
    readonly ContentStage _s = new();
    public void Dispose() => _s.Dispose();

    static List<string> Line(string csv) => Vantor_FactoryBase.ParseCsvRow(csv).ToList();

    /// <summary>
    /// Places the copy in the scene that is current at the time of the call, so Empty has to run
    /// first.
    /// </summary>
    T Copy<T>(Template template) where T : Vantor_ProductBase => template.Instantiate(_s.World.Scene)!.Get<T>()!;

    /// <summary>
    /// With manufactureOnAwake off the factory makes no products on waking, so a test works on its
    /// own copies. The extra callback adds nodes, such as a parent that a line names.
    /// </summary>
    void Empty(Action<Scene>? extra = null) => _s.Show("Garden", null, [], f => f.manufactureOnAwake = false, extra);

    [Fact]
    public void A_plain_line_names_places_turns_and_scales_the_node_and_leaves_it_at_the_root()
    {
        Empty();
        var product = Copy<Vantor_ProductBase>(ContentStage.Plain("Template"));
        product.Configure(Line("Bench,OBJECT3D,1,,1,2,3,0,90,0,1,1,1"));

        Assert.Equal("Bench", product.Node.Name);
        Assert.Equal(new Vector3(1, 2, 3), product.Transform.Position);
        // Turned a quarter about the vertical: its forward axis points along +x.
        Assert.True(Vector3.Distance(Vector3.UnitX, product.Transform.Forward) < 1e-5f, $"forward {product.Transform.Forward}");
        Assert.Equal(Vector3.One, product.Transform.LocalScale);
        Assert.Null(product.Node.Parent);
    }

    [Fact]
    public void A_line_s_rotation_is_applied_about_z_then_x_then_y()
    {
        Empty();
        var product = Copy<Vantor_ProductBase>(ContentStage.Plain());
        product.Configure(Line("Bench,OBJECT3D,1,,0,0,0,30,45,60,1,1,1"));
        // Quaternion products apply the rightmost factor first, so this reads z, x, y. Three
        // unequal angles make another order come out as a different turn.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rad(45)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(30))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rad(60));
        // A quaternion and its negative are the same rotation, so the sign is dropped and a value
        // near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, product.Transform.WorldRotation)) > 0.99999f);
    }

    static float Rad(float d) => d * MathF.PI / 180f;

    [Fact]
    public void A_product_under_a_parent_describes_itself_with_the_parent_s_name()
    {
        Empty(s => s.CreateNode("P").Transform.Position = new Vector3(5, 0, 0));
        var product = Copy<Vantor_ProductBase>(ContentStage.Plain());
        product.Configure(Line("Bench,OBJECT3D,1,P,1,2,3,0,0,0,1,1,1"));
        Assert.Equal("P", product.Node.Parent!.Name);
        // The line holds world coordinates: world x 1 under a parent at x 5 is local -4, and
        // RetrieveConfig below gives back the world 1.
        Assert.Equal(new Vector3(-4, 2, 3), product.Transform.LocalPosition);

        Assert.Equal(["Bench", "OBJECT3D", "1", "P", "1", "2", "3", "0", "0", "0", "1", "1", "1"], product.RetrieveConfig("OBJECT3D", 1));
    }

    [Fact]
    public void A_described_product_configures_a_fresh_copy_to_the_same_place()
    {
        Empty(s => s.CreateNode("Furniture2").Transform.Position = new Vector3(0, 1, 0));
        var first = Copy<Vantor_ProductBase>(ContentStage.Plain());
        first.Configure(Line("Bench,OBJECT3D,1,Furniture2,1.25,0.5,-7.75,10,200,350,0.5,2,1.5"));
        var line = Vantor_FactoryBase.ArrayToCSVline(first.RetrieveConfig("OBJECT3D", 1).ToArray());

        var second = Copy<Vantor_ProductBase>(ContentStage.Plain());
        second.Configure(Vantor_FactoryBase.ParseCsvRow(line).ToList());
        Assert.Equal(first.Node.Parent, second.Node.Parent);
        Assert.True(Vector3.Distance(first.Transform.Position, second.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(first.Transform.WorldRotation, second.Transform.WorldRotation)) > 0.99999f);
        Assert.Equal(first.Transform.LocalScale, second.Transform.LocalScale);
        // Every angle is written between 0 and 360.
        Assert.All(Vantor_FactoryBase.ParseCsvRow(line)[7..10], a => Assert.InRange(float.Parse(a, System.Globalization.CultureInfo.InvariantCulture), 0f, 360f));
    }

    [Fact]
    public void A_product_without_a_parent_cannot_name_one_unless_told_not_to()
    {
        Empty();
        var product = Copy<Vantor_ProductBase>(ContentStage.Plain());
        product.Configure(Line("Bench,OBJECT3D,1,,1,2,3,0,0,0,1,1,1"));
        // Storing the parent is on unless switched off, and a node at the root has no parent name
        // for column 3. With it off, that column is written empty.
        Assert.Throws<InvalidOperationException>(() => product.RetrieveConfig("OBJECT3D", 1));
        product.__storeParent = false;
        Assert.Equal("", product.RetrieveConfig("OBJECT3D", 1)[3]);
    }

    [Fact]
    public void A_line_that_fails_keeps_what_was_applied_before_the_failing_column()
    {
        Empty();
        var product = Copy<Vantor_ProductBase>(ContentStage.Plain("Template"));
        var e = Assert.Throws<ProductLineException>(() => product.Configure(Line("Bench,OBJECT3D,1,,1,2,NaN,0,0,0,1,1,1")));
        Assert.Equal(6, e.Column);
        Assert.Equal("Bench", product.Node.Name);
        // Column 6 is z. The x and y before it were readable, yet the position stays at zero, so
        // it is applied whole or not at all; the name from column 0 went in earlier and remains.
        Assert.Equal(Vector3.Zero, product.Transform.Position);
    }

    [Fact]
    public void Each_kind_writes_its_own_kind_word_and_version()
    {
        Empty(s => s.CreateNode("P"));
        // Asks for the word OBJECT3D and version 3 each time, so the results show what a kind
        // passes on: the base product both, the marker the version alone, the sphere and the
        // interactive product neither.
        string[] Described<T>(Template t, string csv) where T : Vantor_ProductBase
        {
            var p = Copy<T>(t);
            p.Configure(Line(csv));
            // RetrieveConfig throws without a parent, and the sphere ignores its line and so still
            // sits at the root here.
            if (p.Node.Parent == null) p.Transform.SetParent(_s.Scene.FindByPath("P")!.Transform);
            return p.RetrieveConfig("OBJECT3D", 3).ToArray();
        }
        var reel = new Template("Sphere", "Sphere", () => { var n = new Node("Sphere"); n.Add<Vantor_ProductOrbitReelTexture>(); return n; });
        Assert.Equal(["Sphere", "ORBITREELSPHERE", "1"], Described<Vantor_ProductOrbitReelTexture>(reel, "Ignored,X,9,,1,1,1,0,0,0,1,1,1")[..3]);
        Assert.Equal(["Marker", "MARKER", "3"], Described<Vantor_ProductSpecialMarker>(ContentStage.Marker(marks: "Nobody"), "Marker,MARKER,1,P,1,1,1,0,0,0,1,1,1")[..3]);
        Assert.Equal(["Bench", "OBJECT3D", "3"], Described<Vantor_ProductBase>(ContentStage.Plain(), "Bench,OBJECT3D,1,P,1,1,1,0,0,0,1,1,1")[..3]);
        var lamp = Described<Vantor_ProductInteractive>(ContentStage.Lamp(), "Lamp,INTERACTIVEOBJECT,1,P,1,1,1,0,0,0,1,1,1,Lanterns,LightUp,PutOut,warm,true");
        Assert.Equal(["Lamp", "INTERACTIVEOBJECT", "1"], lamp[..3]);
        // The toggle went in as true and comes out as True, the way .NET prints a bool; it can be
        // read back because reading ignores letter case.
        Assert.Equal(["Lanterns", "LightUp", "PutOut", "warm", "True"], lamp[13..]);
    }

    [Fact]
    public void A_video_sphere_keeps_its_template_s_placement_and_copy_name()
    {
        Empty();
        var reel = new Template("Sphere", "Sphere", () =>
        {
            var n = new Node("Sphere");
            n.Transform.Position = new Vector3(0, 3, 0);
            n.Add<Vantor_ProductOrbitReelTexture>();
            return n;
        });
        var p = Copy<Vantor_ProductOrbitReelTexture>(reel);
        // None of these values takes effect: the name, the parent and the position do not reach
        // the node, and a version of x raises no error.
        p.Configure(Line("Other,ORBITREELSPHERE,x,Nowhere,1,1,1,0,0,0,1,1,1"));
        Assert.Equal(("Sphere", new Vector3(0, 3, 0)), (p.Node.Name, p.Transform.Position));
    }

    /// <summary>
    /// A toggle value marks a line that must succeed. A null marks a failure, with the column to
    /// blame: "yes" in column 17 is neither true nor false, while the last line ends after column
    /// 14 and its error names no column.
    /// </summary>
    public static TheoryData<string, bool?, int?> InteractiveLines() => new()
    {
        { "Lamp,INTERACTIVEOBJECT,1,,0,0,0,0,0,0,1,1,1,Lanterns,LightUp,PutOut,,true", true, null },
        { "Lamp,INTERACTIVEOBJECT,1,,0,0,0,0,0,0,1,1,1,Chime,Ring,,E5,FALSE", false, null },
        { "Lamp,INTERACTIVEOBJECT,1,,0,0,0,0,0,0,1,1,1,Chime,Ring,,E5,yes", null, 17 },
        { "Lamp,INTERACTIVEOBJECT,1,,0,0,0,0,0,0,1,1,1,Chime,Ring", null, null },
    };

    [Theory]
    [MemberData(nameof(InteractiveLines))]
    public void An_interactive_line_sets_its_hotspot_and_reads_the_toggle_in_any_letter_case(string csv, bool? toggle, int? failingColumn)
    {
        Empty();
        var product = Copy<Vantor_ProductInteractive>(ContentStage.Lamp());
        var hotspot = product.Get<Vantor_InteractiveHotspot>()!;
        if (toggle is { } expected)
        {
            product.Configure(Line(csv));
            Assert.Equal(expected, hotspot.toggle);
            Assert.Equal(Line(csv)[13..17], [hotspot.MessageTarget, hotspot.MessageActivated, hotspot.MessageDeactivated, hotspot.MessagePayload]);
            return;
        }
        var e = Assert.Throws<ProductLineException>(() => product.Configure(Line(csv)));
        Assert.Equal(failingColumn, e.Column);
        // The base steps have run: the copy is named and placed.
        Assert.Equal("Lamp", product.Node.Name);
    }

    [Fact]
    public void An_interactive_product_without_a_hotspot_fails_both_ways()
    {
        // P exists and the line names it, because RetrieveConfig raises the same exception type
        // for a product without a parent, which would hide the missing hotspot.
        Empty(s => s.CreateNode("P"));
        var bare = new Template("Lamp", "Lamp", () => { var n = new Node("Lamp"); n.Add<Vantor_ProductInteractive>(); return n; });
        var product = Copy<Vantor_ProductInteractive>(bare);
        Assert.Throws<InvalidOperationException>(() => product.Configure(Line("Lamp,INTERACTIVEOBJECT,1,P,0,0,0,0,0,0,1,1,1,a,b,c,d,true")));
        Assert.Throws<InvalidOperationException>(() => product.RetrieveConfig("OBJECT3D", 1));
    }

    [Fact]
    public void A_marker_takes_the_camera_rig_onto_itself_and_one_naming_no_node_moves_nothing()
    {
        Empty();
        // Fetched and kept before the marker is configured, because the rig hangs under the marker
        // afterwards and no longer at the root.
        var rig = _s.Scene.FindByPath("PlayerCameraRigs")!;
        var marker = Copy<Vantor_ProductSpecialMarker>(ContentStage.Marker());
        marker.Configure(Line("Marker,MARKER,1,Furniture,2,0,30,0,180,0,1,1,1"));
        Assert.Same(marker.Node, rig.Parent);
        Assert.Equal(Vector3.Zero, rig.Transform.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 30), rig.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, rig.Transform.Forward) < 1e-5f);

        var stray = Copy<Vantor_ProductSpecialMarker>(ContentStage.Marker("Stray", marks: "Nobody"));
        stray.Configure(Line("Stray,MARKER,1,,9,0,9,0,0,0,1,1,1"));
        Assert.Equal(new Vector3(9, 0, 9), stray.Transform.Position);
        Assert.Same(marker.Node, rig.Parent);
    }

    [Fact]
    public void A_hand_placed_marker_told_to_configure_on_start_takes_the_rig_before_its_first_frame()
    {
        Vantor_ProductSpecialMarker? marker = null;
        Empty(s =>
        {
            var n = s.CreateNode("Lookout");
            n.Transform.Position = new Vector3(0, 4, 20);
            marker = n.Add<Vantor_ProductSpecialMarker>();
            // Set while the scene is being built, so it is in place before the first frame. No
            // line is given, so the position set by hand stands, and the rig is taken although
            // this test names no target.
            marker.force_configure_on_start = true;
        });
        _s.T.Frames(1);
        Assert.Equal(new Vector3(0, 4, 20), _s.Scene.AllNodes().First(n => n.Name == "PlayerCameraRigs").Transform.Position);
    }
}
