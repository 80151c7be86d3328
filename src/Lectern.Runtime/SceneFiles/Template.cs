namespace Lectern.Runtime;

/// <summary>
/// A node description the runtime can make copies of: a template file in the asset directory's "resources" folder
/// (named there as "Bench" or "Products/Bench"), or a maker given in code. <see cref="NodeName"/> is the name of the
/// root node that each copy gets.
/// </summary>
public sealed class Template : Asset
{
    readonly Func<Node?> _make;
    // A template file's copies come from one tree built from the file, when that tree can be copied exactly.
    readonly Func<(Node? node, bool copyable)>? _build;
    Node? _prototype;
    bool _triedPrototype;

    public Template(string name, string nodeName, Func<Node?> make, string? path = null) : base(name, path)
    {
        NodeName = nodeName;
        _make = make;
    }

    internal Template(string name, string nodeName, Func<(Node? node, bool copyable)> build, string path)
        : this(name, nodeName, () => build().node, path) => _build = build;

    /// <summary>The root node's name in every copy.</summary>
    public string NodeName { get; }

    /// <summary>A copy added at the root of the current scene (or under <paramref name="parent"/>); null when the maker gave none.</summary>
    public Node? Instantiate(Node? parent = null)
    {
        var node = Make();
        if (node == null) return null;
        if (parent != null) parent.AddChild(node);
        else Services.Current.Scene.AddRoot(node);
        return node;
    }

    Node? Make()
    {
        if (_prototype != null) return NodeCopier.Copy(_prototype);
        if (_build == null || _triedPrototype) return _make();
        _triedPrototype = true;
        var (built, copyable) = _build();
        if (built == null || !copyable || !NodeCopier.CanCopy(built)) return built;
        _prototype = built;
        return NodeCopier.Copy(built);
    }
}
