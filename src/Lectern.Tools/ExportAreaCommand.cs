using System.CommandLine;
using Lectern.Authoring;
using Lectern.Content;
using Lectern.Flow;
using Lectern.Runtime;

namespace Lectern.Tools;

/// <summary>
/// `lectern-tools export-area SCENE AREA [--out FILE]`: loads the scene without a window, lets its products be
/// built, and writes the area's products as product-list lines, the way the content factory reads them: to FILE,
/// or to standard output.
/// </summary>
public static class ExportAreaCommand
{
    /// <summary>Seconds the scene runs before the export, so that whatever moves at start has moved.</summary>
    const float SettleSeconds = 1.5f;

    public static Command Create(ToolContext context)
    {
        var scene = new Argument<string>("SCENE") { Description = "The scene, by name (as in assets/scenes/NAME.scene.json)" };
        var area = new Argument<string>("AREA") { Description = "The name of the area's node (the one with the AreaManager)" };
        var outFile = new Option<string>("--out") { HelpName = "FILE", Description = "The product list to write (default: standard output)" };
        var assetDir = new Option<string>("--asset-dir") { HelpName = "DIR", Description = "The asset directory (default: the program's)" };
        var command = new Command("export-area", "Writes an area's products as the lines of a product list") { scene, area, outFile, assetDir };
        command.SetAction(r => Run(r.GetValue(scene)!, r.GetValue(area)!, r.GetValue(outFile), r.GetValue(assetDir) ?? DefaultAssets(), context.Output, context.Error));
        return command;
    }

    // Product lists are authored in the repository's assets; outside a repository, the program's own.
    static string DefaultAssets() =>
        RepositoryRoot.Above(Directory.GetCurrentDirectory(), AppContext.BaseDirectory) is { } root ? Path.Combine(root, "assets") : WorldOptions.DefaultAssetDirectory();

    public static int Run(string scene, string area, string? outFile, string assetDir, TextWriter output, TextWriter error)
    {
        try
        {
            using var loaded = SettledScene.Load(assetDir, scene);
            loaded.Settle(SettleSeconds);
            // A product list that failed to build would export only part of the area. Other trouble (a scripture
            // database the scratch data directory lacks, say) does not touch the products.
            var factories = loaded.World.Scene.FindAll<Vantor_FactoryBase>(includeInactive: true).Select(f => f.Node.Name).ToHashSet();
            var failed = loaded.ErrorsAt(factories).ToList();
            if (failed.Count > 0)
                throw new AuthoringException($"scene '{scene}' could not build all its products, so nothing was exported:\n  " + string.Join("\n  ", failed), ExitCodes.BadInput);
            var manager = Find(loaded.World.Scene, area);
            var lines = manager.ProductLines().ToList();
            if (outFile == null)
            {
                foreach (var line in lines) output.WriteLine(line);
                return ExitCodes.Done;
            }
            manager.ExportProducts(outFile);
            error.WriteLine($"export-area: {lines.Count} products of area '{area}' written to {outFile}");
            return ExitCodes.Done;
        }
        catch (AuthoringException e) { error.WriteLine("export-area: " + e.Message); return e.ExitCode; }
        catch (InvalidOperationException e) { error.WriteLine($"export-area: area '{area}': {e.Message}"); return ExitCodes.BadInput; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error.WriteLine("export-area: " + e.Message); return ExitCodes.Failed; }
    }

    static AreaManager Find(Scene scene, string area)
    {
        var areas = scene.FindAll<AreaManager>(includeInactive: true);
        return areas.FirstOrDefault(a => a.Node.Name == area)
            ?? throw new AuthoringException($"scene '{scene.Name}' has no area named '{area}' ({(areas.Count == 0 ? "it has no areas" : "its areas: " + string.Join(", ", areas.Select(a => a.Node.Name)))})", ExitCodes.BadInput);
    }
}
