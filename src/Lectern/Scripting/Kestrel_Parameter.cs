using System.ComponentModel;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// A scripted object holding one number. Consumers read <see cref="Value"/> when they need it; nothing reacts to the
/// <c>ValueChanged</c> state. No operation clamps the value: the range [0, 1] is what consumers assume.
/// </summary>
public class Kestrel_Parameter : Kestrel_Object
{
    /// <summary>A change larger than this is logged and marks the state <c>ValueChanged</c>; a smaller one is stored silently.</summary>
    public const float ChangeThreshold = 0.0001f;

    [Authored]
    [Description("The parameter's current value. Editing it while the scene runs need not update the object. Value range is assumed to be [0-1]")]
    public float __TheValue;

    public virtual float Value
    {
        get => __TheValue;
        set => Kestrel_Object_SetValue(value, []);
    }

    /// <summary>Activates the node and sets the value to 0 without a log line; the state stays as it was.</summary>
    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters)
    {
        Node.SetActive(true);
        __TheValue = 0;
    }

    /// <summary>State <c>Init</c> and value 0, without a log line.</summary>
    public override void Kestrel_Object_ResetState(IReadOnlyList<object?> parameters)
    {
        Kestrel_State = Kestrel_Object_State.Init;
        __TheValue = 0;
    }

    /// <summary>Deactivates the node and sets the value to 0 without a log line; the state stays as it was.</summary>
    public override void Kestrel_Object_Disable(IReadOnlyList<object?> parameters)
    {
        Node.SetActive(false);
        __TheValue = 0;
    }

    public virtual void Kestrel_Object_SetValue(float value, IReadOnlyList<object?> parameters)
    {
        if (MathF.Abs(value - __TheValue) > ChangeThreshold)
        {
            Log.Info("Value Change: " + TextForm.Of(value) + " " + TextForm.Of(__TheValue));
            Kestrel_State = Kestrel_Object_State.ValueChanged;
        }
        __TheValue = value;
    }
}
