using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A node's placement: local position, rotation and scale relative to its parent.
/// World values are computed through the parent chain on demand.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(Node node) => Node = node;

    /// <summary>The node this placement belongs to.</summary>
    public Node Node { get; }
    /// <summary>The parent node's placement, or null at the scene root.</summary>
    public Transform? Parent => Node.Parent?.Transform;

    /// <summary>Position relative to the parent, in the parent's units.</summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Node.MarkChanged(); } }
    /// <summary>Rotation relative to the parent; normalised when set.</summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Node.MarkChanged(); } }
    /// <summary>Scale relative to the parent, per axis.</summary>
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Node.MarkChanged(); } }

    /// <summary>The local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => LocalRotation = Rotation.FromEuler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is { } p ? local * p.LocalToWorld : local;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>, or the identity when it cannot be inverted.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Position in world space; setting it moves the local position to match.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(_localPosition) : _localPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>Rotation in world space; setting it changes the local rotation to match.</summary>
    public Quaternion WorldRotation
    {
        get => Parent is { } p ? Quaternion.Normalize(p.WorldRotation * _localRotation) : _localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.WorldRotation) * value : value;
    }

    /// <summary>The world rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.FromEuler(value);
    }

    /// <summary>The product of the local scales up the parent chain (exact without skew).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * _localScale : _localScale;

    /// <summary>The node's forward axis in world space.</summary>
    public Vector3 Forward => Rotation.Forward(WorldRotation);
    /// <summary>The node's up axis in world space.</summary>
    public Vector3 Up => Rotation.Up(WorldRotation);
    /// <summary>The node's right axis in world space.</summary>
    public Vector3 Right => Rotation.Right(WorldRotation);

    /// <summary>Turns a point in this node's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    /// <summary>Turns a world-space point into this node's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>Rotates a local direction into world space (scale and position are ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);
    /// <summary>Rotates a world direction into this node's local space (scale and position are ignored).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(WorldRotation));

    /// <summary>Turns the node so that its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? up = null)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        WorldRotation = Rotation.LookRotation(dir, up);
    }

    /// <summary>Turns the node by <paramref name="eulerDegrees"/> (degrees), applied after its current local rotation.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotation.FromEuler(eulerDegrees);

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (or to the scene root when null).
    /// With <paramref name="keepWorld"/> the world placement is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        var pos = Position; var rot = WorldRotation; var scale = LossyScale;
        Node.Reparent(parent?.Node);
        if (keepWorld)
        {
            _localPosition = Parent is { } p ? p.InverseTransformPoint(pos) : pos;
            _localRotation = Parent is { } p2 ? Quaternion.Normalize(Quaternion.Inverse(p2.WorldRotation) * rot) : rot;
            var ps = Parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Node.MarkChanged();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>How many child nodes the node has.</summary>
    public int ChildCount => Node.Children.Count;
    /// <summary>The placement of the child node at index <paramref name="i"/>, in child order.</summary>
    public Transform GetChild(int i) => Node.Children[i].Transform;

    /// <summary>The node's name followed by "(Transform)".</summary>
    public override string ToString() => $"{Node.Name} (Transform)";
}
