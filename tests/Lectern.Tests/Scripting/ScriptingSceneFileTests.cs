/*
 * Loads scenes from JSON text and checks that the objects, lists and maps named there end up wired
 * together and behave as written. Each test hands its JSON to the shared TempAssets, loads the
 * scene by name, then reads back component state and the collected log. The largest scene chains
 * an activator, a timed board, a switchboard and their targets, so its checks must keep their
 * order: later ones build on what earlier frames switched.
 */
using Lectern.Runtime;
using Lectern.Scripting;
using Lectern.Tests.Runtime.SceneFiles;

namespace Lectern.Tests.Scripting;

public sealed class ScriptingSceneFileTests : IDisposable
{
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// References are node paths, such as Room/Door for a child, and Lamp#Kestrel_Toggle names the
    /// component too. The keys lamp and Lamp differ in case alone. The schedule lists 1.0 ahead of
    /// 0.5, and Timed starts inactive, so it depends on the activator to get going.
    /// </summary>
    const string Wired = """
    {
      "nodes": [
        { "name": "Activator", "components": [ { "type": "Kestrel_Activator",
            "EnableOnStart": ["Timed"], "TriggerOnAwake": ["Bell"] } ] },
        { "name": "Board", "components": [ { "type": "Kestrel_Switchboard",
            "Enableables": { "keys": ["door"], "values": ["Room/Door"] },
            "Triggerables": { "keys": ["bell"], "values": ["Bell"] },
            "Toggleables": { "keys": ["lamp", "Lamp"], "values": ["Lamp", "Lamp#Kestrel_Toggle"] },
            "Parameters": { "keys": ["level"], "values": ["Level"] } } ] },
        { "name": "Timed", "active": false, "components": [ { "type": "Kestrel_TimedEventBoard", "Switchboard": "Board",
            "Switchables": { "keys": [1.0, 0.5, 2.0], "values": ["lamp", "door", "level"] } } ] },
        { "name": "Room", "children": [ { "name": "Door", "components": [ { "type": "Kestrel_Object" } ] } ] },
        { "name": "Bell", "components": [ { "type": "Kestrel_Trigger" } ] },
        { "name": "Lamp", "components": [ { "type": "Kestrel_Toggle" } ] },
        { "name": "Level", "components": [ { "type": "Kestrel_Parameter", "__TheValue": 0.25 } ] },
        { "name": "LampButton", "components": [ { "type": "Button",
            "onClick": [ { "target": "Board", "component": "Kestrel_Switchboard", "method": "Switch_Object_Quick", "argument": "lamp" } ] } ] }
      ]
    }
    """;

    /// <summary>
    /// The three numbers in argument become the one direction value handed to Fire, as the logged
    /// (0, 1, 0.5) shows.
    /// </summary>
    [Fact]
    public void A_button_in_a_scene_file_fires_an_object_in_the_direction_its_call_names()
    {
        var scene = _assets.Scene("Aimed", """
        {
          "nodes": [
            { "name": "Orb", "components": [ { "type": "Kestrel_Fired_Object" } ] },
            { "name": "Aim", "components": [ { "type": "Button",
                "onClick": [ { "target": "Orb", "component": "Kestrel_Fired_Object", "method": "Fire", "argument": [0, 1, 0.5] } ] } ] }
          ]
        }
        """).Load("Aimed");
        scene.FindByPath("Aim")!.Get<Button>()!.onClick.Invoke();
        Assert.Contains("Direction: (0, 1, 0.5)", _assets.LogLines.Texts);
        Assert.Equal(Kestrel_Object_State.Triggered, scene.FindByPath("Orb")!.Get<Kestrel_Fired_Object>()!.Kestrel_State);
    }

    [Fact]
    public void A_wired_scene_runs_headless_as_authored()
    {
        var scene = _assets.Scene("Wired", Wired).Load("Wired");
        T At<T>(string path) where T : class => scene.FindByPath(path)!.Get<T>()!;
        var world = _assets.World;

        // Created: the bell rang; the authored value is in place.
        Assert.Equal(Kestrel_Object_State.Triggered, At<Kestrel_Trigger>("Bell").Kestrel_State);
        Assert.Equal(0.25f, At<Kestrel_Parameter>("Level").Value);

        // First frame: the activator starts the inactive board; half a second on the door goes away.
        world.Frame(0.1f);
        Assert.True(scene.FindByPath("Timed")!.ActiveSelf);
        // Six more frames of 0.1 put roughly 0.6 seconds on the schedule, past the door's 0.5 but
        // short of the lamp's 1.0. The next five reach about 1.1 and the last ten about 2.1, so no
        // check hangs on the rounding of 0.1f.
        world.Run(6, 0.1f);
        Assert.False(scene.FindByPath("Room/Door")!.ActiveSelf);
        world.Run(5, 0.1f);
        Assert.Equal(Kestrel_Object_State.ToggledOn, At<Kestrel_Toggle>("Lamp").Kestrel_State);
        world.Run(10, 0.1f);
        Assert.Equal(1f, At<Kestrel_Parameter>("Level").Value);

        // A click routes by name through the same switchboard.
        At<Button>("LampButton").onClick.Invoke();
        // The schedule left the lamp on, so this second flip turns it off.
        Assert.Equal(Kestrel_Object_State.ToggledOff, At<Kestrel_Toggle>("Lamp").Kestrel_State);
        Assert.Contains("Board Switch_Object_Any door", _assets.LogLines.Texts);
        // Catches wiring trouble that left the states right but logged a warning or worse.
        Assert.DoesNotContain(_assets.LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_map_whose_lists_do_not_pair_up_loads_empty_and_the_log_says_where()
    {
        var scene = _assets.Scene("Unpaired", """
        { "nodes": [ { "name": "Board", "components": [ { "type": "Kestrel_Switchboard",
            "Toggleables": { "keys": ["lamp", "fan"], "values": ["Lamp"] } } ] },
          { "name": "Lamp", "components": [ { "type": "Kestrel_Toggle" } ] } ] }
        """).Load("Unpaired");
        // Even lamp, which has a partner value, is dropped: 2 keys against 1 value empties the
        // whole map instead of keeping the pairs that match.
        Assert.Equal(0, scene.FindFirst<Kestrel_Switchboard>()!.Toggleables.Count);
        var warning = Assert.Single(_assets.LogLines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal("Board: Kestrel_Switchboard.Toggleables has 2 keys and 1 values; the map is left empty", warning.Text);
    }
}
