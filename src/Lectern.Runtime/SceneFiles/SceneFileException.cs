using System.Text;

namespace Lectern.Runtime;

/// <summary>
/// A scene or template file that cannot be loaded. The message names the file, the line where the JSON
/// reader could tell it, the node path and the field, then what was wrong.
/// </summary>
public sealed class SceneFileException : Exception
{
    /// <summary>A fault in <paramref name="file"/>, at the node and field named where known, with what was wrong.</summary>
    public SceneFileException(string file, string? nodePath, string? field, int? line, string problem, Exception? inner = null)
        : base(Format(file, nodePath, field, line, problem), inner)
    {
        File = file;
        NodePath = nodePath;
        Field = field;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file, relative to the asset directory ("scenes/Sanctuary.scene.json").</summary>
    public string File { get; }
    /// <summary>The path of the node the fault is in, as the file names it, when there is one.</summary>
    public string? NodePath { get; }
    /// <summary>The field at fault ("TextLabel.fontSize"), when there is one.</summary>
    public string? Field { get; }
    /// <summary>1-based line in the file, when known.</summary>
    public int? Line { get; }
    /// <summary>What was wrong, without the place.</summary>
    public string Problem { get; }

    static string Format(string file, string? nodePath, string? field, int? line, string problem)
    {
        var sb = new StringBuilder(file);
        if (line is { } l) sb.Append(':').Append(l);
        sb.Append(": ");
        if (!string.IsNullOrEmpty(nodePath)) sb.Append("node '").Append(nodePath).Append("', ");
        if (!string.IsNullOrEmpty(field)) sb.Append("field '").Append(field).Append("': ");
        sb.Append(problem);
        return sb.ToString();
    }
}

/// <summary>
/// A component (or a plain object inside one, such as a typed map) that finishes its own set-up once a
/// scene or template file has filled every field and resolved every reference, before any creation hook.
/// </summary>
public interface IAfterSceneLoad
{
    /// <param name="log">The log of the runtime the file is built for (the process log when built for none).</param>
    void AfterSceneLoad(Log log);
}
