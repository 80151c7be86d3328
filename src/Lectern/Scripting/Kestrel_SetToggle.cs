namespace Lectern.Scripting;

/// <summary>
/// Flips one toggle at chosen moments of its own life: when created, before its first frame, on enable and on
/// disable. The toggle's message goes out before the setter's own state and node change.
/// </summary>
public sealed class Kestrel_SetToggle : Kestrel_Object
{
    /// <summary>The target; left empty, the toggle on this node.</summary>
    public Kestrel_Toggle? Toggle;
    public bool ToggleOnStart = true;
    public bool ToggleOnAwake;
    public bool ToggleOnEnable;
    public bool ToggleOnDisable;

    protected override void OnCreated()
    {
        Toggle ??= Node.Get<Kestrel_Toggle>();
        if (ToggleOnAwake) Toggle?.Kestrel_Object_Trigger([]);
    }

    protected override void BeforeFirstFrame()
    {
        if (ToggleOnStart) Toggle?.Kestrel_Object_Trigger([]);
    }

    /// <summary>Hands the received list on to the toggle.</summary>
    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters)
    {
        if (ToggleOnEnable) Toggle?.Kestrel_Object_Trigger(parameters);
        EnableAsObject();
    }

    public override void Kestrel_Object_Disable(IReadOnlyList<object?> parameters)
    {
        if (ToggleOnDisable) Toggle?.Kestrel_Object_Trigger(parameters);
        DisableAsObject();
    }
}
