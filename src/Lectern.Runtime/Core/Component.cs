using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Lectern.Runtime;

/// <summary>
/// A behaviour attached to a node. Public fields are the configuration that scene files set.
/// Hooks: <see cref="OnCreated"/> → <see cref="OnEnabled"/> → <see cref="BeforeFirstFrame"/> (just before the
/// first frame hook) → <see cref="EveryPhysicsStep"/> / <see cref="EveryFrame"/> / <see cref="AfterFrame"/>
/// → <see cref="OnDisabled"/> → <see cref="OnDestroyed"/>.
/// </summary>
// Scene files name components and their fields by text, so every class derived from this one keeps them when published.
[DynamicallyAccessedMembers(SceneTypes.Callable)]
public abstract class Component
{
    bool _enabled = true;

    public Node Node { get; internal set; } = null!;
    public Transform Transform => Node.Transform;
    public string Name => Node.Name;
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

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void BeforeFirstFrame() { }
    protected internal virtual void EveryFrame() { }
    protected internal virtual void AfterFrame() { }
    protected internal virtual void EveryPhysicsStep() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Which of the repeating hooks the class overrides, read once per component: the frame loop skips the rest.</summary>
    internal FrameHooks Hooks => _hooks != FrameHooks.Unknown ? _hooks : _hooks = Reflection.HooksOf(GetType());
    FrameHooks _hooks;

    internal bool HasEveryFrame => (Hooks & FrameHooks.EveryFrame) != 0;
    internal bool HasAfterFrame => (Hooks & FrameHooks.AfterFrame) != 0;
    internal bool HasPhysicsStep => (Hooks & FrameHooks.PhysicsStep) != 0;


    public T? Get<T>() where T : class => Node.Get<T>();

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator steps) => Services.Current.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Services.Current.Routines.StopAll(this);

    /// <summary>Calls this component's own operation named <paramref name="operation"/> after <paramref name="seconds"/> of game time.</summary>
    /// <exception cref="ArgumentException"><paramref name="operation"/> is empty.</exception>
    public void CallLater(string operation, float seconds) => Services.Current.DelayedCalls.Schedule(this, operation, seconds);

    public void CancelDelayedCalls(string? operation = null) => Services.Current.DelayedCalls.Cancel(this, operation);

    public bool IsCallPending(string operation) => Services.Current.DelayedCalls.IsPending(this, operation);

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
        Services.CurrentOrNull?.Routines.StopAll(this);
        Services.CurrentOrNull?.DelayedCalls.Cancel(this, null);
        if (Created) Guard.Run(Node, OnDestroyed);
        Node.Scene?.Forget(this);
    }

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
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type Type { get; } = type;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, RequiresAttribute[]> Known = new();

    // Read once per class: scene files and templates add the same few component classes many times over.
    internal static RequiresAttribute[] Of(Type t) => Known.GetOrAdd(t, k =>
        k.GetCustomAttributes(typeof(RequiresAttribute), true).Cast<RequiresAttribute>().ToArray());
}
