/*
 * Runs the export-area command in process and checks its exit code, standard output and error
 * text. The constructor builds a fresh asset directory for each test case, and the test then adds
 * the product list, if it needs one, before running the command. Successful exports must give back
 * the list's own rows, while failures must leave standard output empty.
 */
using Lectern.Tests.Runtime.SceneFiles;

namespace Lectern.Tests.Tools;

/// <summary>export-area on a small asset directory: a scene with an area whose furniture comes from a product list.</summary>
public sealed class ExportAreaCommandTests : IDisposable
{
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// One row per area, told apart by the fourth field, so exporting one area also shows that the
    /// other's row is left out.
    /// </summary>
    const string List = "Stool,OBJECT3D,1,Nook,1,0,2,0,90,0,1,1,1\nStool,OBJECT3D,1,Porch,3,0,-1,0,0,0,2,1,1\n";

    public ExportAreaCommandTests()
    {
        _assets.Template("Stool", """{ "name": "Stool", "components": [ { "type": "Vantor_ProductBase" } ] }""");
        // Porch stands at z = 10, yet its row must come back with 3,0,-1, so exported positions
        // must not include the area's own offset.
        _assets.Scene("Cottage", """
            {
              "nodes": [
                { "name": "Factory", "components": [ { "type": "Vantor_FactoryBase", "Templates": ["Stool"], "DisableRenderers": false } ] },
                { "name": "Nook", "components": [ { "type": "AreaManager", "ActivateOnAwake": true } ] },
                { "name": "Porch", "position": [0, 0, 10], "components": [ { "type": "AreaManager" } ] }
              ]
            }
            """);
    }

    (int Code, string Output, string Error) Run(params string[] args)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = Lectern.Tools.Tools.Run([.. args, "--asset-dir", _assets.Root], o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void An_area_s_products_are_written_as_the_lines_that_built_them()
    {
        _assets.Write("Cottage.csv", List);
        var (code, output, error) = Run("export-area", "Cottage", "Nook");
        Assert.True(code == 0, error);
        Assert.Equal(["Stool,OBJECT3D,1,Nook,1,0,2,0,90,0,1,1,1"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var file = Path.Combine(_assets.Root, "out", "Porch.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        (code, output, error) = Run("export-area", "Cottage", "Porch", "--out", file);
        // With --out the rows go to the file, and the success message goes to the error writer, so
        // standard output stays empty.
        Assert.Equal((0, ""), (code, output));
        Assert.Contains("1 products of area 'Porch' written to", error);
        Assert.Equal(["Stool,OBJECT3D,1,Porch,3,0,-1,0,0,0,2,1,1"], File.ReadAllLines(file));
    }

    /// <summary>
    /// The last case cuts its row to 7 of the 13 fields, which makes the build fail.
    /// </summary>
    [Theory]
    [InlineData("Cottage", "Attic", List, 1, "scene 'Cottage' has no area named 'Attic' (its areas: Nook, Porch)")]
    [InlineData("Mansion", "Nook", List, 1, "no scene named 'Mansion'")]
    [InlineData("Cottage", "Nook", "Stool,OBJECT3D,1,Nook,1,0,2\n", 1, "could not build all its products, so nothing was exported")]
    public void A_missing_area_or_scene_or_a_list_that_fails_exports_nothing(string scene, string area, string list, int exit, string message)
    {
        // Written even for the Mansion case, under the existing scene's name.
        _assets.Write("Cottage.csv", list);
        var (code, output, error) = Run("export-area", scene, area);
        Assert.Equal((exit, ""), (code, output));
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_missing_asset_folder_is_a_folder_that_cannot_be_read_and_exits_with_2()
    {
        var missing = Path.Combine(_assets.Root, "no-such-assets");
        // Calls the tool directly because Run would append a second --asset-dir naming the
        // existing folder.
        var (o, e) = (new StringWriter(), new StringWriter());
        Assert.Equal(2, Lectern.Tools.Tools.Run(["export-area", "Cottage", "Nook", "--asset-dir", missing], o, e));
        Assert.Equal($"export-area: the asset directory {missing} does not exist; pass --asset-dir DIR", e.ToString().TrimEnd());
    }
}
