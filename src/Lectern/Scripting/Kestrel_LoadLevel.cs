using System.ComponentModel;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// A trigger that loads the scene named <see cref="LevelName"/>, replacing the current one, <see cref="DelayS"/>
/// seconds later. Each trigger schedules its own load; a load still pending when the scene goes ends with it.
/// </summary>
public sealed class Kestrel_LoadLevel : Kestrel_Trigger
{
    [Description("Name of level to open")]
    public string LevelName = "";

    [Description("Delay to load level")]
    public float DelayS;

    public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters)
    {
        Kestrel_State = Kestrel_Object_State.Triggered;
        CallLater(nameof(LoadLevel), DelayS);
    }

    /// <summary>For scene content as well: loads at once, without the screen fade.</summary>
    public void LoadLevel() => Scenes.Load(LevelName);
}
