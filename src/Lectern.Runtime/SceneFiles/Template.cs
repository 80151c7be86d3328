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
    readonly Func<Services?, (Node? node, bool copyable)>? _build;
    Node? _prototype;
    bool _triedPrototype;

    /// <summary>A template that <paramref name="make"/> builds afresh for every copy; its copies' root is named <paramref name="nodeName"/>.</summary>
    public Template(string name, string nodeName, Func<Node?> make, string? path = null) : base(name, path)
    {
        NodeName = nodeName;
        _make = make;
    }

    internal Template(string name, string nodeName, Func<Services?, (Node? node, bool copyable)> build, string path)
        : this(name, nodeName, () => build(null).node, path) => _build = build;

    /// <summary>The root node's name in every copy.</summary>
    public string NodeName { get; }

    /// <summary>A copy added at the root of <paramref name="scene"/>; null when the maker gave none.</summary>
    public Node? Instantiate(Scene scene)
    {
        var node = Make(scene.Services);
        if (node != null) scene.AddRoot(node);
        return node;
    }

    /// <summary>A copy added under <paramref name="parent"/>; null when the maker gave none.</summary>
    public Node? Instantiate(Node parent)
    {
        var node = Make(parent.Scene?.Services);
        if (node != null) parent.AddChild(node);
        return node;
    }

    Node? Make(Services? runtime)
    {
        if (_prototype != null) return NodeCopier.Copy(_prototype);
        if (_build == null) return _make();
        if (_triedPrototype) return _build(runtime).node;
        _triedPrototype = true;
        var (built, copyable) = _build(runtime);
        if (built == null || !copyable || !NodeCopier.CanCopy(built)) return built;
        _prototype = built;
        return NodeCopier.Copy(built);
    }
}
