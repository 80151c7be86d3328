/*
 * Uses reflection over three shipped assemblies to check the type catalogs behind SceneTypes. One
 * test looks up each component class and runs its factory. Another walks from the components
 * through their writable members and collects types that are not kept. The last feeds a handmade
 * entry to the check for lost members.
 */
using System.Reflection;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Core;

/// <summary>
/// The generated catalogs: every component class that ships is registered, and so is every type that a scene file
/// can write through their fields, so that a published program keeps them all.
/// </summary>
public sealed class SceneTypesTests
{
    static readonly Assembly[] Shipped =
        [typeof(Component).Assembly, typeof(Lectern.ExitCodes).Assembly, typeof(Lectern.Desktop.Cli).Assembly];

    /// <summary>
    /// Abstract classes stay in, since they need a catalog entry too; open generic definitions are
    /// left out.
    /// </summary>
    static IEnumerable<Type> ShippedComponents() =>
        Shipped.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition);

    [Fact]
    public void Every_shipped_component_class_is_in_a_catalog_and_makes_itself_without_reflection()
    {
        var missing = ShippedComponents().Where(t => SceneTypes.Of(t) == null).Select(t => t.FullName).ToList();
        Assert.True(missing.Count == 0, "not in any catalog: " + string.Join(", ", missing));

        // GetConstructor finds public constructors only, so a class without a public parameterless
        // one must be catalogued but is not created here.
        var concrete = ShippedComponents().Where(t => !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null);
        Assert.All(concrete, t => Assert.Same(t, SceneTypes.Of(t)!.Create!().GetType()));
        // A null Create is a valid entry, distinct from Of returning null for a type in no
        // catalog.
        Assert.Null(SceneTypes.Of(typeof(Collider))!.Create);
    }

    [Fact]
    public void Every_type_a_scene_file_can_write_through_a_shipped_component_is_kept()
    {
        var seen = new HashSet<Type>();
        var notKept = new SortedSet<string>(StringComparer.Ordinal);
        // Walks the type graph depth first. The seen set ends cycles and means a type is reported
        // once, with the member that first led to it.
        void Visit(Type t, string via)
        {
            if (!seen.Add(t)) return;
            // The element type and the array type are checked separately, as keeping one does not
            // imply the other.
            if (t.IsArray) { Visit(t.GetElementType()!, via); if (!SceneTypes.IsKept(t)) notKept.Add($"{t.Name} ({via})"); return; }
            // These are leaves: neither checked nor searched further.
            if (t.IsPrimitive || t == typeof(string) || t == typeof(decimal) || t == typeof(object) || t.IsInterface
                || typeof(Delegate).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)
                || t == typeof(Node) || t == typeof(Transform) || t == typeof(Mesh) || t.Namespace == "System.Numerics"
                || t.Namespace == "System" && !t.IsGenericType) return;
            // For List<BoundCall>, BoundCall is visited first and the list itself is checked
            // below. For a nullable float, the argument is visited and the next line stops.
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Visit(a, via);
            if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && t.GetGenericTypeDefinition() != typeof(List<>)) return;
            if (!SceneTypes.IsKept(t)) notKept.Add($"{t.Name} ({via})");
            if (!t.IsEnum) Members(t);
        }
        void Members(Type t)
        {
            // Readonly fields are skipped, as are properties without a public setter.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly)) Visit(f.FieldType, t.Name + "." + f.Name);
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.CanRead && p.GetSetMethod() != null))
                Visit(p.PropertyType, t.Name + "." + p.Name);
        }
        foreach (var c in ShippedComponents()) Members(c);

        Assert.True(notKept.Count == 0, "reached from a component but not kept: " + string.Join(", ", notKept));
        // Two known types guard against a walk that passes because it reached nothing.
        Assert.True(SceneTypes.IsKept(typeof(List<BoundCall>)) && SceneTypes.IsKept(typeof(FogSettings)));
    }

    sealed class Plain : Component
    {
        public float speed = 1;
    }

    [Fact]
    public void A_member_the_source_declares_but_the_class_does_not_show_is_reported_lost()
    {
        // Plain declares speed and inherits Enabled, so "gone" is the one name left to report.
        var entry = new SceneTypes.Entry(typeof(Plain), null, ["speed", "Enabled", "gone"]);

        Assert.Equal(["gone"], SceneTypes.MissingMembers(entry));
    }
}
