using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Lectern.Runtime;

/// <summary>
/// Scenes and templates read from the asset directory: the build list "scenes/build.json", scenes
/// "scenes/NAME.scene.json" and templates "resources/NAME.json" (the format is in docs/scene-files.md).
/// A file that cannot be loaded raises <see cref="SceneFileException"/> and leaves nothing behind.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    readonly ConcurrentDictionary<string, JsonFile> _files = new();
    readonly AssetStore _ownAssets;
    IReadOnlyList<string>? _buildList;

    /// <summary>A source of the scenes and templates under <paramref name="assetDirectory"/> ("scenes", "resources").</summary>
    public SceneFileSource(string assetDirectory)
    {
        AssetDirectory = Path.GetFullPath(assetDirectory);
        _ownAssets = new AssetStore(AssetDirectory);
    }

    /// <summary>The asset directory's full path.</summary>
    public string AssetDirectory { get; }

    /// <summary>Adds an assembly whose component classes scene files may name (those built with a catalog are known already).</summary>
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Reads the assembly's types by reflection.")]
    public static void RegisterAssembly(Assembly assembly) => SceneTypes.RegisterAssembly(assembly);

    /// <summary>Scene names by build index, from "scenes/build.json"; empty when there is no such file.</summary>
    public IReadOnlyList<string> BuildList => _buildList ??= ReadBuildList();

    /// <summary>
    /// Builds the scene (not yet live) for <paramref name="runtime"/>, or for whichever runtime shows it: every field
    /// set and every reference resolved, assets taken from the runtime's store. The runtime is not changed: the
    /// layers the file names join it when the scene is shown.
    /// </summary>
    public Scene Build(string name, int buildIndex, Services? runtime = null)
    {
        var file = Read(Path.Combine("scenes", name + ".scene.json"))
            ?? throw new SceneFileException($"scenes/{name}.scene.json", null, null, null, $"no scene named '{name}'");
        return new SceneBuilder(this, runtime, null).BuildScene(file, name, buildIndex);
    }

    /// <summary>A detached copy of the template, or null when there is none. Paths its file does not know are looked up in <paramref name="runtime"/>'s running scene.</summary>
    public Node? Instantiate(string name, Services? runtime = null) =>
        new SceneBuilder(this, runtime, RunningScene(runtime)).Instantiate(name);

    static Func<string, Node?>? RunningScene(Services? runtime) => runtime == null ? null : path => runtime.Scene.FindByPath(path);

    /// <summary>The names of the scene files present, whether listed in the build list or not.</summary>
    public IReadOnlyList<string> SceneNames() => NamesIn("scenes", ".scene.json", recursive: false);

    /// <summary>The names of the templates present ("Radial 1", or "Products/Bench" for a file in a folder).</summary>
    public IReadOnlyList<string> TemplateNames() => NamesIn("resources", ".json", recursive: true);

    /// <summary>Assets come from the runtime's store (which also holds assets made in memory), else from this directory.</summary>
    internal AssetStore AssetsFor(Services? runtime) => runtime?.Find<AssetStore>() ?? _ownAssets;

    internal JsonFile? ReadTemplate(string name) => Read(Path.Combine("resources", name + ".json"));

    /// <summary>The template of that name, whose copies are made by this source, or null when there is none.</summary>
    public Template? FindTemplate(string name)
    {
        var file = ReadTemplate(name);
        if (file == null) return null;
        // A template copy is named as its file's root node; a root without a name fails when the first copy is made.
        var root = file.Root;
        var nodeName = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()! : name;
        return new Template(name, nodeName, runtime =>
        {
            var builder = new SceneBuilder(this, runtime, RunningScene(runtime));
            var node = builder.Instantiate(name);
            // A property written by the file keeps its value where a copy cannot see it, so such a tree is not copied.
            return (node, !builder.WroteProperties);
        }, Path.Combine(AssetDirectory, "resources", name + ".json"));
    }

    /// <summary>The parsed file at a path relative to the asset directory, or null when there is none. Parsed files are kept: assets do not change while the program runs.</summary>
    JsonFile? Read(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(AssetDirectory, relative));
        if (_files.TryGetValue(full, out var known)) return known;
        if (!full.StartsWith(AssetDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        var file = JsonFile.Read(full, relative.Replace(Path.DirectorySeparatorChar, '/'));
        return _files.GetOrAdd(full, file);
    }

    IReadOnlyList<string> ReadBuildList()
    {
        var file = Read(Path.Combine("scenes", "build.json"));
        if (file == null) return [];
        var site = new Site(new FileScope(file, null), "", "", "");
        var root = file.Root;
        if (root.ValueKind != JsonValueKind.Object) throw site.Fail("the build list is an object with \"scenes\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "scenes") throw site.Member(p.Name).Fail($"unknown key '{p.Name}'; the build list has \"scenes\"");
        if (!root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw site.Member("scenes").Fail("expected a list of scene names");
        var names = new List<string>();
        int i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String || s.GetString() is not { Length: > 0 } name)
                throw site.Member("scenes").Item(i).Fail("expected a scene name");
            names.Add(name);
            i++;
        }
        return names;
    }

    IReadOnlyList<string> NamesIn(string folder, string suffix, bool recursive)
    {
        var dir = Path.Combine(AssetDirectory, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*" + suffix, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            .Select(f => Path.GetRelativePath(dir, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Select(f => f[..^suffix.Length])
            .Where(n => folder != "scenes" || n != "build")
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
