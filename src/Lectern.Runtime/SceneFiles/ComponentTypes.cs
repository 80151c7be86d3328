using System.Diagnostics.CodeAnalysis;

namespace Lectern.Runtime;

/// <summary>
/// Finds component classes by the names scene files give them: the simple class name, or the full name
/// where two assemblies share a simple name. The classes are those the assemblies' catalogs registered.
/// </summary>
internal static class ComponentTypes
{
    sealed record Maps(int Version, Dictionary<string, List<SceneTypes.Entry>> BySimpleName, Dictionary<string, SceneTypes.Entry> ByFullName);

    static Maps? _maps;

    /// <summary>The component class of that name, or null with the reason.</summary>
    public static SceneTypes.Entry? Find(string name, out string? problem)
    {
        problem = null;
        var maps = Current();
        if (maps.ByFullName.TryGetValue(name, out var exact)) return exact;
        if (maps.BySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"the component type name '{name}' is ambiguous: {string.Join(" and ", list.Select(e => e.Type.FullName))}; write the full name";
            return null;
        }
        problem = $"no component type named '{name}'";
        return null;
    }

    /// <summary>The type of <see cref="Find"/>, kept for binding.</summary>
    [return: DynamicallyAccessedMembers(SceneTypes.Callable)]
    public static Type? FindType(string name, out string? problem) => Find(name, out problem)?.Type;

    static Maps Current()
    {
        var maps = _maps;
        int version = SceneTypes.Version;
        if (maps != null && maps.Version == version) return maps;
        var bySimple = new Dictionary<string, List<SceneTypes.Entry>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, SceneTypes.Entry>(StringComparer.Ordinal);
        foreach (var e in SceneTypes.All)
        {
            if (e.Type.FullName is not { } full || !byFull.TryAdd(full, e)) continue;
            if (!bySimple.TryGetValue(e.Type.Name, out var l)) bySimple[e.Type.Name] = l = new List<SceneTypes.Entry>();
            l.Add(e);
        }
        foreach (var l in bySimple.Values) l.Sort((a, b) => string.CompareOrdinal(a.Type.FullName, b.Type.FullName));
        return _maps = new Maps(version, bySimple, byFull);
    }
}
