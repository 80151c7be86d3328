namespace Lectern.Runtime;

/// <summary>
/// A loaded scene: root nodes and the bookkeeping of which components take part in the frame.
/// While a scene is being built (<see cref="IsLive"/> false), no hooks run; <see cref="GoLive"/> then
/// creates and enables every component on an active node, in hierarchy order. A scene belongs to one runtime: the one
/// it was built for, or the one that shows it; its components reach that runtime through it.
/// </summary>
public sealed class Scene
{
    readonly List<Node> _roots = new();
    readonly List<Component> _live = new();
    bool _liveDirty;
    int _liveVersion, _snapshotVersion = -1;

    readonly Dictionary<int, string> _declaredLayers = new();

    /// <param name="name">The scene's name, as the build list and <c>until scene</c> know it.</param>
    /// <param name="buildIndex">Its place in the build list, or -1 for a scene outside it.</param>
    /// <param name="runtime">The runtime the scene is built for, or null to take the one that shows it.</param>
    public Scene(string name, int buildIndex = -1, Services? runtime = null)
    {
        Name = name;
        BuildIndex = buildIndex;
        Services = runtime;
    }

    /// <summary>The runtime the scene belongs to; null until it is built for one or shown.</summary>
    public Services? Services { get; private set; }

    /// <summary>Gives the scene to <paramref name="runtime"/> and names there the layers the scene declares.</summary>
    /// <exception cref="InvalidOperationException">the scene belongs to another runtime.</exception>
    public void JoinRuntime(Services runtime)
    {
        if (Services != null && Services != runtime)
            throw new InvalidOperationException($"scene '{Name}' belongs to another runtime and cannot be shown in this one");
        Services = runtime;
        foreach (var (layer, name) in _declaredLayers) runtime.LayerNames.Define(layer, name);
    }

    /// <summary>Names a layer for this scene; the name reaches its runtime when the scene is shown.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is outside 0 to 31.</exception>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty.</exception>
    public void DeclareLayer(int layer, string name)
    {
        Layers.Check(layer);
        _declaredLayers[layer] = Check.Name(name, $"layer {layer}", nameof(name));
        if (IsLive) Services?.LayerNames.Define(layer, name);
    }

    /// <summary>The layers this scene names itself, by number.</summary>
    public IReadOnlyDictionary<int, string> DeclaredLayers => _declaredLayers;

    /// <summary>The name of <paramref name="layer"/> here: the scene's own, else its runtime's (or the built-in one).</summary>
    public string LayerNameOf(int layer) =>
        _declaredLayers.TryGetValue(Layers.Check(layer), out var own) ? own : (Services?.LayerNames ?? Layers.BuiltIn).NameOf(layer);

    /// <summary>The number of the layer named <paramref name="name"/> here, or -1.</summary>
    public int LayerNumberOf(string name)
    {
        foreach (var (layer, own) in _declaredLayers) if (own == name) return layer;
        int n = (Services?.LayerNames ?? Layers.BuiltIn).NumberOf(name);
        // A number the scene gave another name no longer answers to the runtime's.
        return n >= 0 && _declaredLayers.ContainsKey(n) ? -1 : n;
    }

    /// <summary>The scene's name, as it was built or loaded under.</summary>
    public string Name { get; }
    /// <summary>The scene's number in the world's scene list; -1 for one not on it.</summary>
    public int BuildIndex { get; }
    /// <summary>Distance fog, drawn by the renderer.</summary>
    public FogSettings Fog { get; } = new();
    /// <summary>Whether <see cref="GoLive"/> has run, so its components' hooks run.</summary>
    public bool IsLive { get; private set; }
    /// <summary>Whether the scene has been closed (replaced by another, or at the end of a run) and its nodes destroyed.</summary>
    public bool IsUnloaded { get; internal set; }
    /// <summary>The root nodes, in hierarchy order.</summary>
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Creates a node named <paramref name="name"/> as a child of <paramref name="parent"/>, or as a new root when it is null.</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(name);
        if (parent != null) { n.Scene = this; parent.AddChild(n); }
        else { n.Scene = this; _roots.Add(n); HierarchyChanged(); OnNodeAttached(n); }
        return n;
    }

    /// <summary>See <see cref="Node.HierarchyEpoch"/>.</summary>
    internal int HierarchyEpoch { get; private set; } = Node.NextEpoch();

    /// <summary>See <see cref="Node.StructureEpoch"/>.</summary>
    internal int StructureEpoch { get; private set; } = Node.NextEpoch();

    internal void HierarchyChanged(bool structure = true)
    {
        HierarchyEpoch = Node.NextEpoch();
        if (structure) StructureEpoch = HierarchyEpoch;
    }

    /// <summary>Adds an existing (detached) node tree at the root of this scene.</summary>
    public Node AddRoot(Node n)
    {
        if (_roots.Contains(n)) return n;
        n.SetSceneRecursive(this);
        _roots.Add(n);
        HierarchyChanged();
        OnNodeAttached(n);
        return n;
    }

    /// <summary>Adds a detached node tree at <paramref name="index"/> among the roots (a root its file builds later, in its place).</summary>
    internal void InsertRoot(int index, Node n)
    {
        n.SetSceneRecursive(this);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), n);
        HierarchyChanged();
        OnNodeAttached(n);
    }

    /// <summary>The roots the scene's file marks to be built after its first frame and not built yet; null once none is left.</summary>
    internal ILaterRoots? BuildLater { get; set; }

    /// <summary>Frames run since the scene was shown, the current one included: 1 in its first frame.</summary>
    public long FramesShown { get; internal set; }

    /// <summary>Whether every node of the scene's file is built: false while roots it marks "later" wait for their turn.</summary>
    public bool IsBuilt => BuildLater == null;

    /// <summary>
    /// Raised when roots marked "later" have been built and attached, their components created and not yet at their
    /// first frame: for what a component did to the whole scene before its first frame (giving widgets their gaze
    /// targets, say), to do it to these too.
    /// </summary>
    public event Action<IReadOnlyList<Node>>? LaterRootsBuilt;

    internal void RaiseLaterRootsBuilt(IReadOnlyList<Node> roots) => LaterRootsBuilt?.Invoke(roots);

    /// <summary>How many roots marked "later" are not built yet.</summary>
    public int LaterRootsLeft => BuildLater?.Count ?? 0;

    /// <summary>
    /// Builds the next root marked "later" (and any later root it refers into); on a live scene their components are
    /// created at once and reach their first frame in the next one. False when nothing was left to build.
    /// </summary>
    /// <remarks>A root that cannot be built throws the scene loader's error (file, node, field, line) and is left out; the rest can still be built.</remarks>
    public bool BuildNextLater()
    {
        if (BuildLater is not { } later) return false;
        try { later.BuildNext(); }
        finally { if (later.Count == 0) BuildLater = null; }
        return true;
    }

    /// <summary>Builds every root still marked "later", in file order; the first that cannot be built throws, and those after it wait.</summary>
    public void FinishBuilding()
    {
        while (BuildNextLater()) { }
    }

    internal void RemoveRoot(Node n)
    {
        _roots.Remove(n);
        HierarchyChanged();
    }

    /// <summary>Every node of the scene, depth first in hierarchy order.</summary>
    public IEnumerable<Node> AllNodes() => _roots.ToArray().SelectMany(r => r.Subtree());

    /// <summary>The first node named <paramref name="name"/> that is active in the hierarchy, or null.</summary>
    public Node? FindActive(string name) => AllNodes().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    /// <summary>A node by its full path of names from the root, joined by "/".</summary>
    public Node? FindByPath(string path)
    {
        var parts = path.Split('/', 2);
        var root = _roots.FirstOrDefault(r => r.Name == parts[0]);
        if (root == null || parts.Length == 1) return root;
        return root.FindChild(parts[1]);
    }

    /// <summary>Every node tagged <paramref name="tag"/> that is active in the hierarchy, in hierarchy order.</summary>
    public List<Node> FindWithTag(string tag) => AllNodes().Where(n => n.Tag == tag && n.ActiveInHierarchy).ToList();

    /// <summary>Every live component of type T in the scene.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class =>
        _roots.ToArray().SelectMany(r => r.GetAllInSubtree<T>(includeInactive)).ToList();

    readonly Dictionary<Type, (int Epoch, object List)> _gathered = new();

    /// <summary>
    /// Every component of type T on the scene's nodes, shown or hidden, kept until nodes or components come or go or
    /// a node moves: for what is asked every frame (the renderer's meshes and canvases). Callers check
    /// <see cref="Component.IsActiveAndEnabled"/>, so that showing and hiding (which the gaze cursor does every
    /// frame) costs no new search.
    /// </summary>
    public IReadOnlyList<T> Gather<T>() where T : class
    {
        int epoch = StructureEpoch;
        if (_gathered.TryGetValue(typeof(T), out var known) && known.Epoch == epoch) return (List<T>)known.List;
        var list = FindAll<T>(includeInactive: true);
        _gathered[typeof(T)] = (epoch, list);
        return list;
    }

    /// <summary>The first component of type T in hierarchy order, only on active nodes unless <paramref name="includeInactive"/>; null when there is none.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots.ToArray())
            if (r.GetInSubtree<T>(includeInactive) is { } t) return t;
        return null;
    }

    /// <summary>Creates and enables every component on an active node, in hierarchy order.</summary>
    public void GoLive()
    {
        if (IsLive) return;
        IsLive = true;
        foreach (var r in _roots.ToArray()) Activate(r);
    }

    void Activate(Node n)
    {
        if (!n.ActiveInHierarchy) return;
        foreach (var c in n._components.ToArray()) Bring(c);
        foreach (var ch in n.Children.ToArray()) Activate(ch);
    }

    /// <summary>Runs the creation and enable hooks a component is due.</summary>
    void Bring(Component c)
    {
        if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            _live.Add(c); _liveDirty = true; _liveVersion++;
            Guard.Run(c.Node, c.OnCreated);
            if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledHookRan)
        {
            c.EnabledHookRan = true;
            Guard.Run(c.Node, c.OnEnabled);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (IsLive) Bring(c);
    }

    internal void OnNodeAttached(Node n)
    {
        if (IsLive) Activate(n);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!IsLive || !c.Created || !c.Node.ActiveInHierarchy) return;
        if (c.Enabled) Bring(c);
        else if (c.EnabledHookRan) { c.EnabledHookRan = false; Guard.Run(c.Node, c.OnDisabled); }
    }

    internal void OnActiveChanged(Node n, bool nowActive)
    {
        if (!IsLive) return;
        if (nowActive) { Activate(n); return; }
        foreach (var sub in n.Subtree())
        {
            foreach (var c in sub._components.ToArray())
            {
                Services?.Routines.StopAll(c);
                if (c.Created && c.EnabledHookRan) { c.EnabledHookRan = false; Guard.Run(sub, c.OnDisabled); }
            }
        }
    }

    internal void Forget(Component c) { _liveDirty = true; _liveVersion++; }

    /// <summary>Components that were created and are not destroyed, in creation order.</summary>
    internal IReadOnlyList<Component> LiveComponents
    {
        get
        {
            if (_liveDirty) { _live.RemoveAll(c => c.IsDestroyed); _liveDirty = false; }
            return _live;
        }
    }

    Component[]? _snapshot;
    // The live components each pass of the frame visits, kept like the snapshot; the frame pass also holds those not yet started.
    Component[]? _framePass, _afterPass, _physicsPass;
    int _passesVersion = -1;

    internal Component[] FramePass { get { Passes(); return _framePass!; } }
    internal Component[] AfterFramePass { get { Passes(); return _afterPass!; } }
    internal Component[] PhysicsPass { get { Passes(); return _physicsPass!; } }

    /// <summary>A component started: the frame pass no longer needs it unless it has a frame hook.</summary>
    internal void OnStarted(Component c)
    {
        if (!c.HasEveryFrame) _liveVersion++;
    }

    void Passes()
    {
        if (_passesVersion == _liveVersion && _framePass != null) return;
        var live = LiveComponents;
        var frame = new List<Component>();
        var after = new List<Component>();
        var physics = new List<Component>();
        foreach (var c in live)
        {
            if (c.HasEveryFrame || !c.Started) frame.Add(c);
            if (c.HasAfterFrame) after.Add(c);
            if (c.HasPhysicsStep) physics.Add(c);
        }
        (_framePass, _afterPass, _physicsPass) = (frame.ToArray(), after.ToArray(), physics.ToArray());
        _passesVersion = _liveVersion;
    }

    /// <summary>
    /// The live components as an array that stays the same while none is added or destroyed, so the
    /// frame loop can walk it several times a frame without copying; a hook that adds or destroys a
    /// component makes the next call build a new one and leaves the array being walked untouched.
    /// </summary>
    internal Component[] LiveSnapshot()
    {
        if (_snapshot == null || _snapshotVersion != _liveVersion)
        {
            _snapshot = LiveComponents.ToArray();
            _snapshotVersion = _liveVersion;
        }
        return _snapshot;
    }

    /// <summary>Destroys every node; used when another scene replaces this one.</summary>
    internal void Unload()
    {
        BuildLater = null;
        foreach (var r in _roots.ToArray()) r.Destroy();
        _roots.Clear();
        _live.Clear();
        _snapshot = null;
        _framePass = _afterPass = _physicsPass = null;
        IsUnloaded = true;
    }

    /// <summary>The scene's <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}

/// <summary>The roots of a scene that are built after its first frame (the scene loader keeps them).</summary>
internal interface ILaterRoots
{
    /// <summary>How many are left to build.</summary>
    int Count { get; }

    /// <summary>Builds the first one left, with any it refers into, and attaches them to the scene.</summary>
    void BuildNext();
}
