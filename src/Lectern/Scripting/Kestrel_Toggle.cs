using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// A trigger that flips between on and off. The state is written before the handler runs, so a handler already sees
/// the new state; the handlers never change the state themselves, so sending one directly runs it without a flip.
/// </summary>
public class Kestrel_Toggle : Kestrel_Trigger
{
    /// <summary>On goes to off; every other state, whatever it is, goes to on. The received list is not passed on.</summary>
    public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters)
    {
        if (Kestrel_State == Kestrel_Object_State.ToggledOn)
        {
            Kestrel_State = Kestrel_Object_State.ToggledOff;
            Kestrel_Object_ToggleOff([]);
        }
        else
        {
            Kestrel_State = Kestrel_Object_State.ToggledOn;
            Kestrel_Object_ToggleOn([]);
        }
    }

    public virtual void Kestrel_Object_ToggleOn(IReadOnlyList<object?> parameters) => Log.Info("Kestrel_Object_ToggleOn", Node);

    public virtual void Kestrel_Object_ToggleOff(IReadOnlyList<object?> parameters) => Log.Info("Kestrel_Object_ToggleOff", Node);
}
