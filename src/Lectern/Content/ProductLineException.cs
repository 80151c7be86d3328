namespace Lectern.Content;

/// <summary>
/// A product line that cannot be read or applied. <see cref="Column"/> is the zero-based column at fault, or null
/// when the line as a whole is; <see cref="Row"/> (one-based) is filled in by whoever knows where the line came from.
/// </summary>
public sealed class ProductLineException : FormatException
{
    public ProductLineException(int? column, string problem) : base(problem)
    {
        Column = column;
        Problem = problem;
    }

    public int? Column { get; }
    public string Problem { get; }
    public int? Row { get; private init; }

    /// <summary>The same problem, placed at a row of its list.</summary>
    public ProductLineException AtRow(int row) => new(Column, Problem) { Row = row };

    /// <summary>What each column holds, for messages.</summary>
    public static string ColumnName(int column) => column switch
    {
        0 => "product name",
        1 => "kind",
        2 => "version",
        3 => "parent name",
        4 => "position x",
        5 => "position y",
        6 => "position z",
        7 => "rotation x",
        8 => "rotation y",
        9 => "rotation z",
        10 => "scale x",
        11 => "scale y",
        12 => "scale z",
        13 => "message target",
        14 => "message on activation",
        15 => "message on deactivation",
        16 => "message payload",
        17 => "toggle",
        _ => "extra",
    };

    /// <summary>"FILE:ROW: column C (what): problem", as the scene loader writes its errors.</summary>
    public string Describe(string file) =>
        $"{file}:{Row?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}: "
        + (Column is { } c ? $"column {c} ({ColumnName(c)}): " : "")
        + Problem;
}
