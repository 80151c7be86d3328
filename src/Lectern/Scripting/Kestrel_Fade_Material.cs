using System.ComponentModel;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// A parameter whose value is the target alpha of the material on its node. Every frame the alpha shown moves a
/// frame time × <see cref="FadingSpeed"/> share of the way to the value, and snaps the last 0.05. Enable, disable and
/// reset set the value to 0 (as for every parameter), so the material fades to transparent after any of them.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class Kestrel_Fade_Material : Kestrel_Parameter
{
    /// <summary>Closer than this to the value, the alpha shown snaps to it.</summary>
    public const float SnapDistance = 0.05f;

    [Description("Speed of fading")]
    public float FadingSpeed = 2;

    [Description("Color of Fade Material (ignores alpha)")]
    public Color FadeColor = new(0, 0, 0, 1);

    /// <summary>The alpha shown; authors see it while the scene runs, and creation overwrites it.</summary>
    [State]
    [Description("Debug")]
    public float _currentValue;

    internal Material? _material;

    protected override void OnCreated()
    {
        _material = Node.Get<MeshRenderer>()?.OwnMaterial;
        _currentValue = Value;
        FadeMaterial();
    }

    protected override void EveryFrame()
    {
        float target = Value;
        _currentValue = MathF.Abs(_currentValue - target) > SnapDistance
            ? _currentValue + (target - _currentValue) * Math.Clamp(Clock.FrameTime * FadingSpeed, 0f, 1f)
            : target;
        FadeMaterial();
    }

    /// <summary>Sets the material's main colour to <see cref="FadeColor"/> with the alpha shown.</summary>
    public void FadeMaterial()
    {
        if (_material != null) _material.color = FadeColor with { A = _currentValue };
    }
}
