using System.Collections;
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

    public Node? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var (name, node) in Roots)
        {
            if (name != parts[0]) continue;
            var found = parts.Length == 1 ? node : node.FindChild(parts[1]);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>Where in a file a value is written: what an error names.</summary>
internal readonly record struct Site(FileScope Scope, string NodePath, string Field, string Pointer)
{
    public Site Member(string name) => this with
    {
        Field = Field.Length == 0 ? name : Field + "." + name,
        Pointer = Pointer + "/" + JsonFile.Segment(name),
    };

    public Site Item(int index) => this with { Field = Field + "[" + index + "]", Pointer = Pointer + "/" + index };

    public SceneFileException Fail(string problem, Exception? inner = null) =>
        new(Scope.File.Name, NodePath, Field, Scope.File.LineOf(Pointer), problem, inner);
}

/// <summary>
/// Builds nodes from one scene or template file. Nodes are made detached, so no hook runs while fields
/// are filled; references are resolved once every node exists; then <see cref="IAfterSceneLoad"/> runs.
/// The caller attaches the result (a scene goes live, a copy joins the running scene).
/// </summary>
internal sealed class SceneBuilder
{
    static readonly string[] NodeKeys = ["name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    static readonly string[] SceneKeys = ["nodes", "fog", "layers"];
    static readonly string[] ComponentKeys = ["type", "enabled"];

    readonly SceneFileSource _source;
    readonly Services? _runtime;
    readonly Func<string, Node?>? _fallback;
    readonly List<Action> _pending = new();
    readonly List<(IAfterSceneLoad Target, Node? Node)> _after = new();
    readonly Stack<string> _templates = new();
    readonly Dictionary<string, int> _declaredLayers = new(StringComparer.Ordinal);
    Node? _currentNode;

    /// <summary>Whether any settable property (rather than a field) was written while building.</summary>
    internal bool WroteProperties { get; private set; }

    /// <param name="runtime">The runtime the nodes are built for: its assets and layer names are used, and nothing of it is changed.</param>
    /// <param name="fallback">Looks up a path that no file around the reference knows (the running scene, for copies made at run time).</param>
    public SceneBuilder(SceneFileSource source, Services? runtime, Func<string, Node?>? fallback)
    {
        _source = source;
        _runtime = runtime;
        _fallback = fallback;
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
            if (fog.ValueKind != JsonValueKind.Object) throw site.Member("fog").Fail($"expected an object, found {Found(fog)}");
            FillObject(scene.Fog, fog, site.Member("fog"), null);
        }
        var roots = new List<Node>();
        if (root.TryGetProperty("nodes", out var nodes))
        {
            var nodesSite = site.Member("nodes");
            if (nodes.ValueKind != JsonValueKind.Array) throw nodesSite.Fail($"expected a list of nodes, found {Found(nodes)}");
            int i = 0;
            foreach (var el in nodes.EnumerateArray())
            {
                var n = BuildNode(el, scope, "", nodesSite.Item(i++).Pointer);
                scope.Roots.Add((n.Name, n));
                roots.Add(n);
            }
        }
        ResolvePending();
        foreach (var r in roots) scene.AddRoot(r);
        foreach (var (layerName, number) in _declaredLayers) scene.DeclareLayer(number, layerName);
        RunAfterLoad();
        return scene;
    }

    /// <summary>A detached copy of a template, or null when there is no template of that name.</summary>
    public Node? Instantiate(string template)
    {
        var node = InstantiateTemplate(template, null, null);
        if (node == null) return null;
        ResolvePending();
        RunAfterLoad();
        return node;
    }

    Node? InstantiateTemplate(string name, FileScope? outer, Site? usedAt)
    {
        var file = _source.ReadTemplate(name);
        if (file == null)
        {
            if (usedAt is { } at) throw at.Fail($"no template named '{name}' (looked for resources/{name}.json)");
            return null;
        }
        if (_templates.Contains(name)) throw usedAt!.Value.Fail($"template '{name}' contains itself");
        _templates.Push(name);
        try
        {
            var scope = new FileScope(file, outer);
            var node = BuildNode(file.Root, scope, "", "");
            scope.Roots.Add((node.Name, node));
            return node;
        }
        catch (SceneFileException e) when (usedAt is { } at)
        {
            throw new SceneFileException(e.File, e.NodePath, e.Field, e.Line,
                $"{e.Problem} (template '{name}' used by {at.Scope.File.Name}, node '{at.NodePath}')", e);
        }
        finally { _templates.Pop(); }
    }

    Node BuildNode(JsonElement el, FileScope scope, string parentPath, string pointer)
    {
        var site = new Site(scope, parentPath, "", pointer);
        if (el.ValueKind != JsonValueKind.Object) throw site.Fail($"a node is a JSON object, found {Found(el)}");
        // Until the node exists, errors name it by the name written for it.
        if (el.TryGetProperty("name", out var written) && written.ValueKind == JsonValueKind.String && written.GetString() is { Length: > 0 } n)
            site = site with { NodePath = parentPath.Length == 0 ? n : parentPath + "/" + n };
        foreach (var p in el.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw site.Member(p.Name).Fail($"unknown key '{p.Name}'{Suggest(p.Name, NodeKeys)}; a node has {Quote(NodeKeys)}");

        Node node;
        bool copy = el.TryGetProperty("template", out var template);
        if (copy)
        {
            if (template.ValueKind != JsonValueKind.String) throw site.Member("template").Fail($"expected a template name, found {Found(template)}");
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
                throw site.Member("name").Fail($"expected a non-empty name, found {Found(name)}");
            node.Name = s;
        }
        string path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        site = site with { NodePath = path };

        if (el.TryGetProperty("tag", out var tag)) node.Tag = (string)Read(typeof(string), tag, site.Member("tag"), null, null)!;
        if (el.TryGetProperty("layer", out var layer)) node.Layer = ReadLayer(layer, site.Member("layer"));
        if (el.TryGetProperty("active", out var active)) node.ActiveSelf = (bool)Read(typeof(bool), active, site.Member("active"), null, null)!;
        if (el.TryGetProperty("position", out var pos)) node.Transform.LocalPosition = (Vector3)Read(typeof(Vector3), pos, site.Member("position"), null, null)!;
        if (el.TryGetProperty("rotation", out var rot)) node.Transform.LocalRotation = Rotation.FromEuler((Vector3)Read(typeof(Vector3), rot, site.Member("rotation"), null, null)!);
        if (el.TryGetProperty("scale", out var scale)) node.Transform.LocalScale = (Vector3)Read(typeof(Vector3), scale, site.Member("scale"), null, null)!;

        if (el.TryGetProperty("components", out var comps))
        {
            var compsSite = site.Member("components");
            if (comps.ValueKind != JsonValueKind.Array) throw compsSite.Fail($"expected a list of components, found {Found(comps)}");
            // A handful at most: a list, without hashing each component.
            var claimed = new List<Component>();
            int i = 0;
            foreach (var c in comps.EnumerateArray()) AddComponent(node, c, compsSite.Item(i++), claimed);
        }

        if (el.TryGetProperty("children", out var children))
        {
            var childrenSite = site.Member("children");
            if (children.ValueKind != JsonValueKind.Array) throw childrenSite.Fail($"expected a list of nodes, found {Found(children)}");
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
        if (el.ValueKind != JsonValueKind.Object) throw site.Fail($"a component is a JSON object with \"type\", found {Found(el)}");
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
        if (el.TryGetProperty("enabled", out var enabled)) comp.Enabled = (bool)Read(typeof(bool), enabled, compSite.Member("enabled"), null, null)!;
        var before = _currentNode;
        _currentNode = node;
        FillObject(comp, el, compSite, ComponentKeys);
        _currentNode = before;
        if (comp is IAfterSceneLoad a) _after.Add((a, node));
    }

    /// <summary>
    /// Sets the public fields and settable properties written in <paramref name="obj"/>. Fields go first, then
    /// properties, so a property that checks its value against fields (a dropdown's value against its options,
    /// a slider's against its range) sees them set.
    /// </summary>
    void FillObject(object target, JsonElement obj, Site site, string[]? skip)
    {
        if (!SceneTypes.TryBindable(target.GetType(), out var type)) throw site.Fail(NotBindable(target.GetType()));
        var members = Members.Of(type);
        List<(PropertyInfo Property, JsonElement Value, Site Site)>? properties = null;
        foreach (var p in obj.EnumerateObject())
        {
            if (skip != null && skip.Contains(p.Name)) continue;
            var memberSite = site.Member(p.Name);
            if (members.Fields.TryGetValue(p.Name, out var f))
            {
                if (f.ReadOnly) throw memberSite.Fail($"{type.Name}.{p.Name} is read-only");
                if (f.State)
                    throw memberSite.Fail($"{type.Name}.{p.Name} is the component's own running state, not configuration; leave it out of the scene file");
                var field = f.Field;
                var value = Read(field.FieldType, p.Value, memberSite, f.WantsCurrent ? field.GetValue(target) : null, v => field.SetValue(target, v));
                field.SetValue(target, value);
                continue;
            }
            if (members.Properties.TryGetValue(p.Name, out var prop))
            {
                (properties ??= new()).Add((prop, p.Value, memberSite));
                continue;
            }
            throw memberSite.Fail($"{type.Name} has no public field or settable property '{p.Name}'{Suggest(p.Name, WritableNames(type))}");
        }
        if (properties == null) return;
        if (properties.Count > 0) WroteProperties = true;
        foreach (var (prop, json, propSite) in properties)
        {
            void Set(object? v)
            {
                try { prop.SetValue(target, v); }
                catch (TargetInvocationException e) { throw propSite.Fail($"cannot set {prop.Name}: {e.InnerException?.Message}", e); }
            }
            object? current = null;
            if (!prop.PropertyType.IsValueType && !IsReference(prop.PropertyType))
            {
                try { current = prop.GetValue(target); }
                catch (TargetInvocationException) { current = null; }
            }
            Set(Read(prop.PropertyType, json, propSite, current, Set));
        }
    }

    /// <summary>
    /// What a scene file can write on one class, read once per class: a large template names the same few classes
    /// hundreds of times, and each look-up by name (and at a field's attributes) costs more than setting the value.
    /// </summary>
    sealed class Members
    {
        public sealed record FieldBinding(FieldInfo Field, bool ReadOnly, bool State, bool WantsCurrent);

        public readonly Dictionary<string, FieldBinding> Fields = new(StringComparer.Ordinal);
        public readonly Dictionary<string, PropertyInfo> Properties = new(StringComparer.Ordinal);

        static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Members> Known = new();

        public static Members Of([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(SceneTypes.Bindable)] Type t)
        {
            if (Known.TryGetValue(t, out var known)) return known;
            var m = new Members();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
                m.Fields.TryAdd(f.Name, new FieldBinding(f, f.IsInitOnly, StateAttribute.Covers(f), WantsCurrentValue(f.FieldType)));
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p is { CanWrite: true, CanRead: true } && p.GetSetMethod() != null && p.GetIndexParameters().Length == 0 && !m.Fields.ContainsKey(p.Name))
                    m.Properties.TryAdd(p.Name, p);
            return Known[t] = m;
        }

        // An event or a nested object is filled in place; any other value is replaced whole.
        static bool WantsCurrentValue(Type t) =>
            !t.IsValueType && t != typeof(string) && !IsReference(t) && !typeof(Asset).IsAssignableFrom(t) && !t.IsArray
            && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
    }

    /// <summary>
    /// Converts one JSON value to <paramref name="type"/>. A reference is returned as null and set later through
    /// <paramref name="setLater"/>, once every node exists.
    /// </summary>
    object? Read(Type type, JsonElement v, Site site, object? current, Action<object?>? setLater)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null) throw site.Fail($"expected {Describe(type)}, found null");
            return null;
        }
        var t = underlying ?? type;

        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(t, v, site);
        if (t == typeof(bool))
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(t, v, site) };
        if (IsNumber(t)) return ReadNumber(t, v, site);
        if (t.IsEnum) return ReadEnum(t, v, site);
        if (t == typeof(Vector2)) { var f = Floats(t, v, site, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(t, v, site, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(t, v, site, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion))
        {
            var f = Floats(t, v, site, 3, 4);
            return f.Length == 3 ? Rotation.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color)) return ReadColor(v, site);
        if (t == typeof(Mesh)) return ReadMesh(v, site);
        if (typeof(Asset).IsAssignableFrom(t)) return ReadAsset(t, v, site);
        if (IsReference(t))
        {
            if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } path) throw Bad(t, v, site);
            if (setLater == null) throw site.Fail($"a reference cannot be written here");
            _pending.Add(() => setLater(ResolveReference(t, path, site)));
            return null;
        }
        if (t == typeof(object)) return ReadLoose(v, site);
        if ((t == typeof(ClickEvent) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ValueEvent<>)) && v.ValueKind == JsonValueKind.Array)
        {
            // An event is written as its list of calls.
            if (!SceneTypes.TryBindable(t, out var evType)) throw site.Fail(NotBindable(t));
            var ev = current ?? Activator.CreateInstance(evType)!;
            var calls = evType.GetField("calls")!;
            calls.SetValue(ev, Read(calls.FieldType, v, site, null, x => calls.SetValue(ev, x)));
            return ev;
        }
        if (t.IsArray && t.GetArrayRank() == 1) return ReadArray(t, v, site);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(t, v, site);
        if (t == typeof(BoundCall))
        {
            if (v.ValueKind != JsonValueKind.Object) throw Bad(t, v, site);
            var call = new BoundCall();
            FillObject(call, v, site, null);
            _pending.Add(() => ResolveCall(call, site));
            return call;
        }
        return ReadNested(t, v, site, current);
    }

    object ReadNested(Type written, JsonElement v, Site site, object? current)
    {
        if (!SceneTypes.TryBindable(written, out var t)) throw site.Fail(NotBindable(written));
        if (t.IsAbstract || t.IsInterface || typeof(Delegate).IsAssignableFrom(t) || t.ContainsGenericParameters || t.IsPointer
            || !t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null)
            throw site.Fail($"a {t.Name} cannot be written in a scene file");
        if (v.ValueKind != JsonValueKind.Object) throw Bad(t, v, site);
        var target = current ?? Activator.CreateInstance(t)!;
        FillObject(target, v, site, null);
        if (target is IAfterSceneLoad a) _after.Add((a, _currentNode));
        return target;
    }

    object ReadList(Type written, JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(written, v, site);
        if (!SceneTypes.TryBindable(written, out var t)) throw site.Fail(NotBindable(written));
        var elem = t.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(t)!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            int idx = i;
            // Only a class can be a reference, set once every node exists; a value is added as it is read.
            if (elem.IsValueType) list.Add(Read(elem, item, site.Item(idx), null, null));
            else
            {
                list.Add(null);
                list[idx] = Read(elem, item, site.Item(idx), null, x => list[idx] = x);
            }
            i++;
        }
        return list;
    }

    object ReadArray(Type arrayType, JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(arrayType, v, site);
        var elem = arrayType.GetElementType()!;
        var array = Array.CreateInstanceFromArrayType(arrayType, v.GetArrayLength());
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            int idx = i++;
            array.SetValue(Read(elem, item, site.Item(idx), null, x => array.SetValue(x, idx)), idx);
        }
        return array;
    }

    static string NotBindable(Type t) =>
        $"a {t.Name} cannot be written in a scene file: no component's fields reach it, so the program does not keep it";

    static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    static bool IsWhole(Type t) => t != typeof(float) && t != typeof(double) && t != typeof(decimal);

    static object ReadNumber(Type t, JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad(t, v, site);
        if (t == typeof(float)) return (float)v.GetDouble();
        if (t == typeof(double)) return v.GetDouble();
        if (t == typeof(decimal)) return v.GetDecimal();
        if (!v.TryGetInt64(out var whole)) throw Bad(t, v, site);
        try { return Convert.ChangeType(whole, t, System.Globalization.CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw site.Fail($"{whole} is out of range for {t.Name}"); }
    }

    /// <summary>An enumeration's names and whether it is a set of flags, read once per enumeration (each read copies them).</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (string[] Names, HashSet<string> Known, bool Flags)> Enums = new();

    static object ReadEnum(Type t, JsonElement v, Site site)
    {
        if (!Enums.TryGetValue(t, out var e))
        {
            var all = Enum.GetNames(t);
            Enums[t] = e = (all, new HashSet<string>(all, StringComparer.Ordinal), t.IsDefined(typeof(FlagsAttribute), false));
        }
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s)
        {
            var parts = e.Flags ? s.Split(',', StringSplitOptions.TrimEntries) : [s];
            if (parts.All(e.Known.Contains)) return Enum.Parse(t, s);
        }
        throw site.Fail($"expected one of {string.Join(", ", e.Names)}, found {Found(v)}");
    }

    static float[] Floats(Type t, JsonElement v, Site site, params int[] lengths)
    {
        if (v.ValueKind != JsonValueKind.Array || Array.IndexOf(lengths, v.GetArrayLength()) < 0) throw Bad(t, v, site);
        var f = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Bad(t, v, site);
            f[i++] = (float)x.GetDouble();
        }
        return f;
    }

    static Color ReadColor(JsonElement v, Site site)
    {
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && s.StartsWith('#'))
        {
            try { return Color.FromHex(s); }
            catch (FormatException e) { throw site.Fail(e.Message, e); }
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var f = Floats(typeof(Color), v, site, 3, 4);
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw Bad(typeof(Color), v, site);
    }

    static Mesh ReadMesh(JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.String) throw Bad(typeof(Mesh), v, site);
        var name = v.GetString()!;
        return Primitives.Get(name)
            ?? throw site.Fail($"no built-in mesh named '{name}'; built-in meshes are {string.Join(", ", Primitives.Names)}");
    }

    object ReadAsset(Type t, JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } name) throw Bad(t, v, site);
        var store = _source.AssetsFor(_runtime);
        Asset? asset = t == typeof(Sprite) ? store.Load<Sprite>(name)
            : t == typeof(Texture) ? store.Load<Texture>(name)
            : t == typeof(FontAsset) ? store.Load<FontAsset>(name)
            : t == typeof(AudioClip) ? store.Load<AudioClip>(name)
            : t == typeof(Template) ? _source.FindTemplate(name)
            : throw site.Fail($"a {t.Name} cannot be named in a scene file");
        if (asset == null && t == typeof(Template))
            throw site.Fail($"no template named '{name}' (looked for resources/{name}.json){Suggest(name, _source.TemplateNames())}");
        return asset ?? throw site.Fail($"no {AssetKind(t)} named '{name}' in the asset directory");
    }

    static object ReadLoose(JsonElement v, Site site) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when v.TryGetInt32(out var i) => i,
        JsonValueKind.Number => (float)v.GetDouble(),
        _ => throw site.Fail($"expected a string, a number, true or false, found {Found(v)}"),
    };

    int ReadLayer(JsonElement v, Site site)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and < 32) return n;
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s)
        {
            if (_declaredLayers.TryGetValue(s, out var declared)) return declared;
            if ((_runtime?.LayerNames ?? Layers.BuiltIn).NumberOf(s) is >= 0 and var known) return known;
            throw site.Fail($"no layer named '{s}'");
        }
        throw site.Fail($"expected a layer name or a number from 0 to 31, found {Found(v)}");
    }

    void ReadLayers(JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Object) throw site.Fail($"expected an object of layer numbers and names, found {Found(v)}");
        foreach (var p in v.EnumerateObject())
        {
            var s = site.Member(p.Name);
            if (!int.TryParse(p.Name, out var number) || number is < 0 or > 31) throw s.Fail("a layer number runs from 0 to 31");
            if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() is not { Length: > 0 } name) throw s.Fail($"expected a layer name, found {Found(p.Value)}");
            _declaredLayers[name] = number;
        }
    }

    // An interface field takes the component on that node which implements it.
    static bool IsReference(Type t) => t == typeof(Node) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;

    Node? FindNode(FileScope scope, string path)
    {
        for (var s = scope; s != null; s = s.Outer)
            if (s.Find(path) is { } n) return n;
        return _fallback?.Invoke(path);
    }

    object ResolveReference(Type t, string text, Site site)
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

    void ResolveCall(BoundCall call, Site site)
    {
        if (string.IsNullOrEmpty(call.target)) throw site.Member("target").Fail("a call needs a \"target\" node path");
        if (string.IsNullOrEmpty(call.method)) throw site.Member("method").Fail("a call needs a \"method\"");
        var node = FindNode(site.Scope, call.target) ?? throw site.Member("target").Fail($"no node at path '{call.target}'");
        call.TargetNode = node;
        if (string.IsNullOrEmpty(call.component)) return;
        var type = ComponentTypes.FindType(call.component, out var problem) ?? throw site.Member("component").Fail(problem!);
        var comp = node.Get(type) ?? throw site.Member("component").Fail($"node '{node.Path}' has no {type.Name}");
        if (Reflection.FindOperation(comp.GetType(), call.method, null) == null)
            throw site.Member("method").Fail($"{comp.GetType().Name} has no operation '{call.method}' taking no argument or one");
        call.TargetComponent = comp;
    }

    void ResolvePending()
    {
        foreach (var resolve in _pending) resolve();
        _pending.Clear();
    }

    void RunAfterLoad()
    {
        var log = _runtime?.Log ?? Log.Process;
        foreach (var (target, node) in _after) Guard.Run(log, node, () => target.AfterSceneLoad(log));
        _after.Clear();
    }

    static SceneFileException Bad(Type t, JsonElement v, Site site) => site.Fail($"expected {Describe(t)}, found {Found(v)}");

    static string Describe(Type t)
    {
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        if (IsNumber(t)) return IsWhole(t) ? $"a whole number ({t.Name})" : "a number";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "Euler angles [x, y, z]";
        if (t == typeof(Color)) return "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])";
        if (t == typeof(Mesh)) return "a built-in mesh name";
        if (typeof(Asset).IsAssignableFrom(t)) return $"the name of a {AssetKind(t)}";
        if (t == typeof(Node) || t == typeof(Transform)) return "a node path";
        if (typeof(Component).IsAssignableFrom(t)) return $"the path of a node with a {t.Name}";
        if (t.IsInterface) return $"the path of a node with a component implementing {t.Name}";
        if (t == typeof(BoundCall)) return "a call {\"target\", \"method\", ...}";
        if (t.IsArray || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "a list";
        if (t == typeof(ClickEvent) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ValueEvent<>)) return "a list of calls";
        return $"an object ({t.Name})";
    }

    static string AssetKind(Type t) =>
        t == typeof(FontAsset) ? "font" : t == typeof(AudioClip) ? "audio clip" : t == typeof(Sprite) ? "sprite" : t == typeof(Texture) ? "texture" : t == typeof(Template) ? "template" : t.Name;

    static string Found(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return v.ValueKind switch
        {
            JsonValueKind.String => $"the string {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.Array => $"the list {raw}",
            JsonValueKind.Object => $"the object {raw}",
            _ => raw,
        };
    }

    static IEnumerable<string> WritableNames([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(SceneTypes.Bindable)] Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly && !StateAttribute.Covers(f)).Select(f => f.Name)
            .Concat(t.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                .Where(p => p.CanRead && p.GetSetMethod() != null && p.GetIndexParameters().Length == 0).Select(p => p.Name));

    /// <summary>" (did you mean 'x'?)" for a name within two edits of the one written, else nothing.</summary>
    static string Suggest(string written, IEnumerable<string> names)
    {
        var best = names.Select(n => (n, d: Distance(written.ToLowerInvariant(), n.ToLowerInvariant())))
            .Where(x => x.d <= 2).OrderBy(x => x.d).Select(x => x.n).FirstOrDefault();
        return best == null ? "" : $" (did you mean '{best}'?)";
    }

    static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (int i = 1; i <= a.Length; i++)
        {
            int diag = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int up = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diag + (a[i - 1] == b[j - 1] ? 0 : 1));
                diag = up;
            }
        }
        return row[b.Length];
    }

    static string Quote(string[] keys) => string.Join(", ", keys.Select(k => "\"" + k + "\""));
}
