namespace Lectern.Scripting;

/// <summary>
/// Sets one parameter to <see cref="EnableValue"/> whenever it is enabled, or when scene content calls
/// <see cref="SetEnabled"/>. Reset state leaves it enabled; disable leaves the parameter's value alone.
/// </summary>
public sealed class Kestrel_SetParameter : Kestrel_Object
{
    public Kestrel_Parameter? Parameter;
    public float EnableValue;

    /// <summary>For controls and animation events: the same as an enable message.</summary>
    public void SetEnabled() => EnableAndSet();

    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters) => EnableAndSet();

    /// <summary>State <c>Init</c>, then the plain enable: the setter ends <c>Enabled</c> and the parameter is not touched.</summary>
    public override void Kestrel_Object_ResetState(IReadOnlyList<object?> parameters)
    {
        Kestrel_State = Kestrel_Object_State.Init;
        EnableAsObject();
    }

    void EnableAndSet()
    {
        EnableAsObject();
        Parameter?.Kestrel_Object_SetValue(EnableValue, []);
    }
}
