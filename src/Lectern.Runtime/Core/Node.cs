using System.Diagnostics.CodeAnalysis;
namespace Lectern.Runtime;

/// <summary>A scene node: named, tagged, on a layer, active or not, with a transform, components and children.</summary>
public sealed class Node
{
    readonly List<Node> _children = new();
    internal readonly List<Component> _components = new();
    bool _activeSelf = true;
    string _name;

    /// <summary>A node with no parent, scene, components or children.</summary>
    public Node(string name = "Node") { _name = name; Transform = new Transform(this); }

    /// <summary>The node's name, one step of its <see cref="Path"/>.</summary>
    public string Name { get => _name; set { _name = value; MarkChanged(); } }
    /// <summary>A label to find the node by; "Untagged" when none is given.</summary>
    public string Tag { get; set; } = "Untagged";
    int _layer;

    /// <summary>The layer number, 0 to 31.</summary>
    /// <exception cref="ArgumentOutOfRangeException">the number is outside 0 to 31.</exception>
    public int Layer { get => _layer; set => _layer = Layers.Check(value); }

    /// <summary>The name of the node's layer ("" for a layer with none); setting it takes the layer of that name.</summary>
    /// <exception cref="ArgumentException">no layer has that name.</exception>
    public string LayerName
    {
        get => Scene?.LayerNameOf(Layer) ?? Layers.BuiltIn.NameOf(Layer);
        set => Layer = (Scene?.LayerNumberOf(value) ?? Layers.BuiltIn.NumberOf(value)) is >= 0 and var n ? n
            : throw new ArgumentException($"no layer is named '{value}'", nameof(value));
    }
    /// <summary>The node's position, rotation and scale, and its place in the tree.</summary>
    public Transform Transform { get; }
    /// <summary>The node this one is a child of, or null for a root (or a destroyed node).</summary>
    public Node? Parent { get; private set; }
    /// <summary>The direct children, in order.</summary>
    public IReadOnlyList<Node> Children => _children;
    /// <summary>The node's components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The scene the node belongs to, or null for a tree not in one.</summary>
    public Scene? Scene { get; internal set; }
    /// <summary>Whether the node has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Bumped whenever anything drawable below this node may have changed; the renderer redraws canvases on change.</summary>
    public int Version { get; private set; }

    internal void MarkChanged()
    {
        for (var n = this; n != null; n = n.Parent) n.Version++;
    }

    /// <summary>Whether the node itself is shown; it is active only if its ancestors are too (<see cref="ActiveInHierarchy"/>).</summary>
    public bool ActiveSelf
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value) return;
            bool was = ActiveInHierarchy;
            _activeSelf = value;
            HierarchyChanged(structure: false);
            MarkChanged();
            if (was != ActiveInHierarchy) Scene?.OnActiveChanged(this, !was);
        }
    }

    /// <summary>Shows or hides the node, as setting <see cref="ActiveSelf"/> does.</summary>
    public void SetActive(bool value) => ActiveSelf = value;

    // The frame loop asks every component's node whether it is active several times a frame, and the answer
    // rarely changes: it is kept until the hierarchy of the node's scene changes.
    int _activeEpoch = -1;
    bool _activeCached;

    // Epochs are drawn from one sequence, so a value kept under one scene (or none) never matches another's.
    static int _sequence;
    static int _detachedEpoch, _detachedStructure;

    internal static int NextEpoch() => Interlocked.Increment(ref _sequence);

    /// <param name="structure">Whether nodes or components came or went, or a node moved (not only shown or hidden).</param>
    void HierarchyChanged(bool structure = true)
    {
        if (Scene is { } scene) scene.HierarchyChanged(structure);
        else
        {
            int epoch = NextEpoch();
            Volatile.Write(ref _detachedEpoch, epoch);
            if (structure) Volatile.Write(ref _detachedStructure, epoch);
        }
    }

    /// <summary>
    /// Changes whenever a node of this node's scene (or, for a node in none, of any detached tree) is shown or hidden,
    /// moved to another parent, destroyed, or gains or loses a component.
    /// </summary>
    internal int HierarchyEpoch => Scene?.HierarchyEpoch ?? Volatile.Read(ref _detachedEpoch);

    /// <summary>Like <see cref="HierarchyEpoch"/>, but unchanged when a node is only shown or hidden.</summary>
    internal int StructureEpoch => Scene?.StructureEpoch ?? Volatile.Read(ref _detachedStructure);

    /// <summary>Whether the node is live and it and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            int epoch = HierarchyEpoch;
            if (_activeEpoch == epoch) return _activeCached;
            bool active = !IsDestroyed && _activeSelf && (Parent?.ActiveInHierarchy ?? true);
            (_activeCached, _activeEpoch) = (active, epoch);
            return active;
        }
    }

    /// <summary>The path of names from the root, joined by "/".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Adds a new component of type <typeparamref name="T"/>, and any it requires, and returns it.</summary>
    public T Add<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>Adds a new component of <paramref name="type"/>, and any it requires, and returns it.</summary>
    public Component Add([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) =>
        SceneTypes.Of(type) is { Create: { } create } ? Add(create()) : Add((Component)Activator.CreateInstance(type)!);

    /// <summary>Adds a component of a registered class, made by its catalog rather than by reflection.</summary>
    internal Component Add(SceneTypes.Entry entry) => entry.Create is { } create ? Add(create()) : Add(entry.Type);

    /// <summary>Adds <paramref name="c"/>, first adding any component it requires that the node lacks, and returns it.</summary>
    /// <exception cref="InvalidOperationException"><paramref name="c"/> already belongs to a node.</exception>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "The classes a requirement names are written with typeof in the attribute or in generated code, which keeps their constructors.")]
    public Component Add(Component c)
    {
        if (c.Node != null) throw new InvalidOperationException($"component {c.GetType().Name} already belongs to {c.Node.Name}");
        foreach (var req in RequiresAttribute.Of(c.GetType()))
            if (!HasLive(req)) Add(req);
        c.Node = this;
        _components.Add(c);
        HierarchyChanged();
        MarkChanged();
        Scene?.OnComponentAdded(c);
        return c;
    }

    bool HasLive(Type t) => _components.Any(x => !x.IsDestroyed && t.IsInstanceOfType(x));

    /// <summary>The first live component of type T on this node, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    /// <summary>The first live component of <paramref name="type"/> (or a subclass) on this node, or null.</summary>
    public Component? Get(Type type)
    {
        foreach (var c in _components) if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>Whether this node has a live component of type T.</summary>
    public bool Has<T>() where T : class => Get<T>() != null;

    /// <summary>Every live component of type T on this node, in order.</summary>
    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this node or below it, depth first.</summary>
    public T? GetInSubtree<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (Get<T>() is { } t) return t;
        foreach (var ch in _children)
            if (ch.GetInSubtree<T>(includeInactive) is { } r) return r;
        return null;
    }

    /// <summary>Every live component of type T on this node and below it, depth first; inactive nodes are skipped unless <paramref name="includeInactive"/>.</summary>
    public List<T> GetAllInSubtree<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectSubtree(list, includeInactive);
        return list;
    }

    void CollectSubtree<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) list.Add(t);
        foreach (var ch in _children) ch.CollectSubtree(list, includeInactive);
    }

    /// <summary>The first component of type T on this node or one of its ancestors.</summary>
    public T? GetInAncestors<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
            if (n.Get<T>() is { } t) return t;
        return null;
    }

    /// <summary>Every node of this subtree, this one first, depth first.</summary>
    public IEnumerable<Node> Subtree()
    {
        yield return this;
        foreach (var ch in _children.ToArray())
            foreach (var n in ch.Subtree()) yield return n;
    }

    /// <summary>A direct child by name, or a descendant by a "/"-separated relative path.</summary>
    public Node? FindChild(string nameOrPath)
    {
        // Asked every frame by many components: walked piece by piece without making the pieces.
        Node cur = this;
        var rest = nameOrPath.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Node? next = null;
            foreach (var c in cur._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            if (slash < 0) return next;
            cur = next;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Puts <paramref name="child"/> under this node, last; <paramref name="keepWorld"/> keeps where it is in the world rather than its local placement. Returns the child.</summary>
    public Node AddChild(Node child, bool keepWorld = false)
    {
        child.Transform.SetParent(Transform, keepWorld);
        return child;
    }

    /// <summary>Makes a new node named <paramref name="name"/> under this one and returns it.</summary>
    public Node AddChild(string name) => AddChild(new Node(name));

    internal void Reparent(Node? newParent)
    {
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot put {Name} under its own descendant {newParent!.Name}");
        bool was = ActiveInHierarchy;
        var oldScene = Scene;
        HierarchyChanged();
        if (Parent != null) { Parent._children.Remove(this); Parent.MarkChanged(); }
        else oldScene?.RemoveRoot(this);
        Parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            var target = newParent.Scene;
            if (target != oldScene) SetSceneRecursive(target);
        }
        else oldScene?.AddRoot(this);
        HierarchyChanged();
        MarkChanged();
        if (Scene != null && was != ActiveInHierarchy) Scene.OnActiveChanged(this, !was);
        else if (Scene != null && oldScene != Scene) Scene.OnNodeAttached(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>Calls the operation named <paramref name="operation"/> on every live component of this node.</summary>
    /// <exception cref="ArgumentException"><paramref name="operation"/> is empty.</exception>
    public void Message(string operation, object? argument = null, bool requireReceiver = false)
    {
        Check.Name(operation, "an operation", nameof(operation));
        bool received = false;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var op = FindOperation(c, operation, argument);
            if (op == null) continue;
            received = true;
            Guard.Run(this, () => op.Call(c, argument));
        }
        if (!received && requireReceiver)
            Guard.LogOf(this).Error($"Message {operation} has no receiver on {Name}", this);
    }

    static Operation? FindOperation(Component c, string operation, object? argument) => Reflection.FindOperation(c.GetType(), operation, argument);

    /// <summary>Destroys this node, its components and its children.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        foreach (var n in Subtree().Reverse().ToList())
            foreach (var c in n._components.ToArray()) c.DestroyInternal(wasActive && n.ActiveInHierarchy);
        foreach (var n in Subtree().ToList()) n.IsDestroyed = true;
        HierarchyChanged();
        if (Parent != null) { Parent._children.Remove(this); Parent.MarkChanged(); }
        else Scene?.RemoveRoot(this);
        Parent = null;
    }

    internal void RemoveComponent(Component c) { _components.Remove(c); HierarchyChanged(); MarkChanged(); }

    /// <summary>The node's name.</summary>
    public override string ToString() => Name;
}
