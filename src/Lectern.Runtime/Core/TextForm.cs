using System.Globalization;
using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// The runtime's text form of numbers and vectors in log lines: the shortest text that reads back as the same
/// float, with a point for the decimal separator whatever the machine's culture.
/// </summary>
public static class TextForm
{
    /// <summary>The number as the runtime writes it in logs: the shortest form that reads back the same, with a point.</summary>
    public static string Of(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"(x, y, z)", each component in the form of <see cref="Of(float)"/>.</summary>
    public static string Of(Vector3 value) => $"({Of(value.X)}, {Of(value.Y)}, {Of(value.Z)})";
}
