using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Lectern.Runtime;

/// <summary>
/// Finds component classes by the names scene files give them: the simple class name, or the full name
/// where two assemblies share a simple name.
/// </summary>
internal static class ComponentTypes
{
    static readonly object Gate = new();
    static readonly HashSet<Assembly> Registered = new();
    static Dictionary<string, List<Type>>? _bySimpleName;
    static Dictionary<string, Type>? _byFullName;
    // Set whenever an assembly loads, so a lookup rescans only then, not on every component a file names.
    static volatile bool _assembliesChanged = true;

    // Names already settled; emptied whenever the maps may change, so it never answers differently from them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { _assembliesChanged = true; Found.Clear(); };

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Registered.Add(assembly)) { _bySimpleName = null; Found.Clear(); }
        }
    }

    /// <summary>The component type of that name, or null with the reason.</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        if (!_assembliesChanged && Found.TryGetValue(name, out var known)) return known;
        lock (Gate)
        {
            Refresh();
            if (_byFullName!.TryGetValue(name, out var exact)) return Found[name] = exact;
            if (_bySimpleName!.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return Found[name] = list[0];
                problem = $"the component type name '{name}' is ambiguous: {string.Join(" and ", list.Select(t => t.FullName))}; write the full name";
                return null;
            }
        }
        problem = $"no component type named '{name}'";
        return null;
    }

    static void Refresh()
    {
        if (_bySimpleName != null && !_assembliesChanged) return;
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in Candidates())
        {
            foreach (var t in TypesOf(asm))
            {
                if (t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t.FullName == null) continue;
                if (!byFull.TryAdd(t.FullName, t)) continue;
                if (!bySimple.TryGetValue(t.Name, out var l)) bySimple[t.Name] = l = new List<Type>();
                l.Add(t);
            }
        }
        _bySimpleName = bySimple;
        _byFullName = byFull;
        // Loading referenced assemblies above may itself have grown the domain; those were scanned already.
        _assembliesChanged = false;
    }

    /// <summary>
    /// Assemblies that can hold components: those loaded, those registered, those beside the program
    /// that refer to the runtime, and any reached through their references; the reader's own library
    /// is found this way long before any of its types is touched.
    /// </summary>
    static IEnumerable<Assembly> Candidates()
    {
        var runtimeName = typeof(Component).Assembly.GetName().Name;
        var seen = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        void Push(Assembly a)
        {
            if (a.IsDynamic || a.GetName().Name is not { } n || !seen.TryAdd(n, a)) return;
            queue.Enqueue(a);
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Push(a);
        foreach (var a in Registered) Push(a);
        if (Assembly.GetEntryAssembly() is { } entry) Push(entry);
        foreach (var name in ShippedBesideProgram.Value)
        {
            if (seen.ContainsKey(name.Name!)) continue;
            try { Push(Assembly.Load(name)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }

        // A registered assembly is taken as it is, even one made in memory.
        var result = new List<Assembly>(Registered);
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            var refs = a.GetReferencedAssemblies();
            bool mayHoldComponents = a.GetName().Name == runtimeName || refs.Any(r => r.Name == runtimeName);
            if (!mayHoldComponents) continue;
            if (!Registered.Contains(a)) result.Add(a);
            foreach (var r in refs)
            {
                if (r.Name is not { } rn || seen.ContainsKey(rn) || IsPlatform(rn)) continue;
                try { Push(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference that is not shipped cannot hold scene components either.
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Assemblies next to the program that refer to the runtime. A project reference whose types the
    /// program never names leaves no reference in its metadata, so following references alone misses it.
    /// </summary>
    static readonly Lazy<List<AssemblyName>> ShippedBesideProgram = new(() =>
    {
        var runtimeName = typeof(Component).Assembly.GetName().Name;
        var found = new List<AssemblyName>();
        foreach (var path in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            var file = Path.GetFileNameWithoutExtension(path);
            if (IsPlatform(file) || file == runtimeName) continue;
            try
            {
                using var stream = File.OpenRead(path);
                using var pe = new PEReader(stream);
                if (!pe.HasMetadata) continue;
                var md = pe.GetMetadataReader();
                if (!md.IsAssembly) continue;
                if (md.AssemblyReferences.Any(h => md.GetString(md.GetAssemblyReference(h).Name) == runtimeName))
                    found.Add(md.GetAssemblyDefinition().GetAssemblyName());
            }
            catch (Exception e) when (e is BadImageFormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // Native libraries and unreadable files hold no components.
            }
        }
        return found;
    });

    static bool IsPlatform(string name) =>
        name is "mscorlib" or "netstandard" || name.StartsWith("System", StringComparison.Ordinal) ||
        name.StartsWith("Microsoft", StringComparison.Ordinal) || name.StartsWith("xunit", StringComparison.Ordinal);

    static IEnumerable<Type> TypesOf(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
