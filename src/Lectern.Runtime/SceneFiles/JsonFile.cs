using System.Text.Json;

namespace Lectern.Runtime;

/// <summary>
/// One parsed scene or template file, with the line of every value so that errors can point into it.
/// Values are keyed by JSON pointer ("/nodes/0/components/1/fieldOfView"). The lines are found only when an error
/// asks for one: mapping them took a fifth of the reading scene's start.
/// </summary>
internal sealed class JsonFile
{
    readonly ReadOnlyMemory<byte> _json;
    Dictionary<string, int>? _lines;

    JsonFile(string name, JsonElement root, ReadOnlyMemory<byte> json)
    {
        Name = name;
        Root = root;
        _json = json;
    }

    /// <summary>The file as errors name it, relative to the asset directory.</summary>
    public string Name { get; }
    public JsonElement Root { get; }

    /// <summary>The line of the value at <paramref name="pointer"/>, or of the nearest enclosing value when that one is not written.</summary>
    public int? LineOf(string pointer)
    {
        var lines = _lines ??= MapLines(_json.Span);
        while (true)
        {
            if (lines.TryGetValue(pointer, out var l)) return l;
            if (pointer.Length == 0) return null;
            pointer = pointer[..pointer.LastIndexOf('/')];
        }
    }

    public static JsonFile Read(string path, string name) => Parse(File.ReadAllBytes(path), name);

    public static JsonFile Parse(byte[] bytes, string name)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            return new JsonFile(name, doc.RootElement.Clone(), json);
        }
        catch (JsonException e)
        {
            int? line = e.LineNumber is { } l ? (int)l + 1 : null;
            throw new SceneFileException(name, null, null, line, "malformed JSON: " + Trim(e.Message), e);
        }
    }

    /// <summary>Pointer segment for a property name (RFC 6901 escapes).</summary>
    public static string Segment(string property) => property.Replace("~", "~0").Replace("/", "~1");

    // The reader's message repeats the position we already print.
    static string Trim(string message)
    {
        foreach (var cut in new[] { " Path:", " LineNumber:" })
        {
            int i = message.IndexOf(cut, StringComparison.Ordinal);
            if (i > 0) message = message[..i];
        }
        return message.TrimEnd(' ', '|', '.');
    }

    static Dictionary<string, int> MapLines(ReadOnlySpan<byte> json)
    {
        var newlines = new List<int>();
        for (int i = 0; i < json.Length; i++) if (json[i] == (byte)'\n') newlines.Add(i);
        int LineAt(long offset)
        {
            int idx = newlines.BinarySearch((int)offset);
            return (idx < 0 ? ~idx : idx) + 1;
        }

        var lines = new Dictionary<string, int>();
        // Each open container: its pointer, the next array index, the current property name.
        var stack = new List<(string pointer, bool array, int index, string? property)>();
        string Current()
        {
            if (stack.Count == 0) return "";
            var top = stack[^1];
            if (top.array)
            {
                stack[^1] = top with { index = top.index + 1 };
                return top.pointer + "/" + top.index;
            }
            return top.pointer + "/" + Segment(top.property ?? "");
        }

        var reader = new Utf8JsonReader(json);
        while (reader.Read())
        {
            int line = LineAt(reader.TokenStartIndex);
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    stack[^1] = stack[^1] with { property = reader.GetString() };
                    lines.TryAdd(stack[^1].pointer + "/" + Segment(stack[^1].property!), line);
                    break;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    var p = Current();
                    lines.TryAdd(p, line);
                    stack.Add((p, reader.TokenType == JsonTokenType.StartArray, 0, null));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    stack.RemoveAt(stack.Count - 1);
                    break;
                default:
                    lines.TryAdd(Current(), line);
                    break;
            }
        }
        return lines;
    }
}
