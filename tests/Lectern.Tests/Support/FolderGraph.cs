using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace Lectern.Tests.Support;

/// <summary>
/// Which folder of a project uses which. Each type belongs to the folder of the file that declares it; a folder
/// uses another when one of its types names one of the other's anywhere the compiled code does: base types,
/// attributes, member types, signatures and method bodies (so a call inside a method counts as much as a field).
/// </summary>
public sealed partial class FolderGraph
{
    /// <summary>Folder ("." for the project's own root, "Interaction/Settings") by full type name.</summary>
    readonly Dictionary<string, string> _folderOf;

    /// <summary>Using folder → used folder → the type pairs that make the use, "User -> Used".</summary>
    readonly Dictionary<string, Dictionary<string, SortedSet<string>>> _uses = new();

    FolderGraph(Dictionary<string, string> folderOf) => _folderOf = folderOf;

    /// <summary>The graph of <paramref name="assembly"/>, built from the sources under <paramref name="sourceRoot"/>.</summary>
    /// <param name="usesCountFor">Types whose own uses count for another folder than their file's (what they are used by does not change).</param>
    public static FolderGraph Of(Assembly assembly, string sourceRoot, IReadOnlyDictionary<Type, string>? usesCountFor = null)
    {
        var graph = new FolderGraph(DeclaredTypes(sourceRoot));
        foreach (var type in assembly.GetTypes())
        {
            if ((usesCountFor?.GetValueOrDefault(Outermost(type)) ?? graph.FolderOf(type)) is not { } from) continue;
            foreach (var used in References(type))
                if (graph.FolderOf(used) is { } to && to != from)
                    graph.Add(from, to, $"{Outermost(type).Name} -> {Outermost(used).Name}");
        }
        return graph;
    }

    /// <summary>The folders that <paramref name="folder"/> uses.</summary>
    public IEnumerable<string> UsedBy(string folder) => _uses.TryGetValue(folder, out var to) ? to.Keys : [];

    /// <summary>The type pairs ("User -> Used") that make <paramref name="folder"/> use <paramref name="used"/>.</summary>
    public IEnumerable<string> WhyUses(string folder, string used) =>
        _uses.TryGetValue(folder, out var to) && to.TryGetValue(used, out var why) ? why : [];

    /// <summary>
    /// Groups of folders that use each other, directly or round a loop, after <paramref name="group"/> maps each
    /// folder to the unit compared (the folder itself, or its subsystem); each with the type pairs that close it.
    /// </summary>
    public IReadOnlyList<string> Loops(Func<string, string> group)
    {
        // Edges are rebuilt between groups, so several folder edges may merge into one whose
        // reasons are the union of theirs. With a rule that keeps the first path segment, a use
        // between "Interaction" and "Interaction/Settings" has the same group at both ends and is
        // dropped.
        var edges = new Dictionary<string, Dictionary<string, SortedSet<string>>>();
        foreach (var (from, tos) in _uses)
            foreach (var (to, why) in tos)
            {
                var (a, b) = (group(from), group(to));
                if (a == b) continue;
                if (!edges.TryGetValue(a, out var row)) edges[a] = row = new();
                if (!row.TryGetValue(b, out var set)) row[b] = set = new(StringComparer.Ordinal);
                set.UnionWith(why);
            }
        // Edges from a group to itself are already gone, so a component of one cannot be a loop.
        // The ordinal sorting keeps the text the same from run to run, as in "A, B: A uses B (X ->
        // Y); B uses A (Y -> X)".
        return StronglyConnected(edges)
            .Where(c => c.Count > 1)
            .Select(c => string.Join(", ", c.Order(StringComparer.Ordinal)) + ": " + string.Join("; ",
                from a in c.Order(StringComparer.Ordinal)
                from b in c.Order(StringComparer.Ordinal)
                where edges.TryGetValue(a, out var row) && row.ContainsKey(b)
                select $"{a} uses {b} ({string.Join(", ", edges[a][b])})"))
            .ToList();
    }

    void Add(string from, string to, string why)
    {
        // Rows are made on first use, so a folder that uses no other has no entry at all. The
        // sorted set keeps one copy of a pair that many references repeat.
        if (!_uses.TryGetValue(from, out var row)) _uses[from] = row = new();
        if (!row.TryGetValue(to, out var set)) row[to] = set = new(StringComparer.Ordinal);
        set.Add(why);
    }

    /// <summary>
    /// The key must be spelled exactly as DeclaredTypes spells it. A type in the global namespace
    /// has a null Namespace, which gives ".Name", the same as the empty namespace does there.
    /// </summary>
    string? FolderOf(Type type)
    {
        var top = Outermost(type);
        return _folderOf.GetValueOrDefault($"{top.Namespace}.{StripArity(top.Name)}");
    }

    static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// Reflection writes a generic type's name with its parameter count, as in "List`1", where the
    /// source says only "List". Types that differ only in that count therefore share one key.
    /// </summary>
    static string StripArity(string name) => name.IndexOf('`') is var i and >= 0 ? name[..i] : name;

    /// <summary>
    /// Multiline lets ^ match at each line start, so using lines may come before the namespace. The
    /// semicolon is part of the pattern, so it matches the file-scoped form.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>A type declared at the top of a file: no indentation, after its modifiers.</summary>
    [GeneratedRegex(@"^(?:(?:public|internal|sealed|abstract|static|partial|readonly|file)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(\w+)|^(?:(?:public|internal)\s+)?delegate\s+[^\s(]+\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>
    /// Maps "Namespace.Type" to a folder written with forward slashes. When a key turns up in more
    /// than one file, as with a partial type, the file enumerated last decides the folder.
    /// </summary>
    static Dictionary<string, string> DeclaredTypes(string sourceRoot)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sourceRoot, file).Replace(Path.DirectorySeparatorChar, '/');
            // The build's own output folders are skipped only directly under the source root. The
            // separators are already normalised, so the prefixes match on Windows too.
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            var ns = NamespaceLine().Match(text) is { Success: true } m ? m.Groups[1].Value : "";
            // GetDirectoryName may bring back the platform's separator, hence the second
            // replacement. "Interaction/Settings/X.cs" gives "Interaction/Settings", and a file in
            // the root gives ".".
            var folder = Path.GetDirectoryName(relative) is { Length: > 0 } d ? d.Replace(Path.DirectorySeparatorChar, '/') : ".";
            foreach (Match t in TopLevelType().Matches(text))
                map[$"{ns}.{(t.Groups[1].Success ? t.Groups[1].Value : t.Groups[2].Value)}"] = folder;
        }
        return map;
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so they are not
    /// charged to the derived type's folder.
    /// </summary>
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type that <paramref name="type"/>'s own declaration and code name.</summary>
    static HashSet<Type> References(Type type)
    {
        var found = new HashSet<Type>();
        void Note(Type? t)
        {
            if (t == null) return;
            // Arrays, pointers and by-ref types are unwrapped to what they hold before anything is
            // recorded.
            if (t.HasElementType) { Note(t.GetElementType()); return; }
            // The found set also ends the recursion: a type that was already noted is not opened
            // again, even if its generic arguments lead back to it.
            if (t.IsGenericParameter || !found.Add(t)) return;
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Note(a);
        }

        Note(type.BaseType);
        foreach (var i in type.GetInterfaces()) Note(i);
        NoteAttributes(type.CustomAttributes, Note);
        foreach (var f in type.GetFields(Declared)) { Note(f.FieldType); NoteAttributes(f.CustomAttributes, Note); }
        foreach (var p in type.GetProperties(Declared)) Note(p.PropertyType);
        foreach (var e in type.GetEvents(Declared)) Note(e.EventHandlerType);
        // Property and event accessors come back as methods, and field initialisers are compiled
        // into constructors, static ones included, so this loop reads their code as well.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Note(mi.ReturnType);
            foreach (var p in m.GetParameters()) Note(p.ParameterType);
            foreach (var used in BodyReferences(m)) Note(used);
        }
        return found;
    }

    static void NoteAttributes(IEnumerable<CustomAttributeData> attributes, Action<Type?> note)
    {
        foreach (var a in attributes)
        {
            note(a.AttributeType);
            foreach (var arg in a.ConstructorArguments) if (arg.Value is Type t) note(t);
        }
    }

    /// <summary>
    /// Keyed by the opcode's signed 16-bit value, the form BodyReferences computes. Two-byte
    /// opcodes start with 0xFE and so have negative keys.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types that the instructions of <paramref name="method"/> name: calls, fields, casts, typeof.</summary>
    static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        // Abstract and extern methods have no IL body and yield nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        // Tokens inside generic code may refer to type parameters, and ResolveMember needs these
        // arguments to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            // The bytes FE 01 become 0xFE01 and move i by two; any other first byte is a whole
            // opcode and moves it by one.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // The operand's length in bytes must be exact, or the next read would start in the
            // middle of an instruction. A switch holds a four-byte count and then four bytes per
            // target, so three targets take 16.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
            {
                MemberInfo? member = null;
                // A token that cannot be resolved leaves member null, which matches no case below,
                // and the walk goes on with the next instruction.
                try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase m:
                        if (m.DeclaringType != null) yield return m.DeclaringType;
                        if (m is MethodInfo mi) yield return mi.ReturnType;
                        if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
                        foreach (var p in m.GetParameters()) yield return p.ParameterType;
                        break;
                }
            }
            i += size;
        }
    }

    /// <summary>Tarjan's strongly connected components.</summary>
    static List<List<string>> StronglyConnected(Dictionary<string, Dictionary<string, SortedSet<string>>> edges)
    {
        // Groups that are only used have no row of their own, so the targets are added to the
        // keys.
        var nodes = edges.Keys.Concat(edges.Values.SelectMany(r => r.Keys)).Distinct().Order(StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();

        void Visit(string v)
        {
            // Count is read before the new entry goes in, so the first node visited gets 0, the
            // next 1.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in edges.TryGetValue(v, out var row) ? row.Keys : Enumerable.Empty<string>())
            {
                // For A -> B -> A, A gets 0 and B gets 1. B finds A still on the stack and lowers
                // its own low to 0, so B closes nothing, and A then pops both as one component. A
                // node already off the stack belongs to a finished component and must not lower
                // anything.
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); component.Add(x); } while (x != v);
            result.Add(component);
        }

        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        return result;
    }
}
