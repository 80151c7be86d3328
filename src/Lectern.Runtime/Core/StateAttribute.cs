namespace Lectern.Runtime;

/// <summary>
/// Marks a public field of a component as its own running state rather than configuration: scene files may not set it.
/// Fields whose names start with two underscores count as state without the mark, unless they carry
/// <see cref="AuthoredAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StateAttribute : Attribute
{
    /// <summary>Whether <paramref name="field"/> is running state: marked so, or named with two leading underscores and not authored.</summary>
    public static bool Covers(System.Reflection.FieldInfo field) =>
        field.IsDefined(typeof(StateAttribute), inherit: true)
        || field.Name.StartsWith("__", StringComparison.Ordinal) && !field.IsDefined(typeof(AuthoredAttribute), inherit: true);
}
