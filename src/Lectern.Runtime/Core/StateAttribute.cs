namespace Lectern.Runtime;

/// <summary>
/// Marks a public field of a component as its own running state rather than configuration: scene files may not set it.
/// Fields whose names start with two underscores count as state without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StateAttribute : Attribute;
