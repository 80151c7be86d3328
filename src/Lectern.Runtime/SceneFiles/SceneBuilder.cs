using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Lectern.Runtime;

/// <summary>The roots that the paths written in one file start from, and the file around it.</summary>
internal sealed class FileScope(JsonFile file, FileScope? outer)
{
    public JsonFile File { get; } = file;
    public FileScope? Outer { get; } = outer;

    /// <summary>Root nodes under the names this file gives them (a template copy keeps its template's root name here).</summary>
    public List<(string Name, Node Node)> Roots { get; } = new();

    /// <summary>Builds, when asked for by name, a root the file marks to be built later: what is referred to is there first.</summary>
    public Func<string, Node?>? BuildNow { get; set; }

    /// <summary>The file's roots marked to be built later and not built yet, when it has any.</summary>
    public LaterRoots? Later { get; set; }

    public Node? Find(string path) => Find(path, bringForward: true);

    /// <summary>The node at the path among the roots built so far; with <paramref name="bringForward"/>, a later root it names is built for it.</summary>
    public Node? Find(string path, bool bringForward)
    {
        var parts = path.Split('/', 2);
        foreach (var (name, node) in Roots)
        {
            if (name != parts[0]) continue;
            var found = parts.Length == 1 ? node : node.FindChild(parts[1]);
            if (found != null) return found;
        }
        if (!bringForward || BuildNow?.Invoke(parts[0]) is not { } built) return null;
        return parts.Length == 1 ? built : built.FindChild(parts[1]);
    }

    /// <summary>The root name a path starts with.</summary>
    public static string RootOf(string path) => path.Split('/', 2)[0];
}

/// <summary>Where in a file a value is written: what an error names.</summary>
internal readonly record struct Site(FileScope Scope, string NodePath, string Field, string Pointer)
{
    /// <summary>
    /// Steps into a named member. From the field "WaterSurface" at "/nodes/0/components/1", the
    /// member waveHeight gives "WaterSurface.waveHeight" and "/nodes/0/components/1/waveHeight".
    /// Field is for people to read; Pointer must match the keys JsonFile maps to lines, hence the
    /// escaping by Segment.
    /// </summary>
    public Site Member(string name) => this with
    {
        Field = Field.Length == 0 ? name : Field + "." + name,
        Pointer = Pointer + "/" + JsonFile.Segment(name),
    };

    /// <summary>
    /// Steps into a list entry: "points" becomes "points[2]" for readers and "/2" is added to the
    /// pointer. The index counts from 0, as JSON pointers do.
    /// </summary>
    public Site Item(int index) => this with { Field = Field + "[" + index + "]", Pointer = Pointer + "/" + index };

    /// <summary>
    /// Returns the exception for the caller to throw, so it also fits in throw expressions. LineOf
    /// maps the file's lines on its first call, a cost met only when something fails; for a member
    /// that is not written it gives the line of the nearest enclosing value.
    /// </summary>
    public SceneFileException Fail(string problem, Exception? inner = null) =>
        new(Scope.File.Name, NodePath, Field, Scope.File.LineOf(Pointer), problem, inner);
}

/// <summary>
/// Builds the structure of one scene or template file: the scene, its nodes, their components and children, template
/// copies and layer names. Nodes are made detached, so no hook runs while fields are filled (<see cref="SceneValues"/>);
/// references are resolved once every node exists (<see cref="SceneReferences"/>); then <see cref="IAfterSceneLoad"/>
/// runs. The caller attaches the result (a scene goes live, a copy joins the running scene).
/// A scene's root marked <c>"later": true</c> is left out of the first build and built by <see cref="LaterRoots"/>
/// over the frames after the scene's first, unless a node built before it refers into it, which brings it forward.
/// </summary>
internal sealed class SceneBuilder
{
    static readonly string[] NodeKeys = ["name", "template", "tag", "layer", "active", "position", "rotation", "scale", "later", "components", "children"];
    static readonly string[] SceneKeys = ["nodes", "fog", "layers"];
    /// <summary>
    /// Keys AddComponent reads itself. FillObject skips them, so they are not looked up as members
    /// of the component.
    /// </summary>
    static readonly string[] ComponentKeys = ["type", "enabled"];

    readonly SceneFileSource _source;
    readonly Services? _runtime;
    readonly SceneReferences _references;
    readonly SceneValues _values;
    readonly Stack<string> _templates = new();
    readonly Dictionary<string, int> _declaredLayers = new(StringComparer.Ordinal);

    /// <summary>Whether any settable property (rather than a field) was written while building.</summary>
    internal bool WroteProperties => _values.WroteProperties;

    /// <param name="source">The asset directory's scene and template files.</param>
    /// <param name="runtime">The runtime the nodes are built for: its assets and layer names are used, and nothing of it is changed.</param>
    /// <param name="fallback">Looks up a path that no file around the reference knows (the running scene, for copies made at run time).</param>
    public SceneBuilder(SceneFileSource source, Services? runtime, Func<string, Node?>? fallback)
    {
        _source = source;
        _runtime = runtime;
        _references = new SceneReferences(fallback);
        _values = new SceneValues(source, runtime, _references);
    }

    public Scene BuildScene(JsonFile file, string name, int buildIndex)
    {
        var scope = new FileScope(file, null);
        var site = new Site(scope, "", "", "");
        var root = file.Root;
        if (root.ValueKind != JsonValueKind.Object) throw site.Fail("a scene file holds one JSON object with \"nodes\"");
        foreach (var p in root.EnumerateObject())
            if (!SceneKeys.Contains(p.Name)) throw site.Member(p.Name).Fail($"unknown key '{p.Name}'; a scene has {Quote(SceneKeys)}");

        var scene = new Scene(name, buildIndex, _runtime);
        if (root.TryGetProperty("layers", out var layers)) ReadLayers(layers, site.Member("layers"));
        if (root.TryGetProperty("fog", out var fog))
        {
            if (fog.ValueKind != JsonValueKind.Object) throw site.Member("fog").Fail($"expected an object, found {SceneValues.Found(fog)}");
            _values.FillObject(scene.Fog, fog, site.Member("fog"), null);
        }
        var roots = new List<(int Order, Node Node)>();
        var later = new LaterRoots(this, scene, scope);
        scope.Later = later;
        if (root.TryGetProperty("nodes", out var nodes))
        {
            var nodesSite = site.Member("nodes");
            if (nodes.ValueKind != JsonValueKind.Array) throw nodesSite.Fail($"expected a list of nodes, found {SceneValues.Found(nodes)}");
            int i = 0;
            foreach (var el in nodes.EnumerateArray())
            {
                int order = i;
                var pointer = nodesSite.Item(i++).Pointer;
                if (IsLater(el, new Site(scope, "", "", pointer))) later.Add(order, RootName(el), el, pointer);
                else roots.Add((order, BuildRoot(el, scope, pointer)));
            }
        }
        // A root built first that refers into a later one brings it forward, in its place among the roots.
        scope.BuildNow = name => later.Take(name) is { } r ? Insert(roots, r.Order, BuildRoot(r.Element, scope, r.Pointer)) : null;
        _references.ResolveAll();
        // Calls into a later root that a reference then brought forward anyway find their targets now.
        later.ResolveWaitingCalls();
        foreach (var (order, r) in roots) { scene.AddRoot(r); later.Placed(order, r); }
        foreach (var (layerName, number) in _declaredLayers) scene.DeclareLayer(number, layerName);
        RunAfterLoad();
        if (later.Count > 0) scene.BuildLater = later;
        return scene;
    }

    static Node Insert(List<(int Order, Node Node)> roots, int order, Node node)
    {
        int at = 0;
        while (at < roots.Count && roots[at].Order < order) at++;
        roots.Insert(at, (order, node));
        return node;
    }

    Node BuildRoot(JsonElement el, FileScope scope, string pointer)
    {
        var n = BuildNode(el, scope, "", pointer);
        scope.Roots.Add((n.Name, n));
        return n;
    }

    bool IsLater(JsonElement el, Site site)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("later", out var v)) return false;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw site.Member("later").Fail($"expected true or false, found {SceneValues.Found(v)}");
        return v.ValueKind == JsonValueKind.True;
    }

    /// <summary>The name a root will have: its own, or its template's root name.</summary>
    string RootName(JsonElement el)
    {
        if (el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) return n.GetString()!;
        if (el.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && _source.ReadTemplate(t.GetString()!) is { } file
            && file.Root.ValueKind == JsonValueKind.Object && file.Root.TryGetProperty("name", out var tn) && tn.ValueKind == JsonValueKind.String)
            return tn.GetString()!;
        return "";
    }

    /// <summary>
    /// Builds the later root <paramref name="first"/> and any later root it refers into, resolves their references
    /// and runs their after-load hooks; the roots, in file order, for the caller to attach. A fault leaves nothing behind.
    /// </summary>
    internal List<(int Order, Node Node)> BuildLater(LaterRoots later, LaterRoots.Entry first, FileScope scope)
    {
        var built = new List<(int Order, Node Node)>();
        scope.BuildNow = name => later.Take(name) is { } r ? Insert(built, r.Order, BuildRoot(r.Element, scope, r.Pointer)) : null;
        try
        {
            Insert(built, first.Order, BuildRoot(first.Element, scope, first.Pointer));
            _references.ResolveAll();
        }
        catch
        {
            _references.Clear();
            _values.AfterLoad.Clear();
            scope.Roots.RemoveAll(r => built.Exists(b => b.Node == r.Node));
            foreach (var (_, n) in built) n.Destroy();
            throw;
        }
        RunAfterLoad();
        return built;
    }

    /// <summary>A detached copy of a template, or null when there is no template of that name.</summary>
    public Node? Instantiate(string template)
    {
        var node = InstantiateTemplate(template, null, null);
        if (node == null) return null;
        _references.ResolveAll();
        RunAfterLoad();
        return node;
    }

    /// <summary>
    /// Builds a fresh tree from a template's file. usedAt is the "template" value that named it,
    /// and is null when the template was asked for directly through Instantiate; outer is the scope
    /// of the file around that use.
    /// </summary>
    Node? InstantiateTemplate(string name, FileScope? outer, Site? usedAt)
    {
        var file = _source.ReadTemplate(name);
        if (file == null)
        {
            if (usedAt is { } at) throw at.Fail($"no template named '{name}' (looked for resources/{name}.json)");
            return null;
        }
        // If A uses B and B uses A, the stack holds A and B when A comes up again, and this stops
        // what would be endless recursion. A repeat can be met only inside another template, where
        // usedAt is set. Using one template twice side by side is fine, since the first use has
        // been popped by then.
        if (_templates.Contains(name)) throw usedAt!.Value.Fail($"template '{name}' contains itself");
        _templates.Push(name);
        try
        {
            // A scope of its own lets paths in the template start from the template's root, while
            // the link to outer still lets them reach nodes of the file that uses it.
            var scope = new FileScope(file, outer);
            var node = BuildNode(file.Root, scope, "", "");
            // The name is taken now, before the node that uses the template may rename the copy,
            // so the template's own paths keep working after the rename.
            scope.Roots.Add((node.Name, node));
            return node;
        }
        catch (SceneFileException e) when (usedAt is { } at)
        {
            // Keeps the file, node, field and line of the mistake inside the template and adds who
            // used it. With nested templates each level adds its own note, the innermost first.
            throw new SceneFileException(e.File, e.NodePath, e.Field, e.Line,
                $"{e.Problem} (template '{name}' used by {at.Scope.File.Name}, node '{at.NodePath}')", e);
        }
        finally { _templates.Pop(); }
    }

    Node BuildNode(JsonElement el, FileScope scope, string parentPath, string pointer)
    {
        var site = new Site(scope, parentPath, "", pointer);
        if (el.ValueKind != JsonValueKind.Object) throw site.Fail($"a node is a JSON object, found {SceneValues.Found(el)}");
        // Until the node exists, errors name it by the name written for it.
        if (el.TryGetProperty("name", out var written) && written.ValueKind == JsonValueKind.String && written.GetString() is { Length: > 0 } n)
            site = site with { NodePath = parentPath.Length == 0 ? n : parentPath + "/" + n };
        foreach (var p in el.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw site.Member(p.Name).Fail($"unknown key '{p.Name}'{SceneValues.Suggest(p.Name, NodeKeys)}; a node has {Quote(NodeKeys)}");
        if (el.TryGetProperty("later", out _) && (parentPath.Length > 0 || scope.Outer != null || _templates.Count > 0))
            throw site.Member("later").Fail("only a scene's own root nodes can be built later");

        Node node;
        bool copy = el.TryGetProperty("template", out var template);
        if (copy)
        {
            if (template.ValueKind != JsonValueKind.String) throw site.Member("template").Fail($"expected a template name, found {SceneValues.Found(template)}");
            node = InstantiateTemplate(template.GetString()!, scope, site.Member("template"))!;
        }
        else
        {
            if (!el.TryGetProperty("name", out _)) throw site.Fail("a node needs a \"name\"");
            node = new Node();
        }
        ApplyNode(node, el, scope, parentPath, pointer, copy);
        return node;
    }

    /// <summary>Sets a node's own values, components and children; on a template copy these override the copy's.</summary>
    void ApplyNode(Node node, JsonElement el, FileScope scope, string parentPath, string pointer, bool overriding)
    {
        var site = new Site(scope, parentPath, "", pointer);
        if (el.TryGetProperty("name", out var name))
        {
            if (name.ValueKind != JsonValueKind.String || name.GetString() is not { Length: > 0 } s)
                throw site.Member("name").Fail($"expected a non-empty name, found {SceneValues.Found(name)}");
            node.Name = s;
        }
        string path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        site = site with { NodePath = path };

        if (el.TryGetProperty("tag", out var tag)) node.Tag = (string)_values.Read(typeof(string), tag, site.Member("tag"), null, null)!;
        if (el.TryGetProperty("layer", out var layer)) node.Layer = ReadLayer(layer, site.Member("layer"));
        if (el.TryGetProperty("active", out var active)) node.ActiveSelf = (bool)_values.Read(typeof(bool), active, site.Member("active"), null, null)!;
        if (el.TryGetProperty("position", out var pos)) node.Transform.LocalPosition = (Vector3)_values.Read(typeof(Vector3), pos, site.Member("position"), null, null)!;
        if (el.TryGetProperty("rotation", out var rot)) node.Transform.LocalRotation = Rotation.FromEuler((Vector3)_values.Read(typeof(Vector3), rot, site.Member("rotation"), null, null)!);
        if (el.TryGetProperty("scale", out var scale)) node.Transform.LocalScale = (Vector3)_values.Read(typeof(Vector3), scale, site.Member("scale"), null, null)!;

        if (el.TryGetProperty("components", out var comps))
        {
            var compsSite = site.Member("components");
            if (comps.ValueKind != JsonValueKind.Array) throw compsSite.Fail($"expected a list of components, found {SceneValues.Found(comps)}");
            // A handful at most: a list, without hashing each component.
            var claimed = new List<Component>();
            int i = 0;
            foreach (var c in comps.EnumerateArray()) AddComponent(node, c, compsSite.Item(i++), claimed);
        }

        if (el.TryGetProperty("children", out var children))
        {
            var childrenSite = site.Member("children");
            if (children.ValueKind != JsonValueKind.Array) throw childrenSite.Fail($"expected a list of nodes, found {SceneValues.Found(children)}");
            int i = 0;
            foreach (var c in children.EnumerateArray())
            {
                var childPointer = childrenSite.Item(i++).Pointer;
                // Beside a template, a child entry naming one of the copy's children overrides it.
                if (overriding && c.ValueKind == JsonValueKind.Object && !c.TryGetProperty("template", out _)
                    && c.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String
                    && node.Children.FirstOrDefault(x => x.Name == cn.GetString()) is { } existing)
                {
                    ApplyNode(existing, c, scope, path, childPointer, true);
                    continue;
                }
                node.AddChild(BuildNode(c, scope, path, childPointer));
            }
        }
    }

    void AddComponent(Node node, JsonElement el, Site site, List<Component> claimed)
    {
        if (el.ValueKind != JsonValueKind.Object) throw site.Fail($"a component is a JSON object with \"type\", found {SceneValues.Found(el)}");
        if (!el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw site.Member("type").Fail("a component needs a \"type\" naming its class");
        var typeName = typeEl.GetString()!;
        var entry = ComponentTypes.Find(typeName, out var problem) ?? throw site.Member("type").Fail(problem!);
        var type = entry.Type;
        if (type.IsAbstract) throw site.Member("type").Fail($"{type.Name} is abstract; name one of its kinds");

        // A component added because another requires it, or one the template already has, is filled rather than doubled.
        var comp = node.Components.FirstOrDefault(c => c.GetType() == type && !c.IsDestroyed && !claimed.Contains(c));
        if (comp == null)
        {
            try { comp = node.Add(entry); }
            catch (Exception e) when (e is not (SceneFileException or OutOfMemoryException))
            {
                // A constructor's own failure arrives as itself from the catalog, wrapped from reflection.
                throw site.Member("type").Fail($"cannot create {type.Name}: {(e is TargetInvocationException { InnerException: { } inner } ? inner : e).Message}", e);
            }
        }
        claimed.Add(comp);
        var compSite = site with { Field = type.Name };
        if (el.TryGetProperty("enabled", out var enabled)) comp.Enabled = (bool)_values.Read(typeof(bool), enabled, compSite.Member("enabled"), null, null)!;
        var before = _values.CurrentNode;
        _values.CurrentNode = node;
        _values.FillObject(comp, el, compSite, ComponentKeys);
        _values.CurrentNode = before;
        if (comp is IAfterSceneLoad a) _values.AfterLoad.Add((a, node));
    }

    int ReadLayer(JsonElement v, Site site)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and < 32) return n;
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s)
        {
            if (_declaredLayers.TryGetValue(s, out var declared)) return declared;
            if ((_runtime?.LayerNames ?? Layers.BuiltIn).NumberOf(s) is >= 0 and var known) return known;
            throw site.Fail($"no layer named '{s}'");
        }
        throw site.Fail($"expected a layer name or a number from 0 to 31, found {SceneValues.Found(v)}");
    }

    void ReadLayers(JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Object) throw site.Fail($"expected an object of layer numbers and names, found {SceneValues.Found(v)}");
        foreach (var p in v.EnumerateObject())
        {
            var s = site.Member(p.Name);
            if (!int.TryParse(p.Name, out var number) || number is < 0 or > 31) throw s.Fail("a layer number runs from 0 to 31");
            if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() is not { Length: > 0 } name) throw s.Fail($"expected a layer name, found {SceneValues.Found(p.Value)}");
            _declaredLayers[name] = number;
        }
    }

    void RunAfterLoad()
    {
        var log = _runtime?.Log ?? Log.Process;
        foreach (var (target, node) in _values.AfterLoad) Guard.Run(log, node, () => target.AfterSceneLoad(log));
        _values.AfterLoad.Clear();
    }

    static string Quote(string[] keys) => string.Join(", ", keys.Select(k => "\"" + k + "\""));
}
