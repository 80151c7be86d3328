namespace Lectern.Runtime;

/// <summary>Clips everything below its node to its rectangle.</summary>
public sealed class RectMask : Component
{
}
