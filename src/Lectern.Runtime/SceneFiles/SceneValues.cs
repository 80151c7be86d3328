/*
 * Turns the JSON of one scene or template file into live objects. FillObject looks up the binding
 * of the target's type and passes each member's value to Read, which picks a conversion by the
 * declared type and comes back to FillObject for nested objects. References to nodes and
 * components cannot be resolved while nodes are still being made, so Read hands SceneReferences a
 * callback that stores the result later, and the member holds null until then. AfterLoad and
 * WroteProperties gather over the whole life of the reader, and CurrentNode has to be set before a
 * node's component is filled, because nested objects are recorded with it.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Lectern.Runtime;

/// <summary>
/// The values of one scene or template file: fills an object's public fields and settable properties from JSON,
/// each value turned into its member's type, or refused with an error naming the file, node, field and line. A
/// reference met on the way is handed to <paramref name="references"/>, to be resolved once every node exists; assets
/// come from <paramref name="runtime"/>'s store, else from <paramref name="source"/>'s directory.
/// </summary>
internal sealed class SceneValues(SceneFileSource source, Services? runtime, SceneReferences references)
{
    /// <summary>What finishes its own set-up once the file is loaded, with the node it was read for.</summary>
    public List<(IAfterSceneLoad Target, Node? Node)> AfterLoad { get; } = new();

    /// <summary>The node whose component is being filled; a nested object that finishes its set-up is tied to it.</summary>
    public Node? CurrentNode { get; set; }

    /// <summary>Whether any settable property (rather than a field) was written.</summary>
    public bool WroteProperties { get; private set; }

    /// <summary>
    /// Sets the public fields and settable properties written in <paramref name="obj"/>. Fields go first, then
    /// properties, so a property that checks its value against fields (a dropdown's value against its options,
    /// a slider's against its range) sees them set.
    /// </summary>
    public void FillObject(object target, JsonElement obj, Site site, string[]? skip)
    {
        // The lookup also yields the type to work with: the binding and the messages below use
        // that one, not the target's own type.
        if (!SceneTypes.TryBindable(target.GetType(), out var type)) throw site.Fail(NotBindable(target.GetType()));
        var binding = SceneTypes.BindingOf(type);
        List<(MemberBinding Property, JsonElement Value, Site Site)>? properties = null;
        foreach (var p in obj.EnumerateObject())
        {
            // Names the caller asks to skip are passed over before any lookup, so they do not fail
            // as unknown members.
            if (skip != null && skip.Contains(p.Name)) continue;
            var memberSite = site.Member(p.Name);
            if (binding.Field(p.Name) is { } field)
            {
                if (field.Set is not { } set) throw memberSite.Fail($"{type.Name}.{p.Name} is read-only");
                // Running state is refused even when the field has a setter, so a file cannot
                // start a component halfway through its work.
                if (field.IsState)
                    throw memberSite.Fail($"{type.Name}.{p.Name} is the component's own running state, not configuration; leave it out of the scene file");
                // The existing value is fetched only for a field that is filled in place. Null
                // makes Read create a fresh object, and anything set up in the old one would be
                // lost.
                var current = field.FillsInPlace(WantsCurrentValue) ? field.Get(target) : null;
                set(target, Read(field.Type, p.Value, memberSite, current, v => set(target, v)));
                // A reference has just been stored as null; the callback given to Read runs the
                // same setter again when SceneReferences resolves it.
                continue;
            }
            if (binding.Property(p.Name) is { } prop)
            {
                (properties ??= new()).Add((prop, p.Value, memberSite));
                continue;
            }
            // An unknown name stops the load instead of being ignored, so a misspelt member does
            // not silently keep its default.
            throw memberSite.Fail($"{type.Name} has no public field or settable property '{p.Name}'{Suggest(p.Name, binding.WritableNames)}");
        }
        if (properties == null) return;
        // Nothing sets this back to false, so one property anywhere, even in a nested object,
        // marks everything this reader has filled.
        if (properties.Count > 0) WroteProperties = true;
        // Properties are set in the order the file writes them, which matters when one setter
        // depends on another property.
        foreach (var (prop, json, propSite) in properties)
        {
            var set = prop.Set!;
            // Used both for the immediate set and as the callback for a reference, so a setter
            // that throws during later resolution is still reported at this property's place in
            // the file. A SceneFileException passes unchanged because it already names its own
            // place.
            void Set(object? v)
            {
                try { set(target, v); }
                catch (Exception e) when (e is not (SceneFileException or OutOfMemoryException))
                {
                    throw propSite.Fail($"cannot set {prop.Name}: {e.Message}", e);
                }
            }
            object? current = null;
            // The getter is called so that an event or nested object behind the property can be
            // filled in place. One that throws counts as having no value, and Read then makes a
            // new object.
            if (!prop.Type.IsValueType && !IsReference(prop.Type))
            {
                try { current = prop.Get(target); }
                catch (Exception e) when (e is not OutOfMemoryException) { current = null; }
            }
            Set(Read(prop.Type, json, propSite, current, Set));
        }
    }

    // An event or a nested object is filled in place; any other value is replaced whole.
    static bool WantsCurrentValue(Type t) =>
        !t.IsValueType && t != typeof(string) && !IsReference(t) && !typeof(Asset).IsAssignableFrom(t) && !t.IsArray
        && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// Converts one JSON value to <paramref name="type"/>. A reference is returned as null and set later through
    /// <paramref name="setLater"/>, once every node exists.
    /// </summary>
    public object? Read(Type type, JsonElement v, Site site, object? current, Action<object?>? setLater)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Null is accepted for a class or a nullable value and refused for a plain value type: an
        // int? member becomes null, while an int member fails with "expected a whole number
        // (Int32), found null".
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null) throw site.Fail($"expected {Describe(type)}, found null");
            return null;
        }
        // From here a nullable type is handled as the type it wraps. The tests below run from
        // particular types to general ones, and whatever matches none is read as a nested object,
        // so a new special case must come before that last line.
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
            // Three numbers are Euler angles and four are the quaternion's own x, y, z, w. The
            // four are scaled to unit length, so [0, 0, 0, 2] gives (0, 0, 0, 1).
            var f = Floats(t, v, site, 3, 4);
            return f.Length == 3 ? Rotation.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color)) return ReadColor(v, site);
        // Tested ahead of the general asset case because mesh names are looked up among the
        // built-in primitives, not in the asset store.
        if (t == typeof(Mesh)) return ReadMesh(v, site);
        if (typeof(Asset).IsAssignableFrom(t)) return ReadAsset(t, v, site);
        if (IsReference(t))
        {
            if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } path) throw Bad(t, v, site);
            // Without a callback there would be nowhere to put the target once it is found, so the
            // reference is refused now.
            if (setLater == null) throw site.Fail($"a reference cannot be written here");
            references.Later(t, path, site, setLater);
            return null;
        }
        if (t == typeof(object)) return ReadLoose(v, site);
        // Only the list form is handled here; an event written as a JSON object goes on to
        // ReadNested and is filled member by member.
        if ((t == typeof(ClickEvent) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ValueEvent<>)) && v.ValueKind == JsonValueKind.Array)
        {
            // An event is written as its list of calls.
            if (!SceneTypes.TryBindable(t, out var evType)) throw site.Fail(NotBindable(t));
            var evBinding = SceneTypes.BindingOf(evType);
            // An event that already exists is kept and only its calls are replaced, so code
            // holding that event sees the calls from the file.
            var ev = current ?? evBinding.Create!();
            var calls = evBinding.Field("calls")!;
            calls.Set!(ev, Read(calls.Type, v, site, null, x => calls.Set!(ev, x)));
            return ev;
        }
        if (t.IsArray && t.GetArrayRank() == 1) return ReadArray(t, v, site);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(t, v, site);
        if (t == typeof(BoundCall))
        {
            if (v.ValueKind != JsonValueKind.Object) throw Bad(t, v, site);
            var call = new BoundCall();
            FillObject(call, v, site, null);
            // Noted after filling, and as the same instance that is returned: ResolveCall later
            // reads its target and method and writes the node and component it finds into it.
            references.LaterCall(call, site);
            return call;
        }
        return ReadNested(t, v, site, current);
    }

    /// <summary>
    /// Reads a JSON object into an instance of the written type. Types that cannot be constructed,
    /// such as abstract classes and delegates, are refused before the JSON is looked at.
    /// </summary>
    object ReadNested(Type written, JsonElement v, Site site, object? current)
    {
        if (!SceneTypes.TryBindable(written, out var t)) throw site.Fail(NotBindable(written));
        if (t.IsAbstract || t.IsInterface || typeof(Delegate).IsAssignableFrom(t) || t.ContainsGenericParameters || t.IsPointer
            || SceneTypes.BindingOf(t).Create is not { } create)
            throw site.Fail($"a {t.Name} cannot be written in a scene file");
        if (v.ValueKind != JsonValueKind.Object) throw Bad(t, v, site);
        // An instance already in the member is reused, so members the file leaves out keep the
        // values they had.
        var target = current ?? create();
        FillObject(target, v, site, null);
        // Added after filling, so objects nested inside this one come earlier in AfterLoad than
        // the object that holds them.
        if (target is IAfterSceneLoad a) AfterLoad.Add((a, CurrentNode));
        return target;
    }

    /// <summary>
    /// Builds a new list in file order. Reference elements stay null until resolved, so a list of
    /// two node paths is [null, null] until then.
    /// </summary>
    object ReadList(Type written, JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(written, v, site);
        if (!SceneTypes.TryBindable(written, out var t)) throw site.Fail(NotBindable(written));
        var elem = t.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(t)!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Each callback needs its own index. Capturing i would leave every callback with its
            // final value, which for three items is 3, past the end of the list.
            int idx = i;
            // Only a class can be a reference, set once every node exists; a value is added as it is read.
            if (elem.IsValueType) list.Add(Read(elem, item, site.Item(idx), null, null));
            else
            {
                // The empty slot comes first so that the index exists. The callback writes to that
                // index later, so items must not be inserted or removed before the references are
                // resolved.
                list.Add(null);
                list[idx] = Read(elem, item, site.Item(idx), null, x => list[idx] = x);
            }
            i++;
        }
        return list;
    }

    /// <summary>
    /// Like ReadList, but the length is taken from the JSON at the start, so each element goes
    /// straight into its slot and a reference is written over its null later.
    /// </summary>
    object ReadArray(Type arrayType, JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(arrayType, v, site);
        var elem = arrayType.GetElementType()!;
        // Creating from the array type itself avoids having to construct an array type from the
        // element type at run time.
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

    /// <summary>
    /// The types ReadNumber can produce. One added here needs its own branch there, or must be a
    /// type that Convert.ChangeType can make from a long.
    /// </summary>
    static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>
    /// Meaningful only for a type that has passed IsNumber, since it answers true for anything but
    /// the three fractional types.
    /// </summary>
    static bool IsWhole(Type t) => t != typeof(float) && t != typeof(double) && t != typeof(decimal);

    static object ReadNumber(Type t, JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad(t, v, site);
        if (t == typeof(float)) return (float)v.GetDouble();
        if (t == typeof(double)) return v.GetDouble();
        if (t == typeof(decimal)) return v.GetDecimal();
        // Whole numbers go through a long first, so 1.5 for an int is refused here, not rounded.
        if (!v.TryGetInt64(out var whole)) throw Bad(t, v, site);
        // The change to the narrower type checks the range: 300 for a byte overflows and is
        // reported as "300 is out of range for Byte".
        try { return Convert.ChangeType(whole, t, System.Globalization.CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw site.Fail($"{whole} is out of range for {t.Name}"); }
    }

    /// <summary>An enumeration's names and whether it is a set of flags, read once per enumeration (each read copies them).</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (string[] Names, HashSet<string> Known, bool Flags)> Enums = new();

    static object ReadEnum(Type t, JsonElement v, Site site)
    {
        // Two threads that miss at the same time each build an equal entry, and the later one
        // stays.
        if (!Enums.TryGetValue(t, out var e))
        {
            var all = Enum.GetNames(t);
            Enums[t] = e = (all, new HashSet<string>(all, StringComparer.Ordinal), t.IsDefined(typeof(FlagsAttribute), false));
        }
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s)
        {
            // Names are checked before parsing because Enum.Parse accepts more than the file
            // format does: it would take "3", or "A, B" for an enumeration that is not flags. For
            // flags, "A, B" is split and trimmed, and each part must be a known name in its exact
            // case.
            var parts = e.Flags ? s.Split(',', StringSplitOptions.TrimEntries) : [s];
            if (parts.All(e.Known.Contains)) return Enum.Parse(t, s);
        }
        throw site.Fail($"expected one of {string.Join(", ", e.Names)}, found {Found(v)}");
    }

    /// <summary>
    /// Reads a list of numbers whose length must be one of those given. The length of the result
    /// tells the caller which form was written. A wrong length or a non-number is reported against
    /// the whole value, not the single element.
    /// </summary>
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
        // A string without the leading '#' falls through to the general error, while a malformed
        // hex value keeps the message of the FormatException.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && s.StartsWith('#'))
        {
            try { return Color.FromHex(s); }
            catch (FormatException e) { throw site.Fail(e.Message, e); }
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var f = Floats(typeof(Color), v, site, 3, 4);
            // Alpha defaults to 1 when only three numbers are written, so [1, 0, 0] becomes (1, 0,
            // 0, 1). The numbers are passed on as written, with no range check here.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw Bad(typeof(Color), v, site);
    }

    static Mesh ReadMesh(JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.String) throw Bad(typeof(Mesh), v, site);
        var name = v.GetString()!;
        // An unknown name fails with the full list of built-in names, so the author of the file
        // can pick one.
        return Primitives.Get(name)
            ?? throw site.Fail($"no built-in mesh named '{name}'; built-in meshes are {string.Join(", ", Primitives.Names)}");
    }

    object ReadAsset(Type t, JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } name) throw Bad(t, v, site);
        var store = source.AssetsFor(runtime);
        // The match is on the exact type, because each kind needs its own typed load. A member
        // declared as the base Asset, or as a kind not listed, is refused. Templates come from the
        // source's own files, not from the store.
        Asset? asset = t == typeof(Sprite) ? store.Load<Sprite>(name)
            : t == typeof(Texture) ? store.Load<Texture>(name)
            : t == typeof(FontAsset) ? store.Load<FontAsset>(name)
            : t == typeof(AudioClip) ? store.Load<AudioClip>(name)
            : t == typeof(Template) ? source.FindTemplate(name)
            : throw site.Fail($"a {t.Name} cannot be named in a scene file");
        // The template folder is listed for a suggestion only once the lookup has failed.
        if (asset == null && t == typeof(Template))
            throw site.Fail($"no template named '{name}' (looked for resources/{name}.json){Suggest(name, source.TemplateNames())}");
        return asset ?? throw site.Fail($"no {AssetKind(t)} named '{name}' in the asset directory");
    }

    /// <summary>
    /// Chooses a type from the JSON alone, for members declared as object. The int case must stay
    /// ahead of the float one: 3 becomes an int, while 2.5 and 3000000000 become floats. A string
    /// stays a string and is not taken as a node path.
    /// </summary>
    static object ReadLoose(JsonElement v, Site site) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when v.TryGetInt32(out var i) => i,
        JsonValueKind.Number => (float)v.GetDouble(),
        // A call's argument may be a vector, so that an operation such as Fire(direction) can be bound.
        JsonValueKind.Array when v.GetArrayLength() is 2 or 3 or 4 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number) => v.GetArrayLength() switch
        {
            2 => new Vector2(v[0].GetSingle(), v[1].GetSingle()),
            3 => new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle()),
            _ => (object)new Vector4(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle()),
        },
        _ => throw site.Fail($"expected a string, a number, true or false, or a vector of two to four numbers, found {Found(v)}"),
    };


    // An interface field takes the component on that node which implements it.
    internal static bool IsReference(Type t) => t == typeof(Node) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;


    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Bad(...)" and the
    /// compiler knows that the path ends there.
    /// </summary>
    static SceneFileException Bad(Type t, JsonElement v, Site site) => site.Fail($"expected {Describe(t)}, found {Found(v)}");

    /// <summary>
    /// Supplies the words after "expected" in error messages. Keep it in step with Read: a type
    /// without a case here is described as an object.
    /// </summary>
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

    internal static string Found(JsonElement v)
    {
        var raw = v.GetRawText();
        // The cut text is 37 characters plus three dots, so a long value takes exactly 40 in the
        // message.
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

    /// <summary>" (did you mean 'x'?)" for a name within two edits of the one written, else nothing.</summary>
    internal static string Suggest(string written, IEnumerable<string> names)
    {
        // Case is ignored in the comparison, so "fontsize" is at distance 0 from "fontSize" and is
        // suggested first. The sort is stable, so names at equal distance keep their given order
        // and the first one wins.
        var best = names.Select(n => (n, d: Distance(written.ToLowerInvariant(), n.ToLowerInvariant())))
            .Where(x => x.d <= 2).OrderBy(x => x.d).Select(x => x.n).FirstOrDefault();
        return best == null ? "" : $" (did you mean '{best}'?)";
    }

    /// <summary>
    /// Counts the fewest insertions, deletions and substitutions that turn a into b, keeping one
    /// row of the table instead of all of it. For "ab" and "b" the row goes from [0, 1] to [1, 1]
    /// to [2, 1], and the answer is 1.
    /// </summary>
    static int Distance(string a, string b)
    {
        // The starting row is the cost of building each prefix of b from nothing, so an empty a
        // gives the length of b.
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (int i = 1; i <= a.Length; i++)
        {
            int diag = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // At this point row[j] is still from the previous row, row[j - 1] is already from
                // this one, and diag is the previous row's value at j - 1. The old row[j] is saved
                // before it is overwritten because the next column needs it as diag.
                int up = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diag + (a[i - 1] == b[j - 1] ? 0 : 1));
                diag = up;
            }
        }
        return row[b.Length];
    }
}
