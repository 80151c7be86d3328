using System.Numerics;
using GazeInput;
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>How a dwell fill shows its progress.</summary>
public enum CursorFillMode
{
    /// <summary>Another component sets the fill amount; the image is only made a filled one.</summary>
    Driven,
    /// <summary>The image fills from empty to full.</summary>
    Fill,
    /// <summary>The image grows from nothing to its full size.</summary>
    Grow,
    /// <summary>The image shrinks from a wide halo onto the cursor, fading in.</summary>
    Shrink,
}

/// <summary>
/// Shows the dwell progress of the scene's gaze event system on a cursor fill: empty when the fill appears
/// (the dwell time has passed the click delay), complete as the dwell click comes. Following the dwell itself
/// rather than a clock of its own keeps the fill in step when the dwell pauses during a click or is switched
/// off, when the event system shows the fill on every item without counting.
/// </summary>
public sealed class CursorFill : Component
{
    public CursorFillMode mode = CursorFillMode.Fill;
    /// <summary>Starting scale of the shrinking halo, relative to its resting size.</summary>
    public float shrinkFrom = 2.2f;

    Image? _image;
    Vector3 _restScale = Vector3.One;

    /// <summary>Share of the dwell shown, 0..1.</summary>
    public float Progress { get; private set; }

    protected override void OnCreated()
    {
        _image = Node.GetInSubtree<Image>(includeInactive: true);
        if (_image == null) return;
        _restScale = _image.Transform.LocalScale;
        if (mode is CursorFillMode.Driven or CursorFillMode.Fill) _image.type = ImageType.Filled;
        Apply();
    }

    protected override void OnEnabled() => Follow();

    protected override void EveryFrame() => Follow();

    void Follow()
    {
        Progress = DwellShare(Services.Find<VREventSystem>());
        Apply();
    }

    /// <summary>How far the dwell click has come once the fill shows: 0 until the click delay has passed, 1 as it clicks.</summary>
    public static float DwellShare(VREventSystem? system)
    {
        if (system is not { autoClick: true } || system.autoClickTime <= 0) return 0f;
        return Math.Clamp((system.lookTime - system.clickDelay) / system.autoClickTime, 0f, 1f);
    }

    void Apply()
    {
        if (_image == null) return;
        switch (mode)
        {
            case CursorFillMode.Fill:
                _image.fillAmount = Progress;
                break;
            case CursorFillMode.Grow:
                _image.Transform.LocalScale = _restScale * Math.Max(Progress, 0.001f);
                break;
            case CursorFillMode.Shrink:
                _image.Transform.LocalScale = _restScale * (shrinkFrom + (1f - shrinkFrom) * Progress);
                _image.color = _image.color with { A = Progress };
                break;
        }
    }
}
