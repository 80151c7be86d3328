namespace Lectern.Scripting;

/// <summary>A scripted object that can be triggered; it may trigger itself whenever it is enabled.</summary>
public class Kestrel_Trigger : Kestrel_Object
{
    public bool TriggerOnEnable;

    /// <summary>The object's enable (the node is active before the trigger runs), then the trigger with the same list if <see cref="TriggerOnEnable"/>.</summary>
    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters)
    {
        EnableAsObject();
        if (TriggerOnEnable) Kestrel_Object_Trigger(parameters);
    }

    public virtual void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters) => Kestrel_State = Kestrel_Object_State.Triggered;
}
