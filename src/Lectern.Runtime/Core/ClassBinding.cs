using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Lectern.Runtime;

/// <summary>
/// What the scene loader and the node copier reach on one class: its public fields and settable properties, each
/// with a getter and a setter, how to make one, and, for a component class, which hooks it declares. The catalog
/// generated for each assembly writes one per class as code, so nothing is looked up by reflection while a scene is
/// built; a class without one (made in memory, or nested where generated code cannot name it) is read by reflection
/// into the same form, so both behave alike.
/// </summary>
public sealed class ClassBinding
{
    readonly Dictionary<string, MemberBinding> _fields = new(StringComparer.Ordinal);
    readonly Dictionary<string, MemberBinding> _properties = new(StringComparer.Ordinal);

    /// <summary>A binding of <paramref name="type"/>.</summary>
    /// <param name="type">The class.</param>
    /// <param name="create">Makes one with its constructor of no arguments; null when it has none to call.</param>
    /// <param name="members">Its public instance fields, then its public settable properties, nearest class first.</param>
    /// <param name="hooks">The hooks a component class declares below the component class; none for other classes.</param>
    /// <param name="generated">Whether generated code wrote it (false: read by reflection).</param>
    /// <param name="requires">For a component class, the classes its requirements name, its own first, then its bases'.</param>
    /// <param name="operations">
    /// For a component class, the names of instance methods of no parameter or of one that its own code and its bases'
    /// declare (what a scene file may name to call); null when not known, and a name not among them is looked up by
    /// reflection.
    /// </param>
    public ClassBinding(Type type, Func<object>? create, MemberBinding[] members, ComponentHooks hooks, bool generated,
        Type[]? requires = null, string[]? operations = null)
    {
        Type = type;
        Create = create;
        Members = members;
        Hooks = hooks;
        Generated = generated;
        Requires = requires ?? [];
        _operations = operations == null ? null : new HashSet<string>(operations, StringComparer.Ordinal);
        var writable = new List<string>();
        var copied = new List<MemberBinding>();
        foreach (var m in members)
        {
            if (!m.IsProperty)
            {
                _fields.TryAdd(m.Name, m);
                if (!m.IsReadOnly) copied.Add(m);
                if (!m.IsReadOnly && !m.IsState) writable.Add(m.Name);
            }
            else
            {
                writable.Add(m.Name);
            }
        }
        foreach (var m in members)
            if (m.IsProperty && !_fields.ContainsKey(m.Name)) _properties.TryAdd(m.Name, m);
        WritableNames = writable.ToArray();
        CopiedFields = copied.ToArray();
    }

    /// <summary>The class.</summary>
    public Type Type { get; }
    /// <summary>Makes one with its constructor of no arguments; null when it has none to call.</summary>
    public Func<object>? Create { get; }
    /// <summary>Its public instance fields, then its public settable properties, nearest class first.</summary>
    public IReadOnlyList<MemberBinding> Members { get; }
    /// <summary>The hooks a component class declares below the component class.</summary>
    public ComponentHooks Hooks { get; }
    /// <summary>Whether generated code wrote it (false: read by reflection).</summary>
    public bool Generated { get; }
    /// <summary>For a component class, the classes its requirements name, its own first, then its bases'.</summary>
    public IReadOnlyList<Type> Requires { get; }

    readonly HashSet<string>? _operations;

    /// <summary>The operation names known without reflection, or null.</summary>
    public IReadOnlyCollection<string>? Operations => _operations;

    /// <summary>Whether the class is known, without reflection, to have an operation of that name; false says nothing.</summary>
    internal bool SurelyHasOperation(string name) => _operations != null && _operations.Contains(name);

    /// <summary>The names a scene file may write, in the order a suggestion weighs them.</summary>
    internal string[] WritableNames { get; }
    /// <summary>The fields the copier carries over: every public field that is not read-only, running state included.</summary>
    internal MemberBinding[] CopiedFields { get; }

    /// <summary>The public field of that name (the nearest class's where two share it), or null.</summary>
    internal MemberBinding? Field(string name) => _fields.TryGetValue(name, out var m) ? m : null;

    /// <summary>The public settable property of that name that no field shadows, or null.</summary>
    internal MemberBinding? Property(string name) => _properties.TryGetValue(name, out var m) ? m : null;

    const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>
    /// The binding of <paramref name="type"/> read by reflection: what a class without generated code gets, and what
    /// the generated code is checked against.
    /// </summary>
    public static ClassBinding Reflect([DynamicallyAccessedMembers(SceneTypes.Bindable)] Type type) => Reflect(type, ComponentHooks.None);

    /// <summary>Like <see cref="Reflect(Type)"/>, with the hooks a component class declares.</summary>
    public static ClassBinding ReflectComponent([DynamicallyAccessedMembers(SceneTypes.Callable)] Type type) =>
        Reflect(type, Reflection.DeclaredHooks(type), RequiresAttribute.Reflect(type));

    static ClassBinding Reflect([DynamicallyAccessedMembers(SceneTypes.Bindable)] Type type, ComponentHooks hooks, Type[]? requires = null)
    {
        var members = new List<MemberBinding>();
        foreach (var f in type.GetFields(Public))
        {
            var field = f;
            members.Add(new MemberBinding(f.Name, f.FieldType, MemberKind.Field(f.IsInitOnly, StateAttribute.Covers(f)),
                field.GetValue, f.IsInitOnly ? null : field.SetValue));
        }
        foreach (var p in type.GetProperties(Public))
        {
            if (p is not { CanWrite: true, CanRead: true } || p.GetSetMethod() == null || p.GetIndexParameters().Length != 0) continue;
            var prop = p;
            // As generated code does, a getter's or setter's failure arrives as itself, not wrapped.
            members.Add(new MemberBinding(p.Name, p.PropertyType, MemberKind.Property,
                o => prop.GetValue(o, BindingFlags.DoNotWrapExceptions, null, null, null),
                (o, v) => prop.SetValue(o, v, BindingFlags.DoNotWrapExceptions, null, null, null)));
        }
        Func<object>? create = type.IsAbstract ? null
            : type.IsValueType ? () => Activator.CreateInstance(type)!
            : type.GetConstructor(Type.EmptyTypes) != null ? () => Activator.CreateInstance(type)! : null;
        return new ClassBinding(type, create, members.ToArray(), hooks, generated: false, requires);
    }
}

/// <summary>One public field or settable property of a class, with its getter and setter.</summary>
/// <param name="name">Its name, as a scene file writes it.</param>
/// <param name="type">The type it holds.</param>
/// <param name="kind">Field or property, read-only, running state (<see cref="MemberKind"/>).</param>
/// <param name="get">Reads it from an object of the class.</param>
/// <param name="set">Writes it on an object of the class; null for a read-only field.</param>
public sealed class MemberBinding(string name, Type type, int kind, Func<object, object?> get, Action<object, object?>? set)
{
    /// <summary>Its name, as a scene file writes it.</summary>
    public string Name { get; } = name;
    /// <summary>The type it holds.</summary>
    public Type Type { get; } = type;
    /// <summary>A settable property rather than a field.</summary>
    public bool IsProperty { get; } = (kind & MemberKind.Property) != 0;
    /// <summary>A field that only its constructor may set.</summary>
    public bool IsReadOnly { get; } = (kind & MemberKind.ReadOnly) != 0;
    /// <summary>A field holding the component's own running state, which a scene file may not set (<see cref="StateAttribute"/>).</summary>
    public bool IsState { get; } = (kind & MemberKind.State) != 0;
    /// <summary>Reads it from an object of the class.</summary>
    public Func<object, object?> Get { get; } = get;
    /// <summary>Writes it on an object of the class; null for a read-only field.</summary>
    public Action<object, object?>? Set { get; } = set;

    // Whether the loader fills the value it holds rather than replacing it, asked once per member.
    sbyte _fillsInPlace = -1;

    internal bool FillsInPlace(Func<Type, bool> ask)
    {
        if (_fillsInPlace < 0) _fillsInPlace = ask(Type) ? (sbyte)1 : (sbyte)0;
        return _fillsInPlace == 1;
    }

    /// <summary>"Name: Type (property, read-only, state)", to compare two bindings by.</summary>
    public override string ToString() =>
        $"{Name}: {Type}{(IsProperty ? " property" : "")}{(IsReadOnly ? " read-only" : "")}{(IsState ? " state" : "")}";
}

/// <summary>The flags a <see cref="MemberBinding"/> is made with.</summary>
public static class MemberKind
{
    /// <summary>A settable property.</summary>
    public const int Property = 1;
    /// <summary>A field only its constructor may set.</summary>
    public const int ReadOnly = 2;
    /// <summary>A field holding running state.</summary>
    public const int State = 4;

    /// <summary>The flags of a field.</summary>
    public static int Field(bool readOnly, bool state) => (readOnly ? ReadOnly : 0) | (state ? State : 0);
}

/// <summary>The hooks of <see cref="Component"/> that a class declares below it.</summary>
[Flags]
public enum ComponentHooks
{
    /// <summary>None.</summary>
    None = 0,
    /// <summary><see cref="Component.OnCreated"/>.</summary>
    OnCreated = 1,
    /// <summary><see cref="Component.OnEnabled"/>.</summary>
    OnEnabled = 2,
    /// <summary><see cref="Component.OnDisabled"/>.</summary>
    OnDisabled = 4,
    /// <summary><see cref="Component.BeforeFirstFrame"/>.</summary>
    BeforeFirstFrame = 8,
    /// <summary><see cref="Component.EveryFrame"/>.</summary>
    EveryFrame = 16,
    /// <summary><see cref="Component.AfterFrame"/>.</summary>
    AfterFrame = 32,
    /// <summary><see cref="Component.EveryPhysicsStep"/>.</summary>
    EveryPhysicsStep = 64,
    /// <summary><see cref="Component.OnDestroyed"/>.</summary>
    OnDestroyed = 128,
}
