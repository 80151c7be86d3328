using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Routes messages to scripted objects by name, from four authored maps. Scene content calls it by name (a button's
/// click calls <see cref="Switch_Object_Quick"/>); timed boards and switch toggles call it too. Every operation first
/// logs the switchboard's name, its own word and the name asked for. Routing never changes the switchboard's state,
/// and a switchboard on an inactive node still routes, since its operations are direct calls.
/// </summary>
public sealed class Kestrel_Switchboard : Kestrel_Object, IAfterSceneLoad
{
    public StringKObjectDictionary Enableables = new();
    public StringKTriggerDictionary Triggerables = new();
    public StringKToggleDictionary Toggleables = new();
    public StringKParameterDictionary Parameters = new();

    /// <summary>The value <see cref="Switch_Object_Quick"/> gives a parameter: it sets, it does not alternate.</summary>
    public const float QuickValue = 1.0f;

    public void AfterSceneLoad(Log log)
    {
        Enableables.ReportLoadProblem(this, nameof(Enableables), log);
        Triggerables.ReportLoadProblem(this, nameof(Triggerables), log);
        Toggleables.ReportLoadProblem(this, nameof(Toggleables), log);
        Parameters.ReportLoadProblem(this, nameof(Parameters), log);
    }

    /// <summary>Routes <paramref name="Name"/> through the first map that holds it, with a new empty list; for controls and animation events.</summary>
    public void Switch_Object_Quick(string Name) => RouteAny(" Switch_Object_Quick ", Name, QuickValue, []);

    /// <summary>As <see cref="Switch_Object_Quick"/>, with a parameter given <paramref name="value"/> and the list handed on; true when a map held the name.</summary>
    public bool Switch_Object_Any(string Name, float value, IReadOnlyList<object?> parameters) =>
        RouteAny(" Switch_Object_Any ", Name, value, parameters);

    public bool Switch_Object_Enable(string Name, IReadOnlyList<object?> parameters) =>
        Single(" Switch_Object_Enable ", Name, Enableables, o => o.Kestrel_Object_Enable(parameters));

    public bool Switch_Object_Disable(string Name, IReadOnlyList<object?> parameters) =>
        Single(" Switch_Object_Disable ", Name, Enableables, o => o.Kestrel_Object_Disable(parameters));

    public bool Switch_Object_Trigger(string Name, IReadOnlyList<object?> parameters) =>
        Single(" Switch_Object_Trigger ", Name, Triggerables, t => t.Kestrel_Object_Trigger(parameters));

    /// <summary>Flips the toggle named <paramref name="Name"/>; only <see cref="Toggleables"/> is searched.</summary>
    public bool Switch_Object_Toggle(string Name, IReadOnlyList<object?> parameters) =>
        Single(" Switch_Object_Toggle ", Name, Toggleables, t => t.Kestrel_Object_Trigger(parameters));

    public bool Switch_Object_Parameter(string Name, float value, IReadOnlyList<object?> parameters) =>
        Single(" Switch_Object_SetValue ", Name, Parameters, p => p.Kestrel_Object_SetValue(value, parameters));

    /// <summary>A single-map operation: an empty name is looked up like any other.</summary>
    bool Single<T>(string word, string Name, SerializableDictionary<string, T> map, Action<T> send) where T : Kestrel_Object
    {
        Note(word, Name);
        if (!map.TryGetValue(Name, out var target)) return false;
        if (target != null) send(target);
        return true;
    }

    /// <summary>
    /// The first map holding the name wins, in the order enableables, triggerables, toggleables, parameters. An
    /// enableable is disabled when its node is active in the scene and enabled otherwise, so one that only an
    /// inactive ancestor hides is enabled again on every call. An empty name routes nothing.
    /// </summary>
    bool RouteAny(string word, string Name, float value, IReadOnlyList<object?> parameters)
    {
        Note(word, Name);
        if (string.IsNullOrEmpty(Name)) return false;
        if (Enableables.TryGetValue(Name, out var o))
        {
            if (o == null) return true;
            if (o.Node.ActiveInHierarchy) o.Kestrel_Object_Disable(parameters);
            else o.Kestrel_Object_Enable(parameters);
            return true;
        }
        if (Triggerables.TryGetValue(Name, out var t)) { t?.Kestrel_Object_Trigger(parameters); return true; }
        if (Toggleables.TryGetValue(Name, out var g)) { g?.Kestrel_Object_Trigger(parameters); return true; }
        if (Parameters.TryGetValue(Name, out var p)) { p?.Kestrel_Object_SetValue(value, parameters); return true; }
        return false;
    }

    void Note(string word, string Name) => Log.Info(this.Node.Name + word + Name);
}
