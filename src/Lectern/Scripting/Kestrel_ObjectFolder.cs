namespace Lectern.Scripting;

/// <summary>
/// Hands enable, disable and reset state on to a group of scripted objects, by default every one on its node and
/// below it, inactive ones included, chosen once when the folder is created. The folder's own node changes first.
/// A folder inside a folder is in the outer group too, so the inner folder's objects hear every message twice.
/// </summary>
public sealed class Kestrel_ObjectFolder : Kestrel_Object
{
    public Kestrel_Object[] Objects = [];
    public bool AutoSelectAllChildObjects = true;

    protected override void OnCreated()
    {
        if (AutoSelectAllChildObjects)
            Objects = Node.GetAllInSubtree<Kestrel_Object>(includeInactive: true).Where(o => o != this).ToArray();
    }

    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters)
    {
        EnableAsObject();
        foreach (var o in Objects) o?.Kestrel_Object_Enable(parameters);
    }

    public override void Kestrel_Object_Disable(IReadOnlyList<object?> parameters)
    {
        DisableAsObject();
        foreach (var o in Objects) o?.Kestrel_Object_Disable(parameters);
    }

    public override void Kestrel_Object_ResetState(IReadOnlyList<object?> parameters)
    {
        Kestrel_State = Kestrel_Object_State.Init;
        foreach (var o in Objects) o?.Kestrel_Object_ResetState(parameters);
    }
}
