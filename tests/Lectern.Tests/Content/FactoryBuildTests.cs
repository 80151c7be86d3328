using System.Numerics;
using Lectern.Content;
using Lectern.Runtime;

namespace Lectern.Tests.Content;

public sealed class FactoryBuildTests : IDisposable
{
    readonly ContentStage _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Thirteen values: name, kind, version, parent, then position, rotation and scale with three
    /// numbers each. This line needs an active node called Furniture in the scene, or the build
    /// stops at column 3.
    /// </summary>
    const string Bench1 = "Bench,OBJECT3D,1,Furniture,1,0,12,0,90,0,1,1,1";
    /// <summary>
    /// Column 3 is empty here, so the copy stays at the scene root and the line depends on no other
    /// node.
    /// </summary>
    const string Bench2 = "Bench,OBJECT3D,1,,-3,0.5,4,0,0,0,2,1,0.5";

    [Fact]
    public void Each_line_becomes_a_copy_of_its_template_where_the_line_puts_it()
    {
        var factory = _s.Show("Garden", Bench1 + "\n" + Bench2 + "\n", [ContentStage.Plain()]);
        _s.UntilBuilt(factory);

        var benches = _s.Products("Bench");
        Assert.Equal(2, benches.Count);
        Assert.Equal(2, factory.ProductsBuilt);
        // Both copies are named Bench, so only the parent tells them apart. Single also fails if
        // both or neither were put under one.
        var under = benches.Single(b => b.Parent != null);
        Assert.Equal("Furniture", under.Parent!.Name);
        // Position is the world position, so the line's own numbers are expected here wherever
        // Furniture stands.
        AssertNear(new Vector3(1, 0, 12), under.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), under.Transform.EulerAngles);
        var root = benches.Single(b => b.Parent == null);
        Assert.Contains(root, _s.Scene.Roots);
        AssertNear(new Vector3(-3, 0.5f, 4), root.Transform.Position);
        Assert.Equal(new Vector3(2, 1, 0.5f), root.Transform.LocalScale);
        // Built products are present but not drawn, unless the factory or the product says otherwise.
        Assert.All(benches, b => Assert.False(b.FindChild("Seat")!.Get<MeshRenderer>()!.Enabled));
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void Renderers_are_switched_off_unless_the_factory_or_the_product_refuses(bool factoryDisables, bool productIgnores, bool drawn)
    {
        // The flag is set on the template's node, so the test also relies on it reaching the copy.
        // A product is drawn if the factory does not disable renderers or the product ignores the
        // request.
        var template = ContentStage.Plain(extra: n => n.Get<Vantor_ProductBase>()!.ignoreDisableRenderers = productIgnores);
        var factory = _s.Show("Garden", Bench2, [template], f => f.DisableRenderers = factoryDisables);
        _s.UntilBuilt(factory);
        Assert.Equal(drawn, _s.Products("Bench").Single().FindChild("Seat")!.Get<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void The_build_logs_the_list_it_reads_to_both_logs_and_each_product_it_makes()
    {
        var factory = _s.Show("Garden", Bench2, [ContentStage.Plain()]);
        _s.UntilBuilt(factory);
        var file = _s.Assets + "/Garden.csv";
        string[] both = [$"Load CSV: {file} True", $"Got CSV: {file} 1"];
        // Distinct drops repeated lines, so this checks the order in which the texts first appear,
        // not how often each is written.
        Assert.Equal([.. both, "Manufacturing: Bench"],
            _s.Log.Where(l => l.StartsWith("Load CSV", StringComparison.Ordinal) || l.StartsWith("Got CSV", StringComparison.Ordinal) || l.StartsWith("Manufacturing", StringComparison.Ordinal)).Distinct());
        // The two CSV lines are the whole of the remote log; the lines about manufacturing and
        // processing stay local.
        Assert.Equal(both, _s.T.Log_.Lines.Where(l => l.Remote).Select(l => l.Text));
        Assert.Contains("Processing CSV: " + Bench2, _s.Log);
    }

    [Fact]
    public void A_scene_without_a_list_logs_the_error_and_builds_nothing()
    {
        var factory = _s.Show("Shore", null, [ContentStage.Plain()]);
        _s.UntilBuilt(factory);
        var file = _s.Assets + "/Shore.csv";
        Assert.Contains($"Load CSV: {file} False", _s.Log);
        Assert.Contains(_s.Log, l => l.StartsWith("Load CSV Error: ", StringComparison.Ordinal));
        // The missing list is treated as zero rows: the count is still logged after the error, and
        // the build ends normally with nothing made.
        Assert.Contains($"Got CSV: {file} 0", _s.Log);
        Assert.Empty(_s.Products("Bench"));
    }

    /// <summary>
    /// Each entry holds the list, the number of products finished before the stop, and the expected
    /// error. Rows count from 1 and columns from 0. In the second entry two lines succeed, "x"
    /// fails at row 3, column 6, and the good fourth line is not built, which leaves 2.
    /// </summary>
    public static TheoryData<string, int, string> BadRows() => new()
    {
        // A blank line is a product with an empty name, which no template has.
        { Bench1 + "\n\n" + Bench2, 1, "Garden.csv:2: column 0 (product name): no template named '' is registered" },
        { Bench1 + "\n" + Bench2 + "\nBench,OBJECT3D,1,,1,2,x,0,0,0,1,1,1\n" + Bench1, 2, "Garden.csv:3: column 6 (position z): expected a number such as 1.5 or -2, found \"x\"" },
        { Bench1 + "\nBench,OBJECT3D,1,,1,2,3", 1, "Garden.csv:2: column 7 (rotation x): the line has 7 values; a product line has at least 13" },
        { Bench1 + "\nBnch,OBJECT3D,1,,1,2,3,0,0,0,1,1,1", 1, "Garden.csv:2: column 0 (product name): no template named 'Bnch' is registered; registered: Bench" },
        { Bench1 + "\nBench,OBJECT3D,1,Nowhere,1,2,3,0,0,0,1,1,1", 1, "Garden.csv:2: column 3 (parent name): no active node named 'Nowhere' to put 'Bench' under" },
        { Bench1 + "\nBench,OBJECT3D,1.5,,1,2,3,0,0,0,1,1,1", 1, "Garden.csv:2: column 2 (version): expected a whole number, found \"1.5\"" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_stops_the_build_there_names_its_file_row_and_column_and_keeps_the_earlier_products(string list, int built, string error)
    {
        var factory = _s.Show("Garden", list, [ContentStage.Plain()]);
        _s.UntilBuilt(factory);

        // A copy whose line failed after it was made stays, as far as it got (here, named and placed).
        Assert.Equal(built, factory.ProductsBuilt);
        // Single matters as much as the text: one bad line gives one error for the whole build.
        var message = Assert.Single(_s.Errors);
        Assert.Contains(error, message);
        Assert.Contains($"the build stops here, {built} products built", message);
        // The scene carries on.
        _s.T.Frames(3);
        Assert.Single(_s.Errors);
    }

    [Fact]
    public void A_list_saved_with_a_byte_order_mark_builds_every_product()
    {
        var factory = _s.Show("Garden", "\uFEFF" + Bench1 + "\n" + Bench2, [ContentStage.Plain()]);
        _s.UntilBuilt(factory);
        Assert.Equal(2, factory.ProductsBuilt);
        Assert.Empty(_s.Errors);
    }

    [Theory]
    [InlineData("\"Bench,OBJECT3D,1,,1,2,3,0,0,0,1,1,1", "Garden.csv:2: column 0 (product name): a quoted value is never closed")]
    [InlineData("Bench,OBJECT3D,1,\"Furniture,1,2,3,0,0,0,1,1,1", "Garden.csv:2: column 3 (parent name): a quoted value is never closed")]
    public void A_line_with_a_quote_never_closed_stops_the_build_before_any_product_naming_where_it_opens(string line, string error)
    {
        var factory = _s.Show("Garden", Bench1 + "\n" + line + "\n" + Bench2, [ContentStage.Plain()]);
        _s.UntilBuilt(factory);
        Assert.Empty(_s.Products("Bench"));
        Assert.Contains(error, Assert.Single(_s.Errors));
    }

    [Fact]
    public void A_missing_list_is_one_error_line_naming_the_file()
    {
        var factory = _s.Show("Shore", null, [ContentStage.Plain()]);
        _s.UntilBuilt(factory);
        var line = Assert.Single(_s.Errors);
        Assert.StartsWith($"Product list {_s.Assets}/Shore.csv cannot be read", line, StringComparison.Ordinal);
        Assert.EndsWith("no product was built", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_list_in_a_folder_whose_name_holds_a_percent_escape_is_read()
    {
        using var stage = new ContentStage("lectern a%20b-");
        var factory = stage.Show("Garden", Bench1, [ContentStage.Plain()]);
        stage.UntilBuilt(factory);
        Assert.Equal(1, factory.ProductsBuilt);
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// Unlike a bad value, which stops the build midway, a lone quote is found while the text is
    /// being split into rows. The good first line therefore yields no product either.
    /// </summary>
    [Fact]
    public void A_line_with_a_lone_quote_stops_the_build_before_any_product()
    {
        var factory = _s.Show("Garden", Bench1 + "\n\"\n" + Bench2, [ContentStage.Plain()]);
        _s.UntilBuilt(factory);
        Assert.Empty(_s.Products("Bench"));
        Assert.Contains("Garden.csv:2: column 0 (product name): a lone quote", Assert.Single(_s.Errors));
    }

    [Theory]
    [InlineData("7", true)]
    [InlineData("-1", true)]
    [InlineData("1.5", false)]
    [InlineData("one", false)]
    public void The_version_column_must_be_a_whole_number_and_is_otherwise_ignored(string version, bool accepted)
    {
        // Only the form of the number counts: -1 passes although it makes little sense as a
        // version, while 1.5 fails at column 2 and leaves the count at 0.
        var factory = _s.Show("Garden", $"Bench,OBJECT3D,{version},,1,2,3,0,0,0,1,1,1", [ContentStage.Plain()]);
        _s.UntilBuilt(factory);
        Assert.Equal(accepted ? 1 : 0, factory.ProductsBuilt);
        Assert.Equal(accepted, !_s.Errors.Any());
    }

    [Fact]
    public void A_factory_that_does_not_manufacture_on_creation_reads_nothing()
    {
        var factory = _s.Show("Garden", Bench1, [ContentStage.Plain()], f => f.manufactureOnAwake = false);
        // There is no build to wait for, so a few frames are run to give an unwanted one the
        // chance to start.
        _s.T.Frames(5);
        Assert.False(factory.Manufacturing);
        Assert.DoesNotContain(_s.Log, l => l.StartsWith("Load CSV", StringComparison.Ordinal));
        // Registering the instance and its templates does not depend on manufactureOnAwake; only
        // reading the list does.
        Assert.Same(factory, Vantor_FactoryBase.instance);
        Assert.True(Vantor_FactoryBase.TemplateLookup.ContainsKey("Bench"));
    }

    [Fact]
    public void Templates_stay_registered_across_scenes_and_a_later_one_of_the_same_name_replaces_the_earlier()
    {
        // Both templates are called Bench, so the tag is what shows which of them a copy was made
        // from.
        var first = _s.Show("Garden", Bench2, [ContentStage.Plain(extra: n => n.Tag = "FromGarden")]);
        _s.UntilBuilt(first);
        var second = _s.Show("Shore", Bench2, [ContentStage.Plain(extra: n => n.Tag = "FromShore")]);
        _s.UntilBuilt(second);
        Assert.Equal("FromShore", _s.Products("Bench").Single().Tag);

        // A factory of a third scene with no templates of its own still builds from what earlier scenes registered.
        var third = _s.Show("Overlook", Bench2, []);
        _s.UntilBuilt(third);
        Assert.Equal("FromShore", _s.Products("Bench").Single().Tag);
    }

    [Fact]
    public void Each_runtime_keeps_its_own_template_map()
    {
        var factory = _s.Show("Garden", null, [ContentStage.Plain()], f => f.manufactureOnAwake = false);
        Assert.True(Vantor_FactoryBase.TemplateLookup.ContainsKey("Bench"));
        using (var other = new World(new WorldOptions { AssetDirectory = _s.Assets, DataDirectory = null }))
        {
            other.Show(new Scene("Elsewhere"));
            Assert.Empty(Vantor_FactoryBase.TemplateLookup);
        }
        _s.World.MakeCurrent();
        Assert.True(Vantor_FactoryBase.TemplateLookup.ContainsKey("Bench"));
    }

    /// <summary>
    /// Allows a distance of 0.001, because positions under a parent and angles recovered from a
    /// rotation pass through float arithmetic and need not come back exact.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");
}
