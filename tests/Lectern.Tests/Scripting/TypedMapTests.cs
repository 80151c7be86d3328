/*
 * Checks how the typed dictionaries of a component are filled from the parallel "keys" and
 * "values" lists in a scene file. Load writes a scene with a door, a lamp and a holder, puts the
 * given JSON into the holder's two maps and returns the loaded holder. Tests then look at the
 * entries and their order, or at the problem a map reports when its lists do not pair up.
 */
using Lectern.Runtime;
using Lectern.Scripting;
using Lectern.Tests.Runtime.SceneFiles;

namespace Lectern.Tests.Scripting;

/// <summary>Holds one map of each shape a scene writes.</summary>
public sealed class MapHolder : Component
{
    /// <summary>
    /// The field names must match the "Objects" and "Schedule" properties that Load writes into the
    /// scene.
    /// </summary>
    public StringKObjectDictionary Objects = new();
    public FloatStringDictionary Schedule = new();
}

public sealed class TypedMapTests : IDisposable
{
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    MapHolder Load(string objects, string schedule)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can stand as they are.
        _assets.Scene("Maps", $$"""
        {
          "nodes": [
            { "name": "Door", "components": [ { "type": "Kestrel_Object" } ] },
            { "name": "Lamp", "components": [ { "type": "Kestrel_Toggle" } ] },
            { "name": "Holder", "components": [ { "type": "MapHolder", "Objects": {{objects}}, "Schedule": {{schedule}} } ] }
          ]
        }
        """);
        return _assets.Load("Maps").FindFirst<MapHolder>()!;
    }

    [Fact]
    public void Maps_fill_from_parallel_lists_in_list_order_and_drop_the_lists()
    {
        var h = Load("""{ "keys": ["door", "Door", "lamp", "door"], "values": ["Door", "Door", "Lamp", "Lamp"] }""",
                     """{ "keys": [2.0, 1.0, 0.5], "values": ["b", "a", "c"] }""");

        // Letter case makes a different key; a repeated key keeps its first place and its last value.
        Assert.Equal(["door", "Door", "lamp"], h.Objects.Keys);
        // "door" is listed first with the value "Door" and again last with "Lamp". The last value
        // wins, so the entry is the toggle on the Lamp node.
        Assert.IsType<Kestrel_Toggle>(h.Objects["door"]);
        Assert.IsType<Kestrel_Object>(h.Objects["Door"]);
        Assert.False(h.Objects.ContainsKey("DOOR"));
        Assert.Equal([2f, 1f, 0.5f], h.Schedule.Keys);
        Assert.Equal("a", h.Schedule[1.0f]);
        // The lists only carry the data in and are null after loading; StoreAsLists fills them
        // again below.
        Assert.Null(h.Objects.keys);
        Assert.Null(h.Schedule.values);

        // Saving writes the lists back in enumeration order.
        h.Schedule.StoreAsLists();
        Assert.Equal([2f, 1f, 0.5f], h.Schedule.keys);
        Assert.Equal(["b", "a", "c"], h.Schedule.values);
    }

    [Theory]
    [InlineData("""{ "keys": ["door", "lamp"], "values": ["Door"] }""", "has 2 keys and 1 values")]
    [InlineData("""{ "keys": ["door"] }""", "has \"keys\" but no \"values\"")]
    [InlineData("""{ "values": ["Door"] }""", "has \"values\" but no \"keys\"")]
    public void Lists_that_do_not_pair_up_leave_the_map_empty(string objects, string problem)
    {
        var h = Load(objects, """{ "keys": [], "values": [] }""");
        Assert.Equal(0, h.Objects.Count);
        Assert.Equal(problem, h.Objects.LoadProblem);
        // Two empty lists do pair up, so the other map reports no problem: a fault in one map
        // stays with that map.
        Assert.Null(h.Schedule.LoadProblem);
    }
}
