using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Turns its node a little at the start; two scrollbars then scale and turn the <see cref="center"/> piece.</summary>
public sealed class CameraAngles : Component
{
    const float StartTurn = 15f, SmallestScale = 0.4f, TurnPerValue = -100f;

    public Transform? center;
    public Scrollbar? ScrollX;
    public Scrollbar? ScrollY;

    protected override void BeforeFirstFrame()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Y = e.Y - StartTurn };
    }

    /// <summary>Scales <see cref="center"/> to twice the value of <see cref="ScrollX"/>, never down to 0.4 or less.</summary>
    public void ChangeX()
    {
        float scale = ScrollX!.value * 2;
        if (scale > SmallestScale) center!.LocalScale = new System.Numerics.Vector3(scale);
    }

    /// <summary>Turns <see cref="center"/> about the vertical by −100 × the value of <see cref="ScrollY"/> degrees.</summary>
    public void ChangeY() => center!.WorldRotation = Rotation.FromEuler(0, TurnPerValue * ScrollY!.value, 0);
}
