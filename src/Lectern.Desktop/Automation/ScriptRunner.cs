using System.Globalization;
using System.Numerics;
using GazeInput;
using Lectern.Desktop.Input;
using Lectern.Runtime;

namespace Lectern.Desktop.Automation;

/// <summary>What a script asks of the frame it just ran.</summary>
public readonly record struct ScriptStep(bool Quit, string? ScreenshotPath, string? DumpPath);

/// <summary>
/// Runs an automation script one frame at a time. Each command takes one frame, except <c>wait N</c>,
/// <c>key NAME N</c> and <c>mouse BUTTON N</c>, which take N, and <c>until</c> and <c>key NAME until</c>, which take
/// the frames until their state comes about (none when it holds already). A <c>look</c> holds the view on its
/// point until the next <c>look</c> or <c>move</c>, re-aimed before the frame and again after the
/// frame's updates, so whatever turns the camera meanwhile cannot pull the view off it.
/// </summary>
public sealed class ScriptRunner(IReadOnlyList<ScriptCommand> commands, string file)
{
    int _next;
    ScriptCommand? _current;
    int _framesLeft;
    LookCommand? _held;
    LogWatch? _watch;

    /// <summary>Whether every command has run.</summary>
    public bool Finished => _current == null && _next >= commands.Count;

    /// <summary>Takes this frame's share of the script into <paramref name="device"/>; throws <see cref="ScriptException"/> for a missing node or a state never reached.</summary>
    public ScriptStep BeforeFrame(DeviceState device, Scene scene)
    {
        while (true)
        {
            if (_current == null || _framesLeft <= 0)
            {
                if (_next >= commands.Count) { _current = null; return default; }
                _current = commands[_next++];
                _framesLeft = _current switch
                {
                    WaitCommand w => w.Frames,
                    KeyCommand k => k.Frames,
                    MouseCommand m => m.Frames,
                    UntilCommand => UntilCommand.MaxFrames,
                    _ => 1,
                };
                if (_current is QuitCommand) return new ScriptStep(true, null, null);
                if (_current is LookCommand look)
                {
                    // A missing node or collider stops the run here, naming the line.
                    Aim(look, scene, strict: true);
                    _held = look;
                }
                if (_current is MoveCommand) _held = null;
                if (Awaited(_current) is { Kind: UntilKind.Log } u) Watch(u.Text, scene);
            }
            // A state already reached ends the wait at once, and the next command takes this frame.
            if (Awaited(_current) is not { } until || !Reached(until, scene)) break;
            _current = null;
        }

        var step = default(ScriptStep);
        switch (_current)
        {
            case KeyCommand k:
                device.Held.Add(k.Key);
                if (k.With != Key.None) device.Held.Add(k.With);
                break;
            case MouseCommand m: device.Held.Add(m.Button); break;
            case MoveCommand mv: device.MouseDelta += new Vector2(mv.DX, mv.DY); break;
            case ScreenshotCommand s: step = step with { ScreenshotPath = s.Path }; break;
            case DumpCommand d: step = step with { DumpPath = d.Path }; break;
        }
        _framesLeft--;
        if (Awaited(_current) is { } timedOut && _framesLeft <= 0)
        {
            StopWatching();
            var seen = Seen(timedOut, scene) is { } why ? "; " + why : "";
            throw new ScriptException($"{file}:{timedOut.Line}: 'until {timedOut.Condition}' did not come about within {UntilCommand.MaxFrames} frames{seen}");
        }
        if (_framesLeft <= 0) _current = null;
        return step;
    }

    /// <summary>The state a command waits for: an <c>until</c>'s own, or the one a key is held until.</summary>
    static UntilCommand? Awaited(ScriptCommand? c) => c switch
    {
        UntilCommand u => u,
        KeyCommand { Until: { } u } => u,
        _ => null,
    };

    /// <summary>Darker than this, the view counts as dark.</summary>
    const float DarkAlpha = 0.9f;

    static Node? Find(Scene scene, string target) =>
        target.Contains('/') ? scene.FindByPath(target) : scene.FindActive(target);

    bool Reached(UntilCommand u, Scene scene)
    {
        bool reached = u.Kind switch
        {
            UntilKind.Scene => scene.Name == u.Text,
            UntilKind.Log => _watch?.Seen == true,
            UntilKind.Text => scene.FindAll<TextLabel>().Any(l => l.IsActiveAndEnabled && l.text.Contains(u.Text, StringComparison.Ordinal)),
            UntilKind.Active => Find(scene, u.Text) is { ActiveInHierarchy: true },
            UntilKind.Inactive => Find(scene, u.Text) is not { ActiveInHierarchy: true },
            // Hovered, and the gaze would take a click now: no click of its own is running or just made.
            UntilKind.Hover => VREventSystem.GetCurrent() is { IsDestroyed: false, TakesClicks: true } gaze
                && gaze.HoveredItem is { } item && item.Node == Find(scene, u.Text),
            UntilKind.Label => scene.FindByPath(u.Path)?.Get<TextLabel>()?.text == u.Text,
            UntilKind.Scrollbar => scene.FindByPath(u.Path)?.Get<Scrollbar>() is { } bar && MathF.Abs(bar.value - u.Value) <= UntilCommand.ScrollbarTolerance,
            UntilKind.Top => TopLine(scene, u.Path)?.StartsWith(u.Text, StringComparison.Ordinal) == true,
            UntilKind.Dark => Camera.MainOf(scene)?.Node.Get<ViewFade>() is { IsDrawing: true, Alpha: >= DarkAlpha },
            UntilKind.Clear => Camera.MainOf(scene) is { } main && main.Node.Get<ViewFade>() is not { IsDrawing: true },
            UntilKind.Built => scene.IsBuilt,
            _ => false,
        };
        if (reached) StopWatching();
        return reached;
    }

    /// <summary>What stood in the way, for the message of a wait that gave up; null where the condition says it all.</summary>
    static string? Seen(UntilCommand u, Scene scene) => u.Kind switch
    {
        UntilKind.Scene => $"the scene is '{scene.Name}'",
        UntilKind.Inactive => "it is still active",
        UntilKind.Hover => VREventSystem.GetCurrent()?.HoveredItem is { } item ? $"the gaze hovers '{item.Node.Path}'" : "the gaze hovers nothing",
        UntilKind.Label => scene.FindByPath(u.Path)?.Get<TextLabel>() is { } label ? $"it reads \"{label.text}\"" : "there is no such label",
        UntilKind.Scrollbar => scene.FindByPath(u.Path)?.Get<Scrollbar>() is { } bar
            ? string.Create(CultureInfo.InvariantCulture, $"it stands at {bar.value}") : "there is no such scrollbar",
        UntilKind.Top => TopLine(scene, u.Path) is { } top ? $"its top line reads \"{top}\"" : "it shows no line whole",
        _ => null,
    };

    /// <summary>The first line the label at <paramref name="path"/> shows whole on its canvas (under a mask, in view), or null.</summary>
    static string? TopLine(Scene scene, string path)
    {
        if (scene.FindByPath(path)?.Get<TextLabel>() is not { } label) return null;
        var canvas = label.Node.Parent is { } p ? FindCanvas(p) ?? label.Node.Get<Canvas>() : label.Node.Get<Canvas>();
        if (canvas == null) return null;
        foreach (var item in canvas.DrawList)
            if (item is DrawText t && ReferenceEquals(t.Label, label) && (t.Clip is not { } clip || t.Position.Y >= clip.Y - 0.5f))
                return t.Text;
        return null;
    }

    static Canvas? FindCanvas(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Get<Canvas>() is { } c) return c;
        return null;
    }

    void Watch(string text, Scene scene)
    {
        StopWatching();
        _watch = new LogWatch(text, scene.Services?.LogSinks ?? throw new InvalidOperationException($"scene '{scene.Name}' runs in no runtime"));
    }

    void StopWatching()
    {
        _watch?.Dispose();
        _watch = null;
    }

    /// <summary>Notes whether a log line holding a text has been written since it was made.</summary>
    sealed class LogWatch : ILogSink, IDisposable
    {
        readonly string _text;
        readonly LogSinks _sinks;
        volatile bool _seen;

        public LogWatch(string text, LogSinks sinks)
        {
            _text = text;
            _sinks = sinks;
            _sinks.Add(this);
        }

        public bool Seen => _seen;

        public void Write(LogLine line)
        {
            if (line.Text.Contains(_text, StringComparison.Ordinal)) _seen = true;
        }

        public void Dispose() => _sinks.Remove(this);
    }

    /// <summary>Re-aims the held view, if any; a node gone since the look leaves the view where it is.</summary>
    public void HoldView(Scene scene)
    {
        if (_held != null) Aim(_held, scene, strict: false);
    }

    void Aim(LookCommand look, Scene scene, bool strict)
    {
        ScriptException Fail(string what) => new($"{file}:{look.Line}: {what}");
        var camera = Camera.MainOf(scene);
        if (camera == null) { if (strict) throw Fail("the scene has no active camera tagged \"MainCamera\""); return; }
        var node = Find(scene, look.Target);
        if (node == null || !node.ActiveInHierarchy)
        {
            if (strict) throw Fail($"no active node {(look.Target.Contains('/') ? "at path" : "named")} '{look.Target}'");
            return;
        }
        var collider = node.Get<Collider>() ?? node.GetInSubtree<Collider>();
        if (collider == null) { if (strict) throw Fail($"node '{look.Target}' has no collider to look at"); return; }
        var eye = camera.Transform.Position;
        var target = PointOnBounds(collider.WorldBounds, eye, look.U, look.V);
        camera.Transform.LookAt(target);
    }

    /// <summary>
    /// The point at fractions (u, v) of a box as seen from <paramref name="eye"/>: u runs from the box's
    /// left edge to its right edge across the line of sight, v from its bottom to its top.
    /// </summary>
    public static Vector3 PointOnBounds(Bounds bounds, Vector3 eye, float u, float v)
    {
        var c = bounds.Center;
        var sight = c - eye;
        sight.Y = 0;
        var right = sight.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, sight));
        float lo = float.MaxValue, hi = float.MinValue;
        var e = bounds.Extents;
        for (int i = 0; i < 8; i++)
        {
            var corner = c + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            float d = Vector3.Dot(corner - c, right);
            lo = Math.Min(lo, d); hi = Math.Max(hi, d);
        }
        float across = lo + (hi - lo) * u;
        float up = -e.Y + 2 * e.Y * v;
        return c + right * across + Vector3.UnitY * up;
    }
}
