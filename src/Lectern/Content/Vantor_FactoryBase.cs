using System.Collections;
using System.Globalization;
using System.Text;
using Lectern.Runtime;

namespace Lectern.Content;

/// <summary>The message kinds of products. Product lists carry kind words instead; nothing reads these.</summary>
public enum Vantor_Messages { OBJECT3D = 0, OBJECT3D_INTERACTIVE = 1, TEXT = 2, IMAGE = 3, VIDEO = 4 }

/// <summary>
/// The content factory: when created, it reads the product list named after the loaded scene from the asset
/// directory and builds one product per line from the templates registered under the lines' names. The class also
/// carries the reading and writing of the product-list format.
/// </summary>
public sealed class Vantor_FactoryBase : Component
{
    public List<Template?> Templates = new();
    /// <summary>The current runtime's factory created most recently.</summary>
    public static Vantor_FactoryBase? instance
    {
        get => Services.CurrentOrNull?.Find<Vantor_FactoryBase>();
        set => (value?.Node?.Scene?.Services ?? Services.CurrentOrNull)?.Register(value);
    }
    public bool manufactureOnAwake = true;
    /// <summary>Whether built products are present but not drawn (a product may refuse).</summary>
    public bool DisableRenderers = true;

    /// <summary>
    /// Template name to template, filled by every factory as it is created and never emptied, so templates of
    /// earlier scenes stay available. There is one map for the program; each runtime keeps its own, so that two
    /// runtimes in one process (tests run side by side) never see each other's templates.
    /// </summary>
    public static Dictionary<string, Template> TemplateLookup => Services.Current.Shared<TemplateMap>();

    /// <summary>This factory's runtime's template map.</summary>
    Dictionary<string, Template> RuntimeTemplates => Services.Shared<TemplateMap>();

    /// <summary>The runtime's one template map.</summary>
    sealed class TemplateMap() : Dictionary<string, Template>(StringComparer.Ordinal);

    /// <summary>Whether the build is still running (waiting for the list or placing products).</summary>
    public bool Manufacturing { get; private set; }

    /// <summary>Products placed by this factory's build so far.</summary>
    public int ProductsBuilt { get; private set; }

    /// <summary>The product list this factory reads: the asset directory, "/", the loaded scene's name, ".csv".</summary>
    public string ListFile => World.AssetDirectory + "/" + (Node.Scene?.Name ?? "") + ".csv";

    protected override void OnCreated()
    {
        instance = this;
        foreach (var template in Templates)
            if (template != null) RuntimeTemplates[template.NodeName] = template;
        if (manufactureOnAwake) StartRoutine(Manufacture());
    }

    IEnumerator Manufacture()
    {
        Manufacturing = true;
        try
        {
            var file = ListFile;
            Both($"Load CSV: {file} {(File.Exists(file) ? "True" : "False")}");
            var request = WebRequest.Get(UrlOf(file), World.AssetDirectory);
            while (!request.IsDone) yield return null;
            if (request.Error != null)
            {
                Both("Load CSV Error: " + request.Error);
                // The scene goes on without its products; the reader's log says which list is missing, in one line.
                Log.Error($"Product list {file} cannot be read ({request.Error}); no product was built", Node);
            }

            List<string[]> rows;
            var text = request.Error == null ? request.Text : "";
            Log.Info("Processing CSV: " + text);
            try { rows = GetCSVEntries(text, 0); }
            catch (ProductLineException e)
            {
                // A line that cannot be split is found before any product is built.
                Log.Error($"{e.Describe(file)}; no product was built", Node);
                yield break;
            }
            Both($"Got CSV: {file} {rows.Count}");
            Build(rows, file);
        }
        finally { Manufacturing = false; }
    }

    /// <summary>Places one product per row, in order; the first row that fails stops the build and is logged with its file and row.</summary>
    void Build(List<string[]> rows, string file)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            try { BuildRow(rows[i]); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var problem = e as ProductLineException ?? (e is IndexOutOfRangeException or ArgumentOutOfRangeException
                    ? new ProductLineException(null, $"the row has too few values ({rows[i].Length} given)")
                    : new ProductLineException(null, $"{e.GetType().Name}: {e.Message}"));
                Log.Error($"{problem.AtRow(i + 1).Describe(file)}; the build stops here, {ProductsBuilt} products built", Node);
                return;
            }
            ProductsBuilt++;
        }
    }

    void BuildRow(string[] row)
    {
        var name = row[0];
        Log.Info("Manufacturing: " + name);
        if (!RuntimeTemplates.TryGetValue(name, out var template))
            throw new ProductLineException(0, $"no template named '{name}' is registered{Suggest(name, RuntimeTemplates.Keys)}");
        var copy = template.Instantiate(Scenes.Current) ?? throw new ProductLineException(0, $"template '{name}' gave no node");
        var product = copy.Get<Vantor_ProductBase>()
            ?? throw new ProductLineException(0, $"template '{name}' has no product component (Vantor_ProductBase or one of its kinds)");
        product.Configure(row.ToList());
        if (DisableRenderers && !product.ignoreDisableRenderers)
            foreach (var r in copy.GetAllInSubtree<MeshRenderer>(includeInactive: true)) r.Enabled = false;
    }

    /// <summary>A path as a file URL: its own percent signs are escaped, so that a folder named "a%20b" is not read as "a b".</summary>
    static string UrlOf(string file) => file.Contains("://", StringComparison.Ordinal) ? file : "file://" + file.Replace("%", "%25", StringComparison.Ordinal);

    void Both(string line)
    {
        Log.Info(line);
        Log.Remote(line);
    }

    static string Suggest(string name, IEnumerable<string> known)
    {
        var close = known.Where(k => k.Equals(name, StringComparison.OrdinalIgnoreCase) || k.StartsWith(name, StringComparison.OrdinalIgnoreCase)
            || name.StartsWith(k, StringComparison.OrdinalIgnoreCase)).Take(1).ToList();
        if (close.Count > 0) return $" (did you mean '{close[0]}'?)";
        var all = known.Order(StringComparer.Ordinal).ToList();
        return all.Count == 0 ? "; this scene's factory registers no templates" : $"; registered: {string.Join(", ", all)}";
    }

    // ---- The product-list format ----

    /// <summary>The rows of a product list, after skipping <paramref name="header_rows"/> lines; a line that cannot be split throws, naming its row.</summary>
    public static List<string[]> GetCSVEntries(string text, int header_rows)
    {
        // A list saved by a spreadsheet may begin with a byte-order mark; it is no part of the first product's name.
        if (text.StartsWith('\uFEFF')) text = text[1..];
        var lines = Lines(text);
        var rows = new List<string[]>(Math.Max(0, lines.Count - header_rows));
        for (int i = header_rows; i < lines.Count; i++)
        {
            try
            {
                var row = ParseCsvRow(lines[i], out var open);
                // Dropping the open value would shift every value after it: the row is refused with where it opens.
                if (open >= 0) throw new ProductLineException(open, "a quoted value is never closed; end it with a quote (\")");
                rows.Add(row);
            }
            catch (ProductLineException e) { throw e.AtRow(i + 1); }
        }
        return rows;
    }

    /// <summary>Lines end at a line feed, a carriage return and line feed, or a carriage return; the last needs no end.</summary>
    static List<string> Lines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            lines.Add(text[start..i]);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        if (start < text.Length) lines.Add(text[start..]);
        return lines;
    }

    const char Quote = '"';

    /// <summary>
    /// Splits one line at every comma, trims each piece, then joins pieces back into quoted values. The quoting
    /// is the format's own and deliberately simple: doubled quotes are kept as written, blanks beside a comma
    /// inside quotes are lost, and a value still open at the end of the line is dropped.
    /// </summary>
    public static string[] ParseCsvRow(string r) => ParseCsvRow(r, out _);

    /// <summary>The row's values, and with <paramref name="open"/> the column of a value still open at the end (or -1).</summary>
    static string[] ParseCsvRow(string r, out int open)
    {
        var values = new List<string>();
        bool inside = false;
        string acc = "";
        var pieces = r.Split(',');
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i].Trim();
            if (!inside)
            {
                bool starts = p.StartsWith(Quote), ends = p.EndsWith(Quote);
                bool endsTwo = p.EndsWith("\"\"", StringComparison.Ordinal), endsThree = p.EndsWith("\"\"\"", StringComparison.Ordinal);
                if (starts && ends && (!endsTwo || endsThree || p == "\"\""))
                {
                    if (p.Length == 1)
                        throw new ProductLineException(values.Count, "a lone quote (\") outside a quoted value; quote the whole value, as in \"a,b\"");
                    values.Add(p[1..^1]);
                }
                else if (starts && endsTwo && !endsThree && p.Length > 2) { inside = true; acc = p; }
                else if (starts && !ends) { inside = true; acc = p[1..]; }
                else values.Add(p);
            }
            else if (p.EndsWith(Quote))
            {
                values.Add(acc + "," + p[..^1]);
                inside = false;
                acc = "";
            }
            else acc = acc + "," + p;
        }
        open = inside ? values.Count : -1;
        return values.ToArray();
    }

    /// <summary>"CSV:" and, for each value, a comma and the value, unquoted.</summary>
    public static string PrintCSV(string[] csv_line)
    {
        var sb = new StringBuilder("CSV:");
        foreach (var v in csv_line) sb.Append(',').Append(v);
        return sb.ToString();
    }

    /// <summary>Empties the file if it exists; never creates it.</summary>
    public static void ClearFile(string filename)
    {
        if (File.Exists(filename)) new FileStream(filename, FileMode.Truncate, FileAccess.Write).Dispose();
    }

    static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Appends <paramref name="row"/> and a line feed, creating the file if need be.</summary>
    public static void AppendCSVEntries(string filename, string row) => File.AppendAllText(filename, row + "\n", Utf8NoMark);

    public static string ArrayToCSVline(string[] entries)
    {
        var line = "";
        foreach (var e in entries) line = AddCSVariable(line, e);
        return line;
    }

    /// <summary>
    /// <paramref name="line"/> with one more field. A value holding a comma is quoted (inner quotes are not doubled);
    /// an empty first field is written as a space, so the line still begins with a character.
    /// </summary>
    public static string AddCSVariable(string line, string variable)
    {
        if (variable.Contains(',')) variable = Quote + variable + Quote;
        if (line.Length != 0) return line + "," + variable;
        return variable.Length == 0 ? " " : variable;
    }

    // Numbers are written and read in the invariant culture, so a list made on one machine reads the same on any.

    /// <summary>A float in general form with up to seven significant digits ("1.5", "0", "1E-07").</summary>
    public static string FormatNumber(float value) => (value == 0 ? 0f : value).ToString("G7", CultureInfo.InvariantCulture); // never "-0"

    public static string FormatInteger(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static bool TryParseNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryParseInteger(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
