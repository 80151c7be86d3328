using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Smoothed mouse look for desktop runs: turns the node (and optionally a body) with the raw mouse motion.</summary>
public sealed class SimpleSmoothMouseLook2 : Component
{
    Vector2 _mouseAbsolute;
    Vector2 _smoothMouse;
    public Vector2 clampInDegrees = new(360, 180);
    public Vector2 sensitivity = new(2, 2);
    public Vector2 smoothing = new(3, 3);
    [State] public Vector2 targetDirection;
    [State] public Vector2 targetCharacterDirection;
    public Node? characterBody;
    /// <summary>How much the mouse turns the view at each turn speed the reader can choose ("Reader.TurnSpeed"); 1 turns 0.6° a pixel.</summary>
    public float[] turnSpeeds = [0.5f, 0.75f, 1f, 1.5f, 2f];

    bool _started;
    /// <summary>The view's rotation as this look last set it; null before its first frame.</summary>
    Quaternion? _written;

    protected override void BeforeFirstFrame()
    {
        (targetDirection, targetCharacterDirection) = LookDirections.Of(Transform, characterBody, targetCharacterDirection);
        _started = true;
    }

    /// <summary>
    /// Switched back on (after a guided journey has turned the view, say), the look starts again from where the view
    /// now faces, instead of snapping back to where the mouse had left it.
    /// </summary>
    protected override void OnEnabled()
    {
        if (!_started) return;
        StartFromView();
    }

    void StartFromView()
    {
        (targetDirection, targetCharacterDirection) = LookDirections.Of(Transform, characterBody, targetCharacterDirection);
        _mouseAbsolute = Vector2.Zero;
        _smoothMouse = Vector2.Zero;
    }

    float TurnSpeed
    {
        get
        {
            if (turnSpeeds.Length == 0) return 1f;
            int step = SettingKeys.TurnSpeed.Read(Settings);
            return turnSpeeds[Math.Clamp(step, 0, turnSpeeds.Length - 1)];
        }
    }

    /// <summary>Rotations this close (by the dot product of their quaternions) are the same view.</summary>
    const float SameView = 1e-6f;

    protected override void EveryFrame()
    {
        // Something else turned the view since the last frame (a recentre, a script's look, a teleport facing a
        // landing): the mouse turns on from there rather than pulling the view back to where it had left it.
        if (_written is { } written && 1f - MathF.Abs(Quaternion.Dot(written, Transform.LocalRotation)) > SameView) StartFromView();

        var targetOrientation = Rotation.FromEuler(targetDirection.X, targetDirection.Y, 0);
        var targetCharacterOrientation = Rotation.FromEuler(targetCharacterDirection.X, targetCharacterDirection.Y, 0);

        var delta = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
        delta *= new Vector2(sensitivity.X * smoothing.X, sensitivity.Y * smoothing.Y) * TurnSpeed;

        _smoothMouse.X += (delta.X - _smoothMouse.X) * (1f / smoothing.X);
        _smoothMouse.Y += (delta.Y - _smoothMouse.Y) * (1f / smoothing.Y);
        _mouseAbsolute += _smoothMouse;

        if (clampInDegrees.X < 360) _mouseAbsolute.X = Math.Clamp(_mouseAbsolute.X, -clampInDegrees.X * 0.5f, clampInDegrees.X * 0.5f);

        Transform.LocalRotation = AngleAxis(-_mouseAbsolute.Y, Vector3.Transform(Vector3.UnitX, targetOrientation));

        // The clamped pitch takes effect from the next frame on.
        if (clampInDegrees.Y < 360) _mouseAbsolute.Y = Math.Clamp(_mouseAbsolute.Y, -clampInDegrees.Y * 0.5f, clampInDegrees.Y * 0.5f);

        Transform.LocalRotation *= targetOrientation;

        if (characterBody != null)
        {
            var body = characterBody.Transform;
            body.LocalRotation = AngleAxis(_mouseAbsolute.X, body.Up) * targetCharacterOrientation;
        }
        else
        {
            var yaw = AngleAxis(_mouseAbsolute.X, Transform.InverseTransformDirection(Vector3.UnitY));
            Transform.LocalRotation *= yaw;
        }
        _written = Transform.LocalRotation;
    }

    static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
}
