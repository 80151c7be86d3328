/*
 * Checks that NodeCopier's copy of a node tree equals what a build from the template file gives,
 * and that trees it cannot reproduce are refused. The shipped templates are compared by a
 * recursive walk over nodes, components and public fields, in which a reference to a node or
 * component counts as equal when it has the same path within its own tree. The remaining tests use
 * small trees made by hand, and templates written to a temporary asset directory, to pin down
 * single rules.
 */
using System.Collections;
using System.Reflection;
using Lectern.Runtime;
using Lectern.Tests.Runtime.SceneFiles;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Core;

/// <summary>Copies of a template tree, which stand in for building the template from its file again.</summary>
public sealed class TemplateCopyTests : IDisposable
{
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Each template name becomes a test case of its own, so a newly added template is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<string> ShippedTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var t in new SceneFileSource(Repo.Assets).TemplateNames()) data.Add(t);
        return data;
    }

    /// <summary>
    /// The skippable form is needed for Skip.If, which reports a template that cannot be copied as
    /// skipped instead of passed or failed.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ShippedTemplates))]
    public void A_copy_of_a_shipped_template_is_what_its_file_builds_or_the_template_is_not_copied(string name)
    {
        using var world = new World(new WorldOptions { AssetDirectory = Repo.Assets, DataDirectory = null });
        var source = new SceneFileSource(Repo.Assets);
        world.SceneSource = source;
        world.LoadSceneNow(1); // templates may name nodes of the reading scene
        var built = source.Instantiate(name, world.Services)!;
        var why = NodeCopier.WhyNotCopyable(built);
        Skip.If(why != null, $"'{name}' is built from its file for every copy, not copied: {why}");
        var copy = NodeCopier.Copy(built);
        // The expected tree is a further build from the file, so the copy is measured against the
        // file's result and not against the tree it was made from.
        AssertSameTree(source.Instantiate(name, world.Services)!, copy);
    }

    /// <summary>Node by node and field by field; references are compared by where they point within their own tree.</summary>
    static void AssertSameTree(Node expected, Node actual)
    {
        var e = expected.Subtree().ToList();
        var a = actual.Subtree().ToList();
        // Equal path sequences also prove equal counts, which makes the pairing by index below
        // valid.
        Assert.Equal(e.Select(n => n.Path), a.Select(n => n.Path));
        for (int i = 0; i < e.Count; i++)
        {
            var (x, y) = (e[i], a[i]);
            Assert.Equal((x.Tag, x.Layer, x.ActiveSelf), (y.Tag, y.Layer, y.ActiveSelf));
            Assert.Equal((x.Transform.LocalPosition, x.Transform.LocalRotation, x.Transform.LocalScale), (y.Transform.LocalPosition, y.Transform.LocalRotation, y.Transform.LocalScale));
            Assert.Equal(x.Components.Select(c => (c.GetType(), c.Enabled)), y.Components.Select(c => (c.GetType(), c.Enabled)));
            // The component types were matched just above, so index k pairs like with like.
            // Passing true for top opens the component's fields; otherwise it would be compared
            // only as a reference.
            for (int k = 0; k < x.Components.Count; k++)
                AssertSameValue(x.Components[k], y.Components[k], expected, actual, $"{x.Path}/{x.Components[k].GetType().Name}", true);
        }
    }

    /// <summary>
    /// Compares two values by kind: references into the tree by path, simple values and assets by
    /// equality, and everything else by content. The where text grows with each step, so a failure
    /// names the exact field or list index.
    /// </summary>
    static void AssertSameValue(object? x, object? y, Node xRoot, Node yRoot, string where, bool top = false)
    {
        if (x == null || y == null) { Assert.True(x == null && y == null, $"{where}: {x} against {y}"); return; }
        Assert.Equal(x.GetType(), y.GetType());
        if (!top && x is Node or Transform or Component)
        {
            Assert.Equal(PathIn(x, xRoot), PathIn(y, yRoot));
            return;
        }
        var t = x.GetType();
        if (t.IsValueType || x is string || x is Asset || x is Mesh) { Assert.True(Equals(x, y), $"{where}: {x} against {y}"); return; }
        // Past this point the value is a mutable object of the tree's own, so the two trees must
        // not hold the same instance.
        Assert.False(ReferenceEquals(x, y), $"{where}: the copy shares the {t.Name}");
        if (x is IList xs)
        {
            var ys = (IList)y;
            Assert.Equal(xs.Count, ys.Count);
            for (int i = 0; i < xs.Count; i++) AssertSameValue(xs[i], ys[i], xRoot, yRoot, $"{where}[{i}]");
            return;
        }
        // The resolved targets are compared by name first; there is no return, so the call's
        // public fields are compared afterwards as well.
        if (x is BoundCall bx)
        {
            var by = (BoundCall)y;
            AssertSameValue(bx.TargetNode, by.TargetNode, xRoot, yRoot, where + ".TargetNode");
            AssertSameValue(bx.TargetComponent, by.TargetComponent, xRoot, yRoot, where + ".TargetComponent");
        }
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            AssertSameValue(f.GetValue(x), f.GetValue(y), xRoot, yRoot, $"{where}.{f.Name}");
    }

    /// <summary>
    /// Turns a reference into text that can be compared across trees, after asserting that it lies
    /// inside the given root. A collider at index 2 gives "Root/Child#BoxCollider2" and a transform
    /// "Root/Child#transform", so a node, its transform and two components of one class stay
    /// distinct.
    /// </summary>
    static string PathIn(object o, Node root)
    {
        var node = o switch { Node n => n, Transform t => t.Node, Component c => c.Node, _ => throw new InvalidOperationException() };
        Assert.True(node.Subtree().Any() && root.Subtree().Contains(node), $"{node.Path} lies outside the tree");
        return node.Path + (o is Component c2 ? "#" + c2.GetType().Name + node.Components.ToList().IndexOf(c2) : o is Transform ? "#transform" : "");
    }

    /// <summary>
    /// One field for each case the copier meets: a node, a list of components, an event and a
    /// dictionary.
    /// </summary>
    sealed class Holder : Component
    {
        public Node? other;
        public List<Component> parts = new();
        public ClickEvent onPress = new();
        public Dictionary<string, int> table = new();
    }

    /// <summary>
    /// The body is empty because implementing the interface is enough to have the tree refused.
    /// </summary>
    sealed class Finisher : Component, IAfterSceneLoad
    {
        public void AfterSceneLoad(Log log) { }
    }

    [Fact]
    public void References_inside_the_tree_point_at_the_copy_s_own_nodes_and_lists_and_events_are_fresh()
    {
        var root = new Node("Root");
        var child = root.AddChild("Child");
        var box = child.Add<BoxCollider>();
        var holder = root.Add<Holder>();
        // A dictionary makes the tree impossible to copy, as the next test shows, so it is removed
        // first.
        holder.table = null!;
        (holder.other, holder.parts) = (child, [box]);
        holder.onPress.calls.Add(new BoundCall { target = "Root/Child", method = "Ping", TargetNode = child });
        // Switched off because a new component starts enabled; a copy that lost the flag would
        // otherwise look right.
        box.Enabled = false;

        var copy = NodeCopier.Copy(root);
        var copied = copy.Get<Holder>()!;
        var copiedChild = copy.FindChild("Child")!;
        Assert.Same(copiedChild, copied.other);
        Assert.Same(copiedChild.Get<BoxCollider>(), Assert.Single(copied.parts));
        Assert.NotSame(holder.parts, copied.parts);
        Assert.Same(copiedChild, Assert.Single(copied.onPress.calls).TargetNode);
        Assert.NotSame(holder.onPress, copied.onPress);
        Assert.False(copiedChild.Get<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_tree_with_what_a_copy_cannot_reproduce_is_refused()
    {
        var outside = new Node("Elsewhere");
        Node Tree(Action<Node> spoil) { var n = new Node("Root"); spoil(n); return n; }
        // The accepted case comes first: a Holder without its dictionary can be copied, so each
        // refusal below comes from the one thing added.
        Assert.True(NodeCopier.CanCopy(Tree(n => n.Add<Holder>().table = null!)));
        Assert.False(NodeCopier.CanCopy(Tree(n => n.Add<Holder>())), "a dictionary");
        Assert.False(NodeCopier.CanCopy(Tree(n => { var h = n.Add<Holder>(); h.table = null!; h.other = outside; })), "a node outside");
        Assert.False(NodeCopier.CanCopy(Tree(n => n.Add<Finisher>())), "a component that finishes its own set-up");
    }

    /// <summary>
    /// Instantiates each template more than once, because a later instance may be made in a
    /// different way from the first.
    /// </summary>
    [Fact]
    public void Every_copy_of_a_template_file_is_whole_including_one_that_writes_a_property()
    {
        _assets.Template("Stool", """{ "name": "Stool", "position": [0, 1, 0], "components": [ { "type": "BoxCollider", "size": [1, 2, 1] } ] }""");
        _assets.Template("Switch", """{ "name": "Switch", "components": [ { "type": "Toggle", "isOn": true } ] }""");
        var room = _assets.World.Show(new Scene("Room"));
        var stool = _assets.Source.FindTemplate("Stool")!;
        var first = stool.Instantiate(room)!;
        var second = stool.Instantiate(room)!;
        Assert.Equal(first.Transform.LocalPosition, second.Transform.LocalPosition);
        Assert.NotSame(first.Get<BoxCollider>(), second.Get<BoxCollider>());
        Assert.Equal(new System.Numerics.Vector3(1, 2, 1), second.Get<BoxCollider>()!.size);

        // A property keeps its value out of a copy's sight, so this template is built from its file every time.
        var toggle = _assets.Source.FindTemplate("Switch")!;
        Assert.All(Enumerable.Range(0, 3), _ => Assert.True(toggle.Instantiate(room)!.Get<Toggle>()!.isOn));
    }
}
