using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Desktop.Automation;

/// <summary>One line of an automation script, already checked.</summary>
public abstract record ScriptCommand(int Line);

public sealed record WaitCommand(int Line, int Frames) : ScriptCommand(Line);

/// <summary>Holds the view on a point of a node's collider bounds (fractions from the left and from the bottom).</summary>
public sealed record LookCommand(int Line, string Target, float U, float V) : ScriptCommand(Line);

public sealed record KeyCommand(int Line, Key Key, int Frames) : ScriptCommand(Line);

public sealed record MouseCommand(int Line, Key Button, int Frames) : ScriptCommand(Line);

public sealed record MoveCommand(int Line, float DX, float DY) : ScriptCommand(Line);

public sealed record ScreenshotCommand(int Line, string Path) : ScriptCommand(Line);

public sealed record DumpCommand(int Line, string Path) : ScriptCommand(Line);

public sealed record QuitCommand(int Line) : ScriptCommand(Line);

/// <summary>What an <c>until</c> line waits for: a log line, or a label's text, that holds <see cref="UntilCommand.Text"/>.</summary>
public enum UntilKind { Log, Text }

/// <summary>Lets frames pass until the state it names is reached, at most <see cref="MaxFrames"/> of them.</summary>
public sealed record UntilCommand(int Line, UntilKind Kind, string Text) : ScriptCommand(Line)
{
    /// <summary>A minute at the program's 60 frames a second; a state that takes longer counts as never reached.</summary>
    public const int MaxFrames = 3600;
}

/// <summary>A script line that cannot be run; the message names the file and the line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Reads automation scripts: one command a line, blank lines and lines starting with "#" ignored.
/// Every problem is reported as "FILE:LINE: what is wrong" so a failing check points at its line.
/// </summary>
public static class Script
{
    static readonly Dictionary<string, Key> Keys = BuildKeys();

    static Dictionary<string, Key> BuildKeys()
    {
        var keys = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
        {
            ["SPACE"] = Key.Space, ["ENTER"] = Key.Enter, ["ESCAPE"] = Key.Escape,
            ["UP"] = Key.Up, ["DOWN"] = Key.Down, ["LEFT"] = Key.Left, ["RIGHT"] = Key.Right,
        };
        for (char c = 'A'; c <= 'Z'; c++) keys[c.ToString()] = Enum.Parse<Key>(c.ToString());
        for (int d = 0; d <= 9; d++) keys["D" + d] = Enum.Parse<Key>("D" + d);
        return keys;
    }

    public static IReadOnlyList<ScriptCommand> Load(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{file}: the script cannot be read: {e.Message}");
        }
        return Parse(text, file);
    }

    public static IReadOnlyList<ScriptCommand> Parse(string text, string file = "script")
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            commands.Add(ParseLine(line, i + 1, file));
        }
        return commands;
    }

    static ScriptCommand ParseLine(string line, int n, string file)
    {
        var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        ScriptException Bad(string what) => new($"{file}:{n}: {what} in \"{line}\"");
        void Count(int min, int max, string usage)
        {
            if (w.Length - 1 < min || w.Length - 1 > max) throw Bad($"expected {usage}");
        }
        int Frames(int at)
        {
            if (w.Length <= at) return 1;
            if (!int.TryParse(w[at], NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1)
                throw Bad($"'{w[at]}' is not a frame count (a whole number from 1)");
            return f;
        }
        float Number(int at)
        {
            if (!float.TryParse(w[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                throw Bad($"'{w[at]}' is not a number");
            return f;
        }

        // A path is the rest of the line, so it may hold blanks.
        string Rest(string usage)
        {
            if (w.Length < 2) throw Bad($"expected {usage}");
            return line[w[0].Length..].Trim();
        }

        switch (w[0].ToLowerInvariant())
        {
            case "wait":
                Count(1, 1, "wait N");
                return new WaitCommand(n, Frames(1));
            case "look":
                if (w.Length != 2 && w.Length != 4) throw Bad("expected look NAME [U V]");
                return w.Length == 2 ? new LookCommand(n, w[1], 0.5f, 0.5f) : new LookCommand(n, w[1], Number(2), Number(3));
            case "key":
                Count(1, 2, "key NAME [N]");
                if (!Keys.TryGetValue(w[1], out var key))
                    throw Bad($"unknown key '{w[1]}' (SPACE, ENTER, ESCAPE, UP, DOWN, LEFT, RIGHT, A-Z, D0-D9)");
                return new KeyCommand(n, key, Frames(2));
            case "mouse":
                Count(1, 2, "mouse left|right [N]");
                var button = w[1].ToLowerInvariant() switch
                {
                    "left" => Key.Mouse0,
                    "right" => Key.Mouse1,
                    _ => throw Bad($"unknown mouse button '{w[1]}' (left or right)"),
                };
                return new MouseCommand(n, button, Frames(2));
            case "move":
                Count(2, 2, "move DX DY");
                return new MoveCommand(n, Number(1), Number(2));
            case "screenshot":
                return new ScreenshotCommand(n, Rest("screenshot PATH"));
            case "dump":
                return new DumpCommand(n, Rest("dump PATH"));
            case "quit":
                Count(0, 0, "quit");
                return new QuitCommand(n);
            case "until":
                if (w.Length < 3) throw Bad("expected until log TEXT or until text TEXT");
                var kind = w[1].ToLowerInvariant() switch
                {
                    "log" => UntilKind.Log,
                    "text" => UntilKind.Text,
                    _ => throw Bad($"unknown state '{w[1]}' (log or text)"),
                };
                // The text is the rest of the line, blanks and all.
                return new UntilCommand(n, kind, line[(line.IndexOf(w[1], w[0].Length, StringComparison.Ordinal) + w[1].Length)..].Trim());
            default:
                throw Bad($"unknown command '{w[0]}'");
        }
    }
}
