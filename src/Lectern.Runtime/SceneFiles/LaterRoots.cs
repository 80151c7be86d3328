using System.Text.Json;

namespace Lectern.Runtime;

/// <summary>
/// The roots of a scene file marked <c>"later": true</c> that are not built yet, in file order. Each is built when its
/// turn comes (<see cref="BuildNext"/>) or when a node built before it refers into it, and takes its place among the
/// scene's roots as the file orders them.
/// </summary>
internal sealed class LaterRoots(SceneBuilder builder, Scene scene, FileScope scope) : ILaterRoots
{
    internal readonly record struct Entry(int Order, string Name, JsonElement Element, string Pointer);

    readonly List<Entry> _left = new();
    // Calls that wait for a later root, by its name, to find their targets once it is built.
    readonly List<(string Root, Action Resolve)> _waitingCalls = new();
    // Where each root of the file stands in it, so one built later is placed among those built before it.
    readonly Dictionary<Node, int> _orderOf = new(ReferenceEqualityComparer.Instance);

    public int Count => _left.Count;

    public void Add(int order, string name, JsonElement element, string pointer) => _left.Add(new(order, name, element, pointer));

    /// <summary>Notes where a root built with the scene stands in the file.</summary>
    public void Placed(int order, Node node) => _orderOf[node] = order;

    /// <summary>Whether a root of that name waits to be built.</summary>
    public bool IsWaiting(string name) => _left.Exists(e => e.Name == name);

    /// <summary>Resolves a call once the later root <paramref name="root"/> is built.</summary>
    public void WhenBuilt(string root, Action resolve) => _waitingCalls.Add((root, resolve));

    /// <summary>Builds every root still waiting: for a call into one made before its turn came.</summary>
    public void Finish() => scene.FinishBuilding();

    /// <summary>Resolves the calls whose later root has been built; the first that cannot be resolved throws, once all have been tried.</summary>
    public void ResolveWaitingCalls()
    {
        SceneFileException? first = null;
        for (int i = 0; i < _waitingCalls.Count; i++)
        {
            var (root, resolve) = _waitingCalls[i];
            if (IsWaiting(root)) continue;
            _waitingCalls.RemoveAt(i--);
            try { resolve(); }
            catch (SceneFileException e) { first ??= e; }
        }
        if (first != null) throw first;
    }

    /// <summary>Takes the later root of that name off the list, or null when none is waiting.</summary>
    public Entry? Take(string name)
    {
        int i = _left.FindIndex(e => e.Name == name);
        if (i < 0) return null;
        var e = _left[i];
        _left.RemoveAt(i);
        return e;
    }

    public void BuildNext()
    {
        var first = _left[0];
        _left.RemoveAt(0);
        var built = builder.BuildLater(this, first, scope);
        foreach (var (order, node) in built)
        {
            _orderOf[node] = order;
            scene.InsertRoot(PlaceOf(order), node);
        }
        scene.RaiseLaterRootsBuilt(built.ConvertAll(b => b.Node));
        ResolveWaitingCalls();
    }

    /// <summary>After the last root of the file that comes before <paramref name="order"/>; roots made at run time stay where they are.</summary>
    int PlaceOf(int order)
    {
        int place = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (_orderOf.TryGetValue(roots[i], out var o) && o < order) place = i + 1;
        return place;
    }
}
