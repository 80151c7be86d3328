using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Lectern.Runtime;

/// <summary>Finds operations by name for messages, delayed calls and scene-bound events.</summary>
internal static class Reflection
{
    const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    public static bool Overrides(Type t, string name) => OverrideCache.GetOrAdd((t, name), k =>
    {
        var m = k.Item1.GetMethod(k.Item2, Any, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    });

    /// <summary>The operation called <paramref name="name"/> taking no argument or one that fits <paramref name="arg"/>.</summary>
    public static MethodInfo? FindOperation(Type t, string name, object? arg)
    {
        MethodInfo? none = null, one = null;
        for (var type = t; type != null; type = type.BaseType)
        {
            foreach (var m in type.GetMethods(Any | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethod) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && one == null && (arg == null || CanCoerce(arg, ps[0].ParameterType))) one = m;
            }
        }
        return arg != null ? one ?? none : none ?? one;
    }

    /// <summary>Calls <paramref name="m"/> so that what it throws arrives as itself, not wrapped, for the failure model to judge.</summary>
    public static object? Call(MethodInfo m, object target, object?[]? args) =>
        m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);

    static bool CanCoerce(object arg, Type target)
    {
        if (target.IsInstanceOfType(arg)) return true;
        try { Coerce(arg, target); return true; } catch { return false; }
    }

    public static object? Coerce(object? value, Type target)
    {
        if (value == null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (target.IsInstanceOfType(value)) return value;
        if (target.IsEnum) return value is string s ? Enum.Parse(target, s) : Enum.ToObject(target, Convert.ToInt32(value, CultureInfo.InvariantCulture));
        if (target == typeof(string)) return Convert.ToString(value, CultureInfo.InvariantCulture);
        return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }
}
