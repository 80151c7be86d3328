using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop.Window;

/// <summary>
/// What a camera can see, for leaving out meshes wholly outside it before they reach the GL: the space between its
/// near and far planes within its field of view. Each mesh is taken as the sphere around its world box, so the test
/// is cheap and never leaves out anything that shows.
/// </summary>
readonly struct ViewVolume
{
    readonly Vector3 _eye, _forward, _right, _up;
    readonly float _tanX, _tanY, _secX, _secY, _near, _far;

    /// <param name="eye">Where the view is seen from: the camera, or one eye beside it.</param>
    /// <param name="fieldOfView">The vertical field of view drawn, in degrees.</param>
    public ViewVolume(Camera camera, Vector3 eye, float aspect, float fieldOfView)
    {
        var t = camera.Transform;
        _eye = eye;
        _forward = t.Forward; _right = t.Right; _up = t.Up;
        _tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _near = camera.nearClip; _far = camera.farClip;
    }

    public bool Sees(Bounds box)
    {
        var d = box.Center - _eye;
        float r = box.Extents.Length();
        float z = Vector3.Dot(d, _forward);
        if (z < _near - r || z > _far + r) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
        // Distance past the side planes, each tilted out from the view axis by half the field of view.
        return (x - z * _tanX) / _secX <= r && (y - z * _tanY) / _secY <= r;
    }
}
