using System.Text.Encodings.Web;
using System.Text.Json;
using Lectern.Runtime;

namespace Lectern.Desktop.Automation;

/// <summary>
/// The state dump of an automation run: one JSON object with the keys "scene", "labels" (path, text, colour
/// as "#RRGGBBAA", the lines it shows, and what it draws besides its text: "backgrounds" and "marks" with the
/// characters they stand at), "scrollbars", "toggles", "sliders", "rayHit", "settings", "nodes" (path,
/// world position, whether active, and the type names of any switched-off components as "disabled"), "fade",
/// "audio" and "log", in that order.
/// </summary>
public static class StateDump
{
    public static void Write(string path, World runtime)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        // Texts stay as they read ("doesn’t", "Jehová"), not as \u escapes, so a dump can be searched by eye or grep.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Write(w, runtime);
    }

    /// <summary>A label's backgrounds and marks, each with the characters it stands at and the text there; nothing when it has none.</summary>
    static void WriteDecorations(Utf8JsonWriter w, TextLabel l)
    {
        var d = l.Decorations;
        if (d.Backgrounds.Count == 0 && d.Marks.Count == 0) return;
        w.WriteStartArray("backgrounds");
        foreach (var b in d.Backgrounds)
        {
            w.WriteStartObject();
            w.WriteNumber("start", b.Start);
            w.WriteNumber("end", b.End);
            w.WriteString("color", Hex(b.Color));
            w.WriteBoolean("underline", b.Underline);
            w.WriteString("text", l.text[Math.Clamp(b.Start, 0, l.text.Length)..Math.Clamp(b.End, 0, l.text.Length)]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("marks");
        foreach (var m in d.Marks)
        {
            w.WriteStartObject();
            w.WriteNumber("after", m.After);
            w.WriteString("glyph", m.Glyph);
            w.WriteString("color", Hex(m.Color));
            // The words the mark follows: the verse's number.
            int from = Math.Max(0, l.text.LastIndexOf('\n', Math.Clamp(m.After - 1, 0, Math.Max(0, l.text.Length - 1))) + 1);
            w.WriteString("before", l.text[from..Math.Clamp(m.After, from, l.text.Length)]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    public static void Write(Utf8JsonWriter w, World runtime)
    {
        var scene = runtime.Scene;
        w.WriteStartObject();
        w.WriteString("scene", scene.Name);

        // The lines each label has on its canvas: under a mask, only those in view.
        var shown = scene.FindAll<Canvas>().Where(c => c.Alpha > 0).SelectMany(c => c.DrawList).OfType<DrawText>().Where(t => t.Label != null)
            .ToLookup(t => t.Label!, ReferenceEqualityComparer.Instance);
        w.WriteStartArray("labels");
        foreach (var l in scene.FindAll<TextLabel>().Where(c => c.IsActiveAndEnabled))
        {
            w.WriteStartObject();
            w.WriteString("path", l.Node.Path);
            w.WriteString("text", l.text);
            w.WriteString("color", Hex(l.color));
            // The colour drawn, in the canvas's colour scheme (a theme), where the label draws a line.
            if (shown[l].FirstOrDefault() is DrawText first) w.WriteString("drawn", Hex(first.Color));
            w.WriteStartArray("shown");
            foreach (var line in shown[l]) w.WriteStringValue(line.Text);
            w.WriteEndArray();
            WriteDecorations(w, l);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("scrollbars");
        foreach (var s in scene.FindAll<Scrollbar>().Where(c => c.IsActiveAndEnabled))
        {
            w.WriteStartObject();
            w.WriteString("path", s.Node.Path);
            w.WriteNumber("value", s.value);
            w.WriteNumber("size", s.size);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("toggles");
        foreach (var t in scene.FindAll<Toggle>().Where(c => c.IsActiveAndEnabled))
        {
            w.WriteStartObject();
            w.WriteString("path", t.Node.Path);
            w.WriteBoolean("isOn", t.isOn);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("sliders");
        foreach (var s in scene.FindAll<Slider>().Where(c => c.IsActiveAndEnabled))
        {
            w.WriteStartObject();
            w.WriteString("path", s.Node.Path);
            w.WriteNumber("value", s.value);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        var hit = ViewRayHit(runtime);
        if (hit == null) w.WriteNull("rayHit"); else w.WriteString("rayHit", hit);

        w.WriteStartObject("settings");
        foreach (var (k, v) in runtime.Settings.All) w.WriteNumber(k, v);
        w.WriteEndObject();

        // Every node, inactive ones too, so a check can see where things stand and whether they have appeared.
        w.WriteStartArray("nodes");
        foreach (var n in scene.AllNodes())
        {
            w.WriteStartObject();
            w.WriteString("path", n.Path);
            var p = n.Transform.Position;
            w.WriteStartArray("position");
            w.WriteNumberValue(p.X); w.WriteNumberValue(p.Y); w.WriteNumberValue(p.Z);
            w.WriteEndArray();
            w.WriteBoolean("active", n.ActiveInHierarchy);
            // Switched-off components, so a check can see input paused (a gaze system or mouse look turned off).
            var off = n.Components.Where(c => !c.IsDestroyed && !c.Enabled).ToList();
            if (off.Count > 0)
            {
                w.WriteStartArray("disabled");
                foreach (var c in off) w.WriteStringValue(c.GetType().Name);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();

        // The main camera's view fade: how dark the view is, and whether a fade is running.
        if (Camera.MainOf(runtime.Scene)?.Node.Get<ViewFade>() is { } fade)
        {
            w.WriteStartObject("fade");
            w.WriteNumber("alpha", fade.IsDrawing ? fade.Alpha : 0);
            w.WriteBoolean("drawing", fade.IsDrawing);
            w.WriteEndObject();
        }
        else w.WriteNull("fade");

        // What the reader hears: every audio source with a clip, its loudness and whether it plays.
        w.WriteStartArray("audio");
        foreach (var a in scene.FindAll<AudioSource>().Where(a => a.IsActiveAndEnabled && a.clip != null))
        {
            w.WriteStartObject();
            w.WriteString("path", a.Node.Path);
            w.WriteNumber("volume", a.OutputVolume);
            w.WriteBoolean("playing", a.isPlaying);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("log");
        foreach (var line in runtime.LogSinks.Recent) w.WriteStringValue(line.ToString());
        w.WriteEndArray();

        w.WriteEndObject();
    }

    static string Hex(Color c)
    {
        static int B(float v) => (int)Math.Clamp(MathF.Round(v * 255), 0, 255);
        return $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }

    /// <summary>The path of the node whose collider the main camera's view ray hits first, or null.</summary>
    public static string? ViewRayHit(World runtime)
    {
        var camera = Camera.MainOf(runtime.Scene);
        if (camera == null) return null;
        var ray = new Ray(camera.Transform.Position, camera.Transform.Forward);
        return runtime.Physics.Raycast(ray, out var hit) ? hit.Node.Path : null;
    }
}
