/*
 * Checks that the generated code for component classes agrees with what reflection finds in the
 * same assemblies. Reflection supplies the expected answer: it lists the component classes, walks
 * the types their members reach, and binds each class a second time for comparison. Most checks
 * gather their failures in a list and assert at the end, so one run names each offender. Later
 * tests lean on earlier ones, because they take a catalog entry and a generated binding for
 * granted. Two small private components at the end cover classes that have no generated code.
 */
using System.Reflection;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Core;

/// <summary>
/// The generated catalogs: every component class that ships is registered, and so is every type that a scene file
/// can write through their fields, so that a published program keeps them all.
/// </summary>
public sealed class SceneTypesTests
{
    /// <summary>
    /// One known type from each assembly leads to the assembly itself. The scans below start from
    /// this list, so a component in an assembly not listed here goes unchecked.
    /// </summary>
    static readonly Assembly[] Shipped =
        [typeof(Component).Assembly, typeof(Lectern.ExitCodes).Assembly, typeof(Lectern.Desktop.Cli).Assembly];

    /// <summary>
    /// IsAssignableFrom also accepts Component itself and abstract classes, so callers that need an
    /// instance filter further. Open generic classes are left out because they cannot be
    /// instantiated.
    /// </summary>
    static IEnumerable<Type> ShippedComponents() =>
        Shipped.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition);

    /// <summary>
    /// Registration is required of abstract classes too, while a working factory is required only
    /// of classes with a public parameterless constructor.
    /// </summary>
    [Fact]
    public void Every_shipped_component_class_is_in_a_catalog_and_makes_itself_without_reflection()
    {
        var missing = ShippedComponents().Where(t => SceneTypes.Of(t) == null).Select(t => t.FullName).ToList();
        Assert.True(missing.Count == 0, "not in any catalog: " + string.Join(", ", missing));

        var concrete = ShippedComponents().Where(t => !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null);
        // The made object must have exactly the registered type; a factory that returned a derived
        // class would fail here.
        Assert.All(concrete, t => Assert.Same(t, SceneTypes.Of(t)!.Create!().GetType()));
        // An entry can exist without a factory, so a null Create must not be read as "not
        // registered".
        Assert.Null(SceneTypes.Of(typeof(Collider))!.Create);
    }

    [Fact]
    public void Every_type_a_scene_file_can_write_through_a_shipped_component_is_kept()
    {
        // Shared by the whole walk. It ends cycles between types, and it means a failure names
        // only the first member through which the type was reached.
        var seen = new HashSet<Type>();
        var notKept = new SortedSet<string>(StringComparer.Ordinal);
        // Follows one type as a scene file could write it: stops at leaf types, otherwise requires
        // the type to be kept and goes on into its members. The via text carries the member that
        // led here into the failure message.
        void Visit(Type t, string via)
        {
            if (!seen.Add(t)) return;
            // An array needs two things kept, its element type and the array type itself, so the
            // element is visited before the array is checked.
            if (t.IsArray) { Visit(t.GetElementType()!, via); if (!SceneTypes.IsKept(t)) notKept.Add($"{t.Name} ({via})"); return; }
            // These types end the walk. In the last condition && binds tighter than ||, so only
            // non-generic types of the System namespace stop here; a generic one goes on so that
            // its arguments are still visited.
            if (t.IsPrimitive || t == typeof(string) || t == typeof(decimal) || t == typeof(object) || t.IsInterface
                || typeof(Delegate).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)
                || t == typeof(Node) || t == typeof(Transform) || t == typeof(Mesh) || t.Namespace == "System.Numerics"
                || t.Namespace == "System" && !t.IsGenericType) return;
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Visit(a, via);
            // Of the generic System types only List<> must itself be kept. Dictionary<string, int>
            // ends here once string and int are visited, whereas List<BoundCall> visits BoundCall
            // and then goes on to the check below.
            if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && t.GetGenericTypeDefinition() != typeof(List<>)) return;
            if (!SceneTypes.IsKept(t)) notKept.Add($"{t.Name} ({via})");
            if (!t.IsEnum) Members(t);
        }
        // Follows what can be assigned from outside: public instance fields that are not readonly,
        // and readable properties with a public setter. GetSetMethod() without an argument returns
        // null for a non-public setter.
        void Members(Type t)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly)) Visit(f.FieldType, t.Name + "." + f.Name);
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.CanRead && p.GetSetMethod() != null))
                Visit(p.PropertyType, t.Name + "." + p.Name);
        }
        // Components enter through Members, not Visit, because Visit treats a component type as a
        // leaf and would return at once.
        foreach (var c in ShippedComponents()) Members(c);

        Assert.True(notKept.Count == 0, "reached from a component but not kept: " + string.Join(", ", notKept));
        // Two known types are asked for by name, so the test does not rest on the walk alone.
        Assert.True(SceneTypes.IsKept(typeof(List<BoundCall>)) && SceneTypes.IsKept(typeof(FogSettings)));
    }

    /// <summary>Every shipped component class, and every class or struct their fields reach, with the types' own assembly.</summary>
    static IEnumerable<Type> ShippedBindable() =>
        ShippedComponents().Concat(Shipped.SelectMany(a => a.GetTypes())
            .Where(t => SceneTypes.IsKept(t) && !t.IsEnum && !t.IsGenericTypeDefinition && !typeof(Component).IsAssignableFrom(t)
                // A colour is read whole from its text or list, never field by field (its properties are init-only).
                && t != typeof(Color)));

    /// <summary>
    /// Flattens a binding to one line, so that two of them can be compared as text and shown side
    /// by side on failure. The order of members and requirements counts as a difference; of Create
    /// only its presence is compared, as two delegates would not be equal.
    /// </summary>
    static string Describe(ClassBinding b) =>
        $"{string.Join("; ", b.Members)} | hooks {b.Hooks} | {(b.Create == null ? "not made" : "made")} | requires {string.Join(", ", b.Requires.Select(r => r.Name))}";

    /// <summary>
    /// Binds each type twice, from the generated code and by reflection, and compares the two
    /// descriptions.
    /// </summary>
    [Fact]
    public void Every_shipped_class_has_generated_code_that_binds_as_reflection_does()
    {
        var missing = new List<string>();
        var differ = new List<string>();
        foreach (var t in ShippedBindable())
        {
            if (SceneTypes.GeneratedBindingOf(t) is not { } generated) { missing.Add(t.FullName!); continue; }
            Assert.True(generated.Generated);
            var reflected = typeof(Component).IsAssignableFrom(t) ? ClassBinding.ReflectComponent(t) : ClassBinding.Reflect(t);
            // HooksOf is a separate answer from the binding's own Hooks, so it is compared with
            // reflection on its own; the description below would not show a disagreement.
            if (typeof(Component).IsAssignableFrom(t) && SceneTypes.HooksOf(t) != reflected.Hooks)
                differ.Add($"{t.FullName}: the frame loop is told of hooks {SceneTypes.HooksOf(t)}, reflection finds {reflected.Hooks}");
            if (Describe(generated) != Describe(reflected))
                differ.Add($"{t.FullName}:\n  generated {Describe(generated)}\n  reflected {Describe(reflected)}");
        }
        Assert.True(missing.Count == 0, "no generated binding: " + string.Join(", ", missing));
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }

    /// <summary>
    /// Works in two directions: names in the generated bindings must be found by reflection, and
    /// calls written in the asset files must be among those names.
    /// </summary>
    [Fact]
    public void Every_operation_a_generated_binding_names_is_one_reflection_finds_and_the_shipped_files_call_only_those()
    {
        var wrong = new List<string>();
        foreach (var t in ShippedComponents())
            foreach (var name in SceneTypes.GeneratedBindingOf(t)!.Operations!)
                if (Lectern.Runtime.Reflection.FindOperation(t, name, null) == null) wrong.Add($"{t.Name}.{name}");
        Assert.True(wrong.Count == 0, "named but not found by reflection: " + string.Join(", ", wrong));

        // Every call a shipped scene or template writes is answered from the names, without reflection.
        var calls = new List<(string File, string Component, string Method)>();
        foreach (var file in Directory.EnumerateFiles(Repo.Assets, "*.json", SearchOption.AllDirectories))
        {
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            Collect(json.RootElement, Path.GetFileName(file), calls);
        }
        // With no calls collected, the check below would pass without testing anything.
        Assert.NotEmpty(calls);
        // Files name a component by its simple class name. Grouping first keeps ToDictionary from
        // throwing when two registered types share that name; the first one is then used.
        var byName = SceneTypes.All.GroupBy(e => e.Type.Name).ToDictionary(g => g.Key, g => g.First().Type);
        // A call counts as slow when its component is unknown or its method is not among the
        // generated names. The order of the two conditions matters, since t is only meaningful
        // once the lookup has succeeded.
        var slow = calls.Where(c => !byName.TryGetValue(c.Component, out var t) || !SceneTypes.GeneratedBindingOf(t)!.Operations!.Contains(c.Method))
            .Select(c => $"{c.File}: {c.Component}.{c.Method}").Distinct().ToList();
        Assert.True(slow.Count == 0, "looked up by reflection: " + string.Join(", ", slow));
    }

    /// <summary>
    /// Searches the whole JSON tree for objects that hold both a "component" and a "method" string.
    /// { "component": "Toggle", "method": "Ping" } adds one call, and an empty component adds none.
    /// The search continues inside a matching object, so nested calls are found as well.
    /// </summary>
    static void Collect(System.Text.Json.JsonElement e, string file, List<(string, string, string)> calls)
    {
        if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            if (e.TryGetProperty("component", out var c) && e.TryGetProperty("method", out var m)
                && c.ValueKind == System.Text.Json.JsonValueKind.String && m.ValueKind == System.Text.Json.JsonValueKind.String && c.GetString() is { Length: > 0 } component)
                calls.Add((file, component, m.GetString()!));
            foreach (var p in e.EnumerateObject()) Collect(p.Value, file, calls);
        }
        else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var x in e.EnumerateArray()) Collect(x, file, calls);
    }

    /// <summary>
    /// Generated access and reflection are crossed on one live object: what one writes, the other
    /// must read.
    /// </summary>
    [Fact]
    public void Generated_getters_and_setters_reach_the_fields_reflection_reaches()
    {
        var wrong = new List<string>();
        foreach (var t in ShippedComponents().Where(t => !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null))
        {
            var made = SceneTypes.Of(t)!.Create!();
            // Properties are skipped because the comparison goes through GetField, which finds
            // fields only.
            foreach (var m in SceneTypes.GeneratedBindingOf(t)!.Members.Where(m => !m.IsProperty))
            {
                var field = t.GetField(m.Name)!;
                object? before = field.GetValue(made), read = m.Get(made);
                if (!Equals(before, read)) wrong.Add($"{t.Name}.{m.Name} reads {read}, not {before}");
                // A member without a setter has had its getter checked, and there is nothing more
                // to try.
                if (m.Set == null) continue;
                // A value unlike the one the class starts with, written by the generated setter and read back by reflection.
                object? other = m.Type == typeof(int) ? (int)(before ?? 0) + 7 : m.Type == typeof(float) ? (float)(before ?? 0f) + 0.5f
                    : m.Type == typeof(bool) ? !(bool)before! : m.Type == typeof(string) ? before + "·" : null;
                // Only int, float, bool and string get a test value, for example 0 becomes 7 and a
                // null string becomes "·". Members of other types are checked for reading alone.
                if (other == null) continue;
                m.Set(made, other);
                if (!Equals(field.GetValue(made), other)) wrong.Add($"{t.Name}.{m.Name} was not written");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Every node of a scene with each component's enabled flag and public fields, one line each.</summary>
    static string Dump(Scene scene)
    {
        // The order of the arms matters. Nodes, transforms and components are shown by path, so
        // the dump does not follow references round the tree, and string must come before
        // IEnumerable or it would be listed character by character. Formattable values use the
        // invariant culture, and other objects fall through to their public fields.
        string Show(object? v) => v switch
        {
            null => "null",
            Node n => "node " + n.Path,
            Transform t => "transform " + t.Node.Path,
            Component c => $"{c.GetType().Name} on {c.Node?.Path}",
            string or bool or Enum or Color or System.Numerics.Vector2 or System.Numerics.Vector3 or System.Numerics.Quaternion => v.ToString()!,
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            System.Collections.IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Show)) + "]",
            Asset a => "asset " + a.GetType().Name,
            _ => string.Join(" ", v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name + "=" + Show(f.GetValue(v)))),
        };
        var sb = new System.Text.StringBuilder();
        foreach (var n in scene.AllNodes())
            foreach (var c in n.Components)
            {
                sb.Append(n.Path).Append(' ').Append(c.GetType().Name).Append(c.Enabled ? " on" : " off");
                foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)) sb.Append(' ').Append(f.Name).Append('=').Append(Show(f.GetValue(c)));
                sb.AppendLine();
            }
        return sb.ToString();
    }

    /// <summary>
    /// Builds the same scene from the same source twice and compares the text dumps, since the two
    /// object trees share no instances that could be compared directly.
    /// </summary>
    [Theory]
    [InlineData("Sanctuary")]
    [InlineData("Startup")]
    [InlineData("ScriptingDemo")]
    public void A_shipped_scene_built_by_generated_code_is_the_scene_reflection_builds(string name)
    {
        var source = new SceneFileSource(Repo.Assets);

        var generated = Dump(source.Build(name, -1));
        string reflected;
        // Both the build and the dump finish inside the using scope; only the string leaves it.
        using (SceneTypes.ReflectionOnly()) reflected = Dump(source.Build(name, -1));

        Assert.Equal(reflected, generated);
        // Two nearly empty dumps would also be equal, so a minimum length guards against a vacuous
        // pass.
        Assert.True(generated.Length > 1000, "the scene built almost nothing");
    }

    /// <summary>Nested where no generated code can name it: bound by reflection.</summary>
    sealed class Ticker : Component
    {
        public int ticks;
        protected internal override void EveryFrame() => ticks++;
    }

    /// <summary>
    /// The fallback must do the whole job: find the EveryFrame override, run it, and list the
    /// class's own field before the inherited Enabled.
    /// </summary>
    [Fact]
    public void A_class_no_generated_code_names_is_bound_by_reflection_with_its_hooks()
    {
        using var world = new World(new WorldOptions { DataDirectory = null });
        var ticker = new Node("T").Add<Ticker>();
        world.Show(new Scene("S", -1, world.Services)).AddRoot(ticker.Node);

        world.Run(3, 1 / 60f);

        Assert.Null(SceneTypes.GeneratedBindingOf(typeof(Ticker)));
        Assert.Contains(typeof(Ticker), SceneTypes.BoundByReflection);
        // Three frames are run but two calls are enough, so the test does not depend on whether
        // the first frame already calls the hook.
        Assert.True(ticker.ticks >= 2, $"EveryFrame ran {ticker.ticks} times");
        Assert.Equal(["ticks", "Enabled"], SceneTypes.BindingOf(typeof(Ticker)).Members.Select(m => m.Name));
    }

    sealed class Plain : Component
    {
        public float speed = 1;
    }

    [Fact]
    public void A_member_the_source_declares_but_the_class_does_not_show_is_reported_lost()
    {
        // The entry is written by hand with one name too many: speed is a field of Plain, Enabled
        // is inherited, and nothing is called gone.
        var entry = new SceneTypes.Entry(typeof(Plain), null, ["speed", "Enabled", "gone"]);

        Assert.Equal(["gone"], SceneTypes.MissingMembers(entry));
    }
}
