using Lectern.Runtime;

namespace Lectern.Desktop;

/// <summary>
/// `lectern check`: loads every scene and template of an asset directory and makes one of every component
/// class the program knows, with the fields its source declares. A published program runs it to show that
/// nothing a scene file binds was trimmed away, and that every class was bound by its generated code.
/// </summary>
public static class CheckCommand
{
    /// <summary>Returns the exit code: 0 all bind, 1 something does not (one line each on <paramref name="error"/>).</summary>
    public static int Run(string assetDir, TextWriter output, TextWriter error)
    {
        int problems = 0;
        void Problem(string text)
        {
            problems++;
            error.WriteLine("lectern: check: " + text.ReplaceLineEndings(" "));
        }

        using var runtime = new World(new WorldOptions { AssetDirectory = assetDir, DataDirectory = null, Silent = true });
        var source = new SceneFileSource(assetDir);
        runtime.SceneSource = source;

        var classes = SceneTypes.All.OrderBy(e => e.Type.FullName, StringComparer.Ordinal).ToList();
        foreach (var entry in classes)
        {
            foreach (var name in SceneTypes.MissingMembers(entry))
                Problem($"{entry.Type.FullName} has lost its field or property '{name}'");
            if (entry.Create == null) continue;
            try { entry.Create(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Problem($"{entry.Type.FullName} cannot be made: {e.Message}"); }
        }

        var scenes = source.SceneNames();
        foreach (var name in scenes)
        {
            try { source.Build(name, -1); }
            catch (Exception e) when (e is not OutOfMemoryException) { Problem($"scene {name}: {e.Message}"); }
        }

        var templates = source.TemplateNames();
        if (templates.Count > 0)
        {
            try
            {
                // Copies are made in the reading scene, whose nodes a template may refer to.
                if (source.BuildList.Count > 1) runtime.LoadSceneNow(1);
                foreach (var name in templates)
                {
                    try { runtime.Instantiate(name); }
                    catch (Exception e) when (e is not OutOfMemoryException) { Problem($"template {name}: {e.Message}"); }
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Problem($"the reading scene: {e.Message}"); }
        }

        output.WriteLine($"{classes.Count} component classes, {scenes.Count} scenes and {templates.Count} templates checked: "
            + (problems == 0 ? "all bind" : $"{problems} problems"));
        // A published program binds every class it ships by generated code; one read by reflection lacks it.
        var reflected = SceneTypes.BoundByReflection.Select(t => t.FullName).Order(StringComparer.Ordinal).ToList();
        output.WriteLine("bound by reflection: " + (reflected.Count == 0 ? "none" : string.Join(", ", reflected)));
        return problems == 0 ? ExitCodes.Done : ExitCodes.BadInput;
    }
}
