using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// A scripted object: the base of the scene-scripting components. It carries one state and answers enable, reset
/// state and disable. Messages are direct calls, so an object on an inactive node still receives them; enable is how
/// such an object is brought back. Every message carries an argument list of untyped values; a sender with nothing to
/// say passes an empty one, and only a fired object reads entries.
/// </summary>
public class Kestrel_Object : Component
{
    /// <summary>Authored: an object may start in any state (a mover authored <c>ToggledOff</c> starts paused).</summary>
    public Kestrel_Object_State Kestrel_State = Kestrel_Object_State.Init;

    /// <summary>State <c>Enabled</c>, then the node is activated.</summary>
    public virtual void Kestrel_Object_Enable(IReadOnlyList<object?> parameters) => EnableAsObject();

    /// <summary>State <c>Init</c>; the node is left as it is.</summary>
    public virtual void Kestrel_Object_ResetState(IReadOnlyList<object?> parameters) => Kestrel_State = Kestrel_Object_State.Init;

    /// <summary>State <c>Disabled</c>, then the node is deactivated.</summary>
    public virtual void Kestrel_Object_Disable(IReadOnlyList<object?> parameters) => DisableAsObject();

    /// <summary>The plain object's enable, for overrides that perform it whatever their base class does.</summary>
    protected void EnableAsObject()
    {
        Kestrel_State = Kestrel_Object_State.Enabled;
        Node.SetActive(true);
    }

    /// <summary>The plain object's disable, for overrides that perform it whatever their base class does.</summary>
    protected void DisableAsObject()
    {
        Kestrel_State = Kestrel_Object_State.Disabled;
        Node.SetActive(false);
    }
}
