using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>The older mouse look: records its directions before the first frame and does nothing per frame.</summary>
public sealed class SimpleSmoothMouseLook : Component
{
    Vector2 _mouseAbsolute = Vector2.Zero;
    Vector2 _smoothMouse = Vector2.Zero;
    public Vector2 clampInDegrees = new(360, 180);
    public Vector2 sensitivity = new(2, 2);
    public Vector2 smoothing = new(3, 3);
    [State] public Vector2 targetDirection;
    [State] public Vector2 targetCharacterDirection;
    public Node? characterBody;

    /// <summary>The accumulated look angles and smoothed delta; they stay at zero, since nothing moves them.</summary>
    internal (Vector2 absolute, Vector2 smooth) LookState => (_mouseAbsolute, _smoothMouse);

    protected override void BeforeFirstFrame() =>
        (targetDirection, targetCharacterDirection) = LookDirections.Of(Transform, characterBody, targetCharacterDirection);
}
