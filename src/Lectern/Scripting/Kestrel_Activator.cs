namespace Lectern.Scripting;

/// <summary>
/// Starts scripted scenery: when created it enables, then triggers, its "on awake" lists; before its first frame it
/// does the same with its "on start" lists. Every enable of a phase comes before every trigger of it.
/// </summary>
public sealed class Kestrel_Activator : Kestrel_Object
{
    public List<Kestrel_Object> EnableOnStart = new();
    public List<Kestrel_Object> EnableOnAwake = new();
    public List<Kestrel_Trigger> TriggerOnStart = new();
    public List<Kestrel_Trigger> TriggerOnAwake = new();

    protected override void OnCreated() => Run(EnableOnAwake, TriggerOnAwake);

    protected override void BeforeFirstFrame() => Run(EnableOnStart, TriggerOnStart);

    static void Run(List<Kestrel_Object> enable, List<Kestrel_Trigger> trigger)
    {
        foreach (var o in enable.ToArray()) o?.Kestrel_Object_Enable([]);
        foreach (var t in trigger.ToArray()) t?.Kestrel_Object_Trigger([]);
    }
}
