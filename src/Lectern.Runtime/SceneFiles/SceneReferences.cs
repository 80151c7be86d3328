namespace Lectern.Runtime;

/// <summary>
/// The references of one scene or template file: node paths (with "#Component" to name a component there) written
/// for fields and calls. Each is noted as it is read and resolved once every node of the file exists: against the
/// roots of the file that wrote it and the files around it, then through <paramref name="fallback"/> (the running
/// scene, for a copy made at run time).
/// </summary>
internal sealed class SceneReferences(Func<string, Node?>? fallback)
{
    readonly List<Action> _pending = new();

    /// <summary>Notes a reference to be set through <paramref name="set"/> once every node exists.</summary>
    public void Later(Type t, string path, Site site, Action<object?> set) => _pending.Add(() => set(Resolve(t, path, site)));

    /// <summary>Notes a call whose target is found once every node exists.</summary>
    public void LaterCall(BoundCall call, Site site) => _pending.Add(() => ResolveCall(call, site));

    Node? FindNode(FileScope scope, string path)
    {
        for (var s = scope; s != null; s = s.Outer)
            if (s.Find(path) is { } n) return n;
        return fallback?.Invoke(path);
    }

    object Resolve(Type t, string text, Site site)
    {
        string path = text;
        string? typeName = null;
        int hash = text.LastIndexOf('#');
        if (hash >= 0) { path = text[..hash]; typeName = text[(hash + 1)..]; }
        var node = FindNode(site.Scope, path) ?? throw site.Fail($"no node at path '{path}'");
        if (t == typeof(Node) || t == typeof(Transform))
        {
            if (typeName != null) throw site.Fail($"a {t.Name} field takes a node path without '#{typeName}'");
            return t == typeof(Node) ? node : node.Transform;
        }
        var want = t;
        if (typeName != null)
        {
            var named = ComponentTypes.FindType(typeName, out var problem) ?? throw site.Fail(problem!);
            if (!t.IsAssignableFrom(named)) throw site.Fail($"{named.Name} is not a {t.Name}");
            want = named;
        }
        return node.Get(want) ?? throw site.Fail($"node '{node.Path}' has no {want.Name}");
    }

    /// <summary>The later roots that hold the target of a call, when its target is in one not built yet.</summary>
    static LaterRoots? WaitingFor(FileScope scope, string path)
    {
        string root = FileScope.RootOf(path);
        for (var s = scope; s != null; s = s.Outer)
        {
            if (s.Find(path, bringForward: false) != null) return null;
            if (s.Later is { } later && later.IsWaiting(root)) return later;
        }
        return null;
    }

    void ResolveCall(BoundCall call, Site site)
    {
        if (string.IsNullOrEmpty(call.target)) throw site.Member("target").Fail("a call needs a \"target\" node path");
        if (string.IsNullOrEmpty(call.method)) throw site.Member("method").Fail("a call needs a \"method\"");
        // A button that calls into a part of the scene built later does not bring that part forward: the call finds
        // its target once the part is built, and a call made before then has the part built first.
        if (WaitingFor(site.Scope, call.target) is { } waiting)
        {
            waiting.WhenBuilt(FileScope.RootOf(call.target), () => ResolveCall(call, site));
            call.WaitsFor = waiting.Finish;
            return;
        }
        call.WaitsFor = null;
        var node = FindNode(site.Scope, call.target) ?? throw site.Member("target").Fail($"no node at path '{call.target}'");
        call.TargetNode = node;
        if (string.IsNullOrEmpty(call.component)) return;
        var type = ComponentTypes.FindType(call.component, out var problem) ?? throw site.Member("component").Fail(problem!);
        var comp = node.Get(type) ?? throw site.Member("component").Fail($"node '{node.Path}' has no {type.Name}");
        if (!Reflection.HasOperation(comp.GetType(), call.method))
            throw site.Member("method").Fail($"{comp.GetType().Name} has no operation '{call.method}' taking no argument or one");
        call.TargetComponent = comp;
    }

    /// <summary>Resolves every reference noted so far, in the order they were written, and those of nodes built meanwhile.</summary>
    public void ResolveAll()
    {
        // A reference into a root built later builds it here, and its own references join the list.
        for (int i = 0; i < _pending.Count; i++) _pending[i]();
        _pending.Clear();
    }

    /// <summary>Forgets the references not yet resolved (after a fault, with the nodes that wrote them).</summary>
    public void Clear() => _pending.Clear();
}
