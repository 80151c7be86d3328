namespace Lectern.Scripting;

/// <summary>The one state value every scripted object carries. Stored as a 32-bit integer; the numbers are fixed.</summary>
public enum Kestrel_Object_State
{
    /// <summary>Set by reset state; the default.</summary>
    Init = 0,
    /// <summary>Set by the trigger of a plain trigger.</summary>
    Triggered = 1,
    /// <summary>Set by the trigger of a toggle that was on.</summary>
    ToggledOff = 2,
    /// <summary>Set by the trigger of a toggle in any other state.</summary>
    ToggledOn = 3,
    /// <summary>Set when a parameter's value changes by more than <see cref="Kestrel_Parameter.ChangeThreshold"/>.</summary>
    ValueChanged = 4,
    /// <summary>Set by enable of an object, trigger or toggle.</summary>
    Enabled = 5,
    /// <summary>Set by disable of an object, trigger or toggle.</summary>
    Disabled = 6,
}
