using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Flips a toggle named on a switchboard at chosen moments of its own life, as <see cref="Kestrel_SetToggle"/> does
/// for a toggle it holds. A name the switchboard does not hold is ignored (the switchboard logs the request).
/// </summary>
public sealed class Kestrel_Switch_Toggle : Kestrel_Object
{
    /// <summary>Left empty, the first active switchboard of the running scene, in hierarchy order.</summary>
    public Kestrel_Switchboard? Switchboard;
    public string Toggle_Name = "";
    public bool ToggleOnStart = true;
    public bool ToggleOnAwake;
    public bool ToggleOnEnable;
    public bool ToggleOnDisable;

    protected override void OnCreated()
    {
        Switchboard ??= Scenes.FindAll<Kestrel_Switchboard>().FirstOrDefault(s => s.Enabled);
        if (ToggleOnAwake) Flip();
    }

    protected override void BeforeFirstFrame()
    {
        if (ToggleOnStart) Flip();
    }

    /// <summary>The switchboard gets a new empty list, not the received one.</summary>
    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters)
    {
        if (ToggleOnEnable) Flip();
        EnableAsObject();
    }

    public override void Kestrel_Object_Disable(IReadOnlyList<object?> parameters)
    {
        if (ToggleOnDisable) Flip();
        DisableAsObject();
    }

    void Flip() => Switchboard?.Switch_Object_Toggle(Toggle_Name, []);
}
