using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Desktop.Automation;

/// <summary>One line of an automation script, already checked.</summary>
public abstract record ScriptCommand(int Line);

public sealed record WaitCommand(int Line, int Frames) : ScriptCommand(Line);

/// <summary>Holds the view on a point of a node's collider bounds (fractions from the left and from the bottom).</summary>
public sealed record LookCommand(int Line, string Target, float U, float V) : ScriptCommand(Line);

/// <summary>
/// Holds a key for some frames, or, with <paramref name="Until"/>, until that state comes about; <paramref name="With"/>
/// is a key held with it ("LCTRL+Q"), or none.
/// </summary>
public sealed record KeyCommand(int Line, Key Key, int Frames, Key With = Key.None, UntilCommand? Until = null) : ScriptCommand(Line);

public sealed record MouseCommand(int Line, Key Button, int Frames) : ScriptCommand(Line);

public sealed record MoveCommand(int Line, float DX, float DY) : ScriptCommand(Line);

public sealed record ScreenshotCommand(int Line, string Path) : ScriptCommand(Line);

public sealed record DumpCommand(int Line, string Path) : ScriptCommand(Line);

public sealed record QuitCommand(int Line) : ScriptCommand(Line);

/// <summary>What an <c>until</c> line waits for.</summary>
public enum UntilKind
{
    /// <summary>The scene of that name is the one running.</summary>
    Scene,
    /// <summary>A log line holding the text has been written since the wait began.</summary>
    Log,
    /// <summary>A shown label holds the text.</summary>
    Text,
    /// <summary>A node of that name (or at that path) is active.</summary>
    Active,
    /// <summary>No node of that name is active (or the node at that path is not).</summary>
    Inactive,
    /// <summary>The gaze hovers that node and would take a click.</summary>
    Hover,
    /// <summary>The label at the path reads exactly the text.</summary>
    Label,
    /// <summary>The scrollbar at the path stands at the value, within <see cref="UntilCommand.ScrollbarTolerance"/>.</summary>
    Scrollbar,
    /// <summary>The first line the label at the path shows whole on its canvas starts with the text.</summary>
    Top,
    /// <summary>The view is faded dark.</summary>
    Dark,
    /// <summary>No fade is drawn over the view.</summary>
    Clear,
    /// <summary>Every root of the running scene is built, those it marks "later" included.</summary>
    Built,
}

/// <summary>
/// Lets frames pass until a state comes about. <paramref name="Text"/> is what the line names: the scene, the
/// log text, the label text, or the node; a label or scrollbar line names its node by <paramref name="Path"/>.
/// </summary>
public sealed record UntilCommand(int Line, UntilKind Kind, string Text, string Path = "", float Value = 0) : ScriptCommand(Line)
{
    /// <summary>Frames an <c>until</c> waits before the run stops with an error: a minute at 60 frames a second.</summary>
    public const int MaxFrames = 3600;

    /// <summary>How near a scrollbar must come to the value an <c>until scrollbar</c> names.</summary>
    public const float ScrollbarTolerance = 0.001f;

    /// <summary>The condition as the script line puts it.</summary>
    public string Condition => Kind switch
    {
        UntilKind.Dark or UntilKind.Clear or UntilKind.Built => Name,
        UntilKind.Label or UntilKind.Top => $"{Name} {Path} \"{Text}\"",
        UntilKind.Scrollbar => string.Create(CultureInfo.InvariantCulture, $"scrollbar {Path} {Value}"),
        _ => Name + " " + Text,
    };

    string Name => Kind.ToString().ToLowerInvariant();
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
            ["SPACE"] = Key.Space,
            ["ENTER"] = Key.Enter,
            ["ESCAPE"] = Key.Escape,
            ["BACKSPACE"] = Key.Backspace,
            ["LCTRL"] = Key.LeftControl,
            ["UP"] = Key.Up,
            ["DOWN"] = Key.Down,
            ["LEFT"] = Key.Left,
            ["RIGHT"] = Key.Right,
            ["PAGEUP"] = Key.PageUp,
            ["PAGEDOWN"] = Key.PageDown,
            ["F11"] = Key.F11,
            ["PAD_A"] = Key.GamepadSouth,
            ["PAD_B"] = Key.GamepadEast,
            ["PAD_UP"] = Key.GamepadDpadUp,
            ["PAD_DOWN"] = Key.GamepadDpadDown,
            ["PAD_LEFT"] = Key.GamepadDpadLeft,
            ["PAD_RIGHT"] = Key.GamepadDpadRight,
            ["PAD_LB"] = Key.GamepadLeftShoulder,
            ["PAD_RB"] = Key.GamepadRightShoulder,
        };
        for (char c = 'A'; c <= 'Z'; c++) keys[c.ToString()] = Enum.Parse<Key>(c.ToString());
        for (int d = 0; d <= 9; d++) keys["D" + d] = Enum.Parse<Key>("D" + d);
        return keys;
    }

    const string KeyNames = "SPACE, ENTER, ESCAPE, BACKSPACE, LCTRL, UP, DOWN, LEFT, RIGHT, PAGEUP, PAGEDOWN, F11, A-Z, D0-D9,"
        + " PAD_A, PAD_B, PAD_UP, PAD_DOWN, PAD_LEFT, PAD_RIGHT, PAD_LB, PAD_RB; two joined by + are held together";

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
                {
                    // "key SPACE until scrollbar PATH 1" holds the key for as long as a reader would, not a number of frames.
                    UntilCommand? until = null;
                    if (w.Length > 2 && w[2].Equals("until", StringComparison.OrdinalIgnoreCase))
                    {
                        var condition = line[(line.IndexOf(w[2], w[0].Length + w[1].Length, StringComparison.Ordinal))..];
                        until = ParseUntil(condition, condition.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries), n, Bad);
                    }
                    else Count(1, 2, "key NAME [N] or key NAME until CONDITION");
                    // "LCTRL+Q" holds both keys, as a chord is pressed.
                    var names = w[1].Split('+');
                    if (names.Length > 2) throw Bad($"'{w[1]}' holds more than two keys");
                    var keys = new Key[names.Length];
                    for (int i = 0; i < names.Length; i++)
                        if (!Keys.TryGetValue(names[i], out keys[i])) throw Bad($"unknown key '{names[i]}' ({KeyNames})");
                    int frames = until == null ? Frames(2) : UntilCommand.MaxFrames;
                    return keys.Length == 1 ? new KeyCommand(n, keys[0], frames, Until: until) : new KeyCommand(n, keys[1], frames, keys[0], until);
                }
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
                return ParseUntil(line, w, n, Bad);
            default:
                throw Bad($"unknown command '{w[0]}'");
        }
    }

    const string UntilUsage = "until scene NAME | until log TEXT | until text TEXT | until active NAME | until inactive NAME"
        + " | until hover NAME | until label PATH \"TEXT\" | until top PATH \"TEXT\" | until scrollbar PATH VALUE | until dark | until clear | until built";

    /// <summary>"until CONDITION WHAT": what it names is the rest of the line, so it may hold blanks; a label's text is quoted.</summary>
    static UntilCommand ParseUntil(string line, string[] w, int n, Func<string, ScriptException> bad)
    {
        if (w.Length < 2) throw bad($"expected {UntilUsage}");
        var kind = w[1].ToLowerInvariant() switch
        {
            "scene" => UntilKind.Scene,
            "log" => UntilKind.Log,
            "text" => UntilKind.Text,
            "active" => UntilKind.Active,
            "inactive" => UntilKind.Inactive,
            "hover" => UntilKind.Hover,
            "label" => UntilKind.Label,
            "top" => UntilKind.Top,
            "scrollbar" => UntilKind.Scrollbar,
            "dark" => UntilKind.Dark,
            "clear" => UntilKind.Clear,
            "built" => UntilKind.Built,
            _ => throw bad($"unknown condition '{w[1]}' ({UntilUsage})"),
        };
        var rest = line[w[0].Length..].Trim()[w[1].Length..].Trim();
        switch (kind)
        {
            case UntilKind.Dark or UntilKind.Clear or UntilKind.Built:
                if (rest.Length != 0) throw bad($"expected until {w[1].ToLowerInvariant()}");
                return new UntilCommand(n, kind, "");
            case UntilKind.Scrollbar:
                {
                    int blank = rest.LastIndexOf(' ');
                    if (blank <= 0) throw bad("expected until scrollbar PATH VALUE");
                    var number = rest[(blank + 1)..];
                    if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                        throw bad($"'{number}' is not a number");
                    return new UntilCommand(n, kind, "", rest[..blank].Trim(), value);
                }
            case UntilKind.Label or UntilKind.Top:
                {
                    int quote = rest.IndexOf('"');
                    if (quote <= 0 || rest.Length < quote + 2 || rest[^1] != '"') throw bad($"expected until {w[1].ToLowerInvariant()} PATH \"TEXT\"");
                    return new UntilCommand(n, kind, rest[(quote + 1)..^1], rest[..quote].Trim());
                }
            default:
                if (rest.Length == 0) throw bad($"expected until {w[1].ToLowerInvariant()} {(kind is UntilKind.Log or UntilKind.Text ? "TEXT" : "NAME")}");
                return new UntilCommand(n, kind, rest);
        }
    }
}
