namespace Lectern.Tools;

/// <summary>Where a command of lectern-tools writes, and the outside programs it runs; tests replace them.</summary>
/// <param name="Python">The interpreter that runs the SWORD reader; null for Debian's.</param>
public sealed record ToolContext(TextWriter Output, TextWriter Error, string? Python = null);
