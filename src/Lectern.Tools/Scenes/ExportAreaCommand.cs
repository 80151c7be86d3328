using Lectern.Content;
using Lectern.Flow;
using Lectern.Runtime;

namespace Lectern.Tools.Scenes;

/// <summary>
/// export-area SCENE AREA [--out FILE]: loads the scene, lets its products be built, and writes the area's products
/// as product-list lines, the way the content factory reads them: to FILE, or to standard output.
/// </summary>
public static class ExportAreaCommand
{
    /// <summary>Seconds the scene runs before the export, so that whatever moves at start has moved.</summary>
    const float SettleSeconds = 1.5f;

    public static int Run(string scene, string area, string? outFile, string assetDir, TextWriter output, TextWriter error)
    {
        try
        {
            using var loaded = SettledScene.Load(assetDir, scene);
            loaded.Settle(SettleSeconds);
            var failed = loaded.Errors.ToList();
            if (failed.Count > 0)
                throw new AuthoringException($"scene '{scene}' logged errors while it loaded, so its products may be incomplete; nothing exported:\n  " + string.Join("\n  ", failed), ExitCodes.BadInput);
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
