namespace Lectern.Runtime;

/// <summary>
/// Marks a field whose name starts with two underscores as configuration all the same: content authors set it in
/// scene files (a parameter's starting value, an area's authored collider list).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
