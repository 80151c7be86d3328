using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;

namespace Lectern.Runtime;

/// <summary>An operation found by name: a method of no parameter or of one, called with an argument made to fit.</summary>
internal sealed class Operation(MethodInfo method)
{
    readonly Type? _parameter = method.GetParameters() is [var p] ? p.ParameterType : null;

    public MethodInfo Method { get; } = method;

    /// <summary>Calls it so that what it throws arrives as itself, not wrapped, for the failure model to judge.</summary>
    public object? Call(object target, object? argument) =>
        Method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, _parameter == null ? null : [Reflection.Coerce(argument, _parameter)], null);
}

/// <summary>Finds operations by name for messages, delayed calls and scene-bound events, once per class and name.</summary>
internal static class Reflection
{
    const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The operations of one name on one class: the first taking nothing, then those taking one argument, nearest class first.</summary>
    sealed record Candidates(Operation? None, Operation[] One);

    static readonly ConcurrentDictionary<(Type, string), Candidates> Found = new();

    /// <summary>
    /// The hooks <paramref name="t"/> declares below the component class, each as a method of its name taking
    /// nothing: what a class without a generated binding is read for.
    /// </summary>
    public static ComponentHooks DeclaredHooks([DynamicallyAccessedMembers(SceneTypes.Callable)] Type t)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, nameof(Component.OnCreated))) hooks |= ComponentHooks.OnCreated;
        if (Overrides(t, nameof(Component.OnEnabled))) hooks |= ComponentHooks.OnEnabled;
        if (Overrides(t, nameof(Component.OnDisabled))) hooks |= ComponentHooks.OnDisabled;
        if (Overrides(t, nameof(Component.BeforeFirstFrame))) hooks |= ComponentHooks.BeforeFirstFrame;
        if (Overrides(t, nameof(Component.EveryFrame))) hooks |= ComponentHooks.EveryFrame;
        if (Overrides(t, nameof(Component.AfterFrame))) hooks |= ComponentHooks.AfterFrame;
        if (Overrides(t, nameof(Component.EveryPhysicsStep))) hooks |= ComponentHooks.EveryPhysicsStep;
        if (Overrides(t, nameof(Component.OnDestroyed))) hooks |= ComponentHooks.OnDestroyed;
        return hooks;
    }

    /// <summary>Whether a class below the component class declares the hook <paramref name="name"/> (its caller keeps the answer).</summary>
    static bool Overrides([DynamicallyAccessedMembers(SceneTypes.Callable)] Type t, string name)
    {
        var m = t.GetMethod(name, Any, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Whether <paramref name="t"/> has an operation called <paramref name="name"/> taking no argument or one: what a
    /// scene file is checked for while it is built, answered from the generated binding's names where it can be.
    /// </summary>
    public static bool HasOperation([DynamicallyAccessedMembers(SceneTypes.Callable)] Type t, string name) =>
        SceneTypes.UsesGeneratedBindings && SceneTypes.GeneratedBindingOf(t) is { } b && b.SurelyHasOperation(name)
        || FindOperation(t, name, null) != null;

    /// <summary>The operation called <paramref name="name"/> taking no argument or one that fits <paramref name="arg"/>.</summary>
    public static Operation? FindOperation([DynamicallyAccessedMembers(SceneTypes.Callable)] Type t, string name, object? arg)
    {
        if (!Found.TryGetValue((t, name), out var c)) Found[(t, name)] = c = Collect(t, name);
        Operation? one = null;
        foreach (var o in c.One)
            if (arg == null || CanCoerce(arg, o)) { one = o; break; }
        return arg != null ? one ?? c.None : c.None ?? one;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "The base classes of a component are components too, and the component class keeps the methods of every class derived from it.")]
    static Candidates Collect([DynamicallyAccessedMembers(SceneTypes.Callable)] Type t, string name)
    {
        Operation? none = null;
        var one = new List<Operation>();
        for (var type = t; type != null; type = type.BaseType)
        {
            foreach (var m in type.GetMethods(Any | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethod) continue;
                int count = m.GetParameters().Length;
                if (count == 0) none ??= new Operation(m);
                else if (count == 1) one.Add(new Operation(m));
            }
        }
        return new Candidates(none, one.ToArray());
    }

    static bool CanCoerce(object arg, Operation o)
    {
        var target = o.Method.GetParameters()[0].ParameterType;
        if (target.IsInstanceOfType(arg)) return true;
        try { Coerce(arg, target); return true; } catch { return false; }
    }

    /// <summary>
    /// <paramref name="value"/> as a <paramref name="target"/>. Null stays null: a call passes the zero value for a
    /// value-type parameter given null.
    /// </summary>
    public static object? Coerce(object? value, Type target)
    {
        if (value == null) return null;
        if (target.IsInstanceOfType(value)) return value;
        if (target.IsEnum) return value is string s ? Enum.Parse(target, s) : Enum.ToObject(target, Convert.ToInt32(value, CultureInfo.InvariantCulture));
        if (target == typeof(string)) return Convert.ToString(value, CultureInfo.InvariantCulture);
        return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }
}
