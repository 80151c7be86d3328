namespace Lectern.Runtime;

/// <summary>The argument checks of the runtime's public operations: each names what was wrong, with the value.</summary>
internal static class Check
{
    /// <summary><paramref name="name"/>, when it is not empty; <paramref name="what"/> says what it names ("a scene").</summary>
    public static string Name(string? name, string what, string parameter) => string.IsNullOrEmpty(name)
        ? throw new ArgumentException($"{what} is named by a non-empty name, not {(name == null ? "null" : "''")}", parameter)
        : name;

    /// <summary><paramref name="value"/>, when it lies in <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int InRange(int value, int min, int max, string what, string parameter) => value >= min && value <= max
        ? value
        : throw new ArgumentOutOfRangeException(parameter, value, $"{what} runs from {min} to {max}, not {value}");
}
