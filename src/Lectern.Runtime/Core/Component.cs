using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lectern.Runtime;

/// <summary>
/// A behaviour attached to a node. Public fields are the configuration that scene files set.
/// Hooks: <see cref="OnCreated"/> → <see cref="OnEnabled"/> → <see cref="BeforeFirstFrame"/> (just before the
/// first frame hook) → <see cref="EveryPhysicsStep"/> / <see cref="EveryFrame"/> / <see cref="AfterFrame"/>
/// → <see cref="OnDisabled"/> → <see cref="OnDestroyed"/>.
/// A component is given its runtime through the scene it is in: <see cref="World"/>, <see cref="Settings"/>,
/// <see cref="Input"/>, <see cref="Clock"/>, <see cref="Scenes"/>, <see cref="Log"/>, <see cref="Physics"/> and
/// <see cref="Tweens"/> are that runtime's, so two runtimes side by side never see each other's.
/// </summary>
// Scene files name components and their fields by text, so every class derived from this one keeps them when published.
[DynamicallyAccessedMembers(SceneTypes.Callable)]
public abstract class Component
{
    bool _enabled = true;

    /// <summary>The node the component is attached to.</summary>
    public Node Node { get; internal set; } = null!;
    /// <summary>The position, rotation and scale of the component's node.</summary>
    public Transform Transform => Node.Transform;
    /// <summary>The name of the component's node.</summary>
    public string Name => Node.Name;
    /// <summary>True once the component has been removed; it never becomes false again.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledHookRan;

    /// <summary>Enabled flag. Hooks run only while enabled and the node is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node?.MarkChanged();
            Node?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active node: the component takes part in the frame.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Node != null && Node.ActiveInHierarchy;

    /// <summary>Runs once, when the component first becomes part of a live scene on an active node.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Runs each time the component becomes enabled on an active node in a live scene, after <see cref="OnCreated"/>.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Runs each time the component stops being enabled or its node stops being active, and, if it was enabled, just before it is destroyed.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>Runs once, just before the component's first <see cref="EveryFrame"/>, while it is enabled.</summary>
    protected internal virtual void BeforeFirstFrame() { }
    /// <summary>Runs once a frame while the component is enabled on an active node.</summary>
    protected internal virtual void EveryFrame() { }
    /// <summary>Runs once a frame after every component's <see cref="EveryFrame"/>, the frame's routines and its due delayed calls.</summary>
    protected internal virtual void AfterFrame() { }
    /// <summary>Runs once per fixed physics step; a frame may hold none or several.</summary>
    protected internal virtual void EveryPhysicsStep() { }
    /// <summary>Runs once when the component is removed, if it had been created.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Which of the repeating hooks the class overrides, read once per component: the frame loop skips the rest.</summary>
    internal FrameHooks Hooks => _hooks != FrameHooks.Unknown ? _hooks : _hooks = FrameHooksOf(SceneTypes.HooksOf(GetType()));
    FrameHooks _hooks;

    static FrameHooks FrameHooksOf(ComponentHooks declared) => FrameHooks.Known
        | ((declared & ComponentHooks.EveryFrame) != 0 ? FrameHooks.EveryFrame : 0)
        | ((declared & ComponentHooks.AfterFrame) != 0 ? FrameHooks.AfterFrame : 0)
        | ((declared & ComponentHooks.EveryPhysicsStep) != 0 ? FrameHooks.PhysicsStep : 0);

    internal bool HasEveryFrame => (Hooks & FrameHooks.EveryFrame) != 0;
    internal bool HasAfterFrame => (Hooks & FrameHooks.AfterFrame) != 0;
    internal bool HasPhysicsStep => (Hooks & FrameHooks.PhysicsStep) != 0;


    /// <summary>The first live component of type <typeparamref name="T"/> on the same node, or null when there is none.</summary>
    public T? Get<T>() where T : class => Node.Get<T>();

    /// <summary>What the component's runtime shares: the runtime of the scene its node is in.</summary>
    /// <exception cref="InvalidOperationException">the node is in no scene of a runtime (detached, or a scene never shown).</exception>
    public Services Services => Node?.Scene?.Services
        ?? throw new InvalidOperationException($"{this} is in no scene of a runtime: add its node to a shown scene first");

    /// <summary>The component's runtime.</summary>
    /// <inheritdoc cref="Services" path="/exception"/>
    public World World => Services.Find<World>()
        ?? throw new InvalidOperationException($"{this} is in a scene of a bare runtime, which has no world");

    /// <summary>The runtime's stored settings.</summary>
    public StoredSettings Settings => World.Settings;
    /// <summary>The runtime's input state.</summary>
    public InputState Input => World.Input;
    /// <summary>The runtime's frame and physics clocks.</summary>
    public Clock Clock => Services.Clock;
    /// <summary>The runtime's log.</summary>
    public Log Log => Services.Log;
    /// <summary>The runtime's scene loading, templates and look-ups in the running scene.</summary>
    public Scenes Scenes => World.Scenes;
    /// <summary>Ray casts and physics settings of the runtime.</summary>
    public Physics Physics => Physics.Of(Services);
    /// <summary>The runtime's value tweens.</summary>
    public Tweens Tweens => Tweens.Of(Services);

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator steps) => Services.Routines.Start(this, steps);

    /// <summary>Stops <paramref name="routine"/>; it takes no further steps.</summary>
    public void StopRoutine(Routine routine) => routine.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Services.Routines.StopAll(this);

    /// <summary>Calls this component's own operation named <paramref name="operation"/> after <paramref name="seconds"/> of game time.</summary>
    /// <exception cref="ArgumentException"><paramref name="operation"/> is empty.</exception>
    public void CallLater(string operation, float seconds) => Services.DelayedCalls.Schedule(this, operation, seconds);

    /// <summary>Cancels this component's pending delayed calls of <paramref name="operation"/>, or all of them when it is null.</summary>
    public void CancelDelayedCalls(string? operation = null) => Services.DelayedCalls.Cancel(this, operation);

    /// <summary>Whether a delayed call of <paramref name="operation"/> on this component is still waiting to run.</summary>
    public bool IsCallPending(string operation) => Services.DelayedCalls.IsPending(this, operation);

    /// <summary>Removes this component at once (its disabled and destroyed hooks run).</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        DestroyInternal(IsActiveAndEnabled);
        Node.RemoveComponent(this);
    }

    internal void DestroyInternal(bool runDisable)
    {
        if (IsDestroyed) return;
        if (runDisable && Created && EnabledHookRan) { EnabledHookRan = false; Guard.Run(Node, OnDisabled); }
        IsDestroyed = true;
        var runtime = Node.Scene?.Services;
        runtime?.Routines.StopAll(this);
        runtime?.DelayedCalls.Cancel(this, null);
        if (Created) Guard.Run(Node, OnDestroyed);
        Node.Scene?.Forget(this);
    }

    /// <summary>The node's name and the component's class, as "Name (Class)".</summary>
    public override string ToString() => $"{Node?.Name} ({GetType().Name})";
}

/// <summary>The repeating hooks a component class overrides.</summary>
[Flags]
internal enum FrameHooks : byte
{
    Unknown = 0,
    Known = 1,
    EveryFrame = 2,
    AfterFrame = 4,
    PhysicsStep = 8,
}

/// <summary>Declares components that must sit on the same node; adding this one adds them first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresAttribute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) : Attribute
{
    /// <summary>The component class that must sit on the same node.</summary>
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type Type { get; } = type;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> Known = new();

    // Read once per class: scene files and templates add the same few component classes many times over. A class with
    // a generated binding has them written there, and reading attributes is among the slowest lookups of a published
    // program.
    internal static IReadOnlyList<Type> Of(Type t) =>
        SceneTypes.GeneratedBindingOf(t) is { } b && SceneTypes.UsesGeneratedBindings ? b.Requires : Known.GetOrAdd(t, Reflect);

    /// <summary>The classes the requirements of <paramref name="t"/> name, read by reflection: its own first, then its bases'.</summary>
    internal static Type[] Reflect(Type t) =>
        t.GetCustomAttributes(typeof(RequiresAttribute), true).Cast<RequiresAttribute>().Select(r => r.Type).ToArray();
}
