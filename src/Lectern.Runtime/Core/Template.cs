namespace Lectern.Runtime;

/// <summary>
/// A node description the runtime can make copies of: a template file in the asset directory's "resources" folder
/// (named there as "Bench" or "Products/Bench"), or a maker given in code. <see cref="NodeName"/> is the name of the
/// root node that each copy gets.
/// </summary>
public sealed class Template : Asset
{
    readonly Func<Node?> _make;

    public Template(string name, string nodeName, Func<Node?> make, string? path = null) : base(name, path)
    {
        NodeName = nodeName;
        _make = make;
    }

    /// <summary>The root node's name in every copy.</summary>
    public string NodeName { get; }

    /// <summary>A copy added at the root of the current scene (or under <paramref name="parent"/>); null when the maker gave none.</summary>
    public Node? Instantiate(Node? parent = null)
    {
        var node = _make();
        if (node == null) return null;
        if (parent != null) parent.AddChild(node);
        else World.Current.Scene.AddRoot(node);
        return node;
    }
}
