using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Lectern.Runtime;

/// <summary>
/// The component classes that scene files can name, and the types their fields reach. Each assembly built against
/// the runtime registers its own through a generated catalog when it loads; registering keeps the type's members
/// in a published program, where nothing else names them.
/// </summary>
public static class SceneTypes
{
    /// <summary>What the scene loader and the node copier read of a component or of a value it holds.</summary>
    public const DynamicallyAccessedMemberTypes Bindable =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    /// <summary>What messages, delayed calls and scene-bound events find on a component besides: its operations.</summary>
    public const DynamicallyAccessedMemberTypes Callable =
        Bindable | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>A registered component class: how to make one, and the fields and properties its source declares settable.</summary>
    public sealed class Entry([DynamicallyAccessedMembers(Callable)] Type type, Func<Component>? create, IReadOnlyList<string> members)
    {
        /// <summary>The component class.</summary>
        [DynamicallyAccessedMembers(Callable)]
        public Type Type { get; } = type;
        /// <summary>Makes one without reflection; null for a class that cannot be made so (abstract, or without a constructor to call).</summary>
        public Func<Component>? Create { get; } = create;
        /// <summary>The names of the fields and properties the source declares settable, as a scene file may write them.</summary>
        public IReadOnlyList<string> Members { get; } = members;
    }

    static readonly ConcurrentDictionary<Type, Entry> Components = new();
    static readonly ConcurrentDictionary<Type, bool> KeptTypes = new();
    static int _version;

    // A scene file writes these itself, outside any component.
    static SceneTypes() => Keep<FogSettings>();

    /// <summary>Changes whenever a type is registered, so lookups built from <see cref="All"/> know to rebuild.</summary>
    internal static int Version => Volatile.Read(ref _version);

    /// <summary>Registers a component class; <paramref name="create"/> is null for an abstract one.</summary>
    public static void Component<[DynamicallyAccessedMembers(Callable)] T>(Func<Component>? create, string[] members) where T : Component
    {
        if (Components.TryAdd(typeof(T), new Entry(typeof(T), create, members))) Interlocked.Increment(ref _version);
    }

    /// <summary>Keeps a type that a component's fields reach (a nested object, a list) for the loader to fill.</summary>
    public static void Keep<[DynamicallyAccessedMembers(Bindable)] T>() => KeptTypes.TryAdd(typeof(T), true);

    /// <summary>Keeps an enumeration that a component's fields reach: its names are what scene files write.</summary>
    public static void KeepEnum<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>() where T : struct, Enum =>
        KeptTypes.TryAdd(typeof(T), true);

    /// <summary>Keeps the array type of elements that a component's fields hold, for the loader to make.</summary>
    public static void KeepArray<T>() => KeptTypes.TryAdd(typeof(T[]), true);

    static readonly ConcurrentDictionary<Type, Func<ClassBinding>> ToGenerate = new();
    static readonly ConcurrentDictionary<Type, ClassBinding> Generated = new();
    static readonly ConcurrentDictionary<Type, ComponentHooks> GeneratedHooks = new();
    static readonly ConcurrentDictionary<Type, ClassBinding> Reflected = new();
    static readonly ConcurrentDictionary<Type, ComponentHooks> ReflectedHooks = new();
    static readonly ConcurrentDictionary<Type, bool> ReadByReflection = new();

    /// <summary>
    /// Registers the generated code that makes a class's binding, used from then on instead of reflection. It is made
    /// when the class is first bound, so a start pays only for the classes its scene uses.
    /// </summary>
    public static void Bind(Type type, Func<ClassBinding> make) => ToGenerate.TryAdd(type, make);

    /// <summary>Like <see cref="Bind(Type, Func{ClassBinding})"/> for a component class, with the hooks it declares, known without making the rest.</summary>
    public static void Bind(Type type, ComponentHooks hooks, Func<ClassBinding> make)
    {
        GeneratedHooks.TryAdd(type, hooks);
        ToGenerate.TryAdd(type, make);
    }

    [ThreadStatic] static int _reflectionOnly;

    static bool UseGeneratedBindings => _reflectionOnly == 0;

    /// <summary>Whether generated bindings are used on this thread (not inside <see cref="ReflectionOnly"/>).</summary>
    internal static bool UsesGeneratedBindings => UseGeneratedBindings;

    /// <summary>
    /// Until the result is disposed, binds every class on this thread by reflection, as one without a generated
    /// binding always is: to measure what the generated code saves, and to check that both bind alike.
    /// </summary>
    public static IDisposable ReflectionOnly()
    {
        _reflectionOnly++;
        return new ReflectionScope();
    }

    sealed class ReflectionScope : IDisposable
    {
        bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _reflectionOnly--;
        }
    }

    /// <summary>The binding generated code wrote for <paramref name="type"/>, or null when it has none.</summary>
    public static ClassBinding? GeneratedBindingOf(Type type)
    {
        if (Generated.TryGetValue(type, out var made)) return made;
        return ToGenerate.TryGetValue(type, out var make) ? Generated.GetOrAdd(type, make()) : null;
    }

    /// <summary>The fields and properties of <paramref name="type"/> as the loader and copier reach them: generated, else read by reflection once.</summary>
    public static ClassBinding BindingOf([DynamicallyAccessedMembers(Bindable)] Type type)
    {
        var generated = GeneratedBindingOf(type);
        if (generated != null && UseGeneratedBindings) return generated;
        if (Reflected.TryGetValue(type, out var r)) return r;
        if (generated == null) ReadByReflection.TryAdd(type, true);
        return Reflected.GetOrAdd(type, ClassBinding.Reflect(type));
    }

    /// <summary>The hooks a component class declares: generated, else read by reflection once.</summary>
    public static ComponentHooks HooksOf([DynamicallyAccessedMembers(Callable)] Type type)
    {
        bool generated = GeneratedHooks.TryGetValue(type, out var declared);
        if (generated && UseGeneratedBindings) return declared;
        if (ReflectedHooks.TryGetValue(type, out var h)) return h;
        if (!generated) ReadByReflection.TryAdd(type, true);
        return ReflectedHooks[type] = Reflection.DeclaredHooks(type);
    }

    /// <summary>The classes whose fields or hooks were read by reflection so far for lack of a generated binding (not those read so on purpose, by <see cref="ReflectionOnly"/>).</summary>
    public static IReadOnlyCollection<Type> BoundByReflection => (IReadOnlyCollection<Type>)ReadByReflection.Keys;

    /// <summary>
    /// Forgets every binding made so far, so that the next scene built makes them again as a program's first does:
    /// the generated ones from their code, the others read by reflection. To measure a start; nothing else needs it.
    /// </summary>
    public static void ForgetBindings()
    {
        Generated.Clear();
        Reflected.Clear();
        ReflectedHooks.Clear();
    }

    /// <summary>Every registered component class.</summary>
    public static IReadOnlyCollection<Entry> All => (IReadOnlyCollection<Entry>)Components.Values;

    /// <summary>The entry of a registered component class, or null.</summary>
    public static Entry? Of(Type type) => Components.TryGetValue(type, out var e) ? e : null;

    /// <summary>Whether a type reached from components' fields was kept.</summary>
    public static bool IsKept(Type type) => KeptTypes.ContainsKey(type);

    /// <summary>
    /// <paramref name="type"/> itself when it is a registered component or a kept type, whose members are then
    /// there to bind even in a published program; otherwise false.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only registered types pass, and registering keeps their Bindable members.")]
    [UnconditionalSuppressMessage("Trimming", "IL2069", Justification = "Only registered types pass, and registering keeps their Bindable members.")]
    public static bool TryBindable(Type type, [DynamicallyAccessedMembers(Bindable)][NotNullWhen(true)] out Type? bindable)
    {
        bindable = Components.ContainsKey(type) || KeptTypes.ContainsKey(type) ? type : null;
        return bindable != null;
    }

    /// <summary>
    /// The members its source declares that the class does not show at run time: none, unless a published
    /// program lost them.
    /// </summary>
    public static IEnumerable<string> MissingMembers(Entry entry)
    {
        const System.Reflection.BindingFlags Public = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
        foreach (var name in entry.Members)
            if (entry.Type.GetField(name, Public) == null && entry.Type.GetProperty(name, Public)?.GetSetMethod() == null)
                yield return name;
    }

    /// <summary>
    /// Registers every component class of an assembly that no catalog describes (one made in memory, say). Reads
    /// the assembly's types by reflection, which a published program may have trimmed away.
    /// </summary>
    [RequiresUnreferencedCode("Reads an assembly's types by reflection; a published program keeps only those its catalogs name.")]
    public static void RegisterAssembly(System.Reflection.Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            Func<Component>? create = t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null ? null : () => (Component)Activator.CreateInstance(t)!;
            var members = t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public).Select(f => f.Name).ToArray();
            if (Components.TryAdd(t, new Entry(t, create, members))) Interlocked.Increment(ref _version);
        }
        // What their fields reach is theirs too: nested objects, lists and arrays of the assembly's own types.
        foreach (var t in types)
            if (!t.IsGenericTypeDefinition) KeptTypes.TryAdd(t, true);
        foreach (var t in types)
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
                if (f.FieldType.IsArray || f.FieldType.IsGenericType) KeptTypes.TryAdd(f.FieldType, true);
    }
}

/// <summary>Names the generated catalog of an assembly's component classes, so that assemblies built on it can register it first.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ComponentCatalogAttribute(Type catalog) : Attribute
{
    /// <summary>The generated catalog class.</summary>
    public Type Catalog { get; } = catalog;
}
