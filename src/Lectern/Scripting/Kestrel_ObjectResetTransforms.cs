using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Records where its node (and, by default, every descendant active at that moment) stands when created; reset state
/// puts them all back there. The snapshot is taken once. Nodes are neither activated nor deactivated.
/// </summary>
public sealed class Kestrel_ObjectResetTransforms : Kestrel_Object
{
    public bool IncludeChildObjects = true;

    internal readonly List<Transform> _transforms = new();
    internal readonly List<Vector3> _positions = new();
    internal readonly List<Quaternion> _rotations = new();
    internal readonly List<Vector3> _scales = new();

    protected override void OnCreated()
    {
        var list = new List<Transform>();
        if (IncludeChildObjects)
            list.AddRange(Node.Subtree().Where(n => n == Node || n.ActiveInHierarchy).Select(n => n.Transform));
        // The node's own transform closes the list either way, so it is restored last.
        list.Add(Transform);
        foreach (var t in list)
        {
            _transforms.Add(t);
            _positions.Add(t.Position);
            _rotations.Add(t.WorldRotation);
            _scales.Add(t.LocalScale);
        }
    }

    public override void Kestrel_Object_ResetState(IReadOnlyList<object?> parameters)
    {
        for (int i = 0; i < _transforms.Count; i++)
        {
            var t = _transforms[i];
            if (t.Node.IsDestroyed) continue;
            t.Position = _positions[i];
            t.WorldRotation = _rotations[i];
            t.LocalScale = _scales[i];
        }
        Kestrel_State = Kestrel_Object_State.Init;
    }
}
