using System.Numerics;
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
/// Plays a dwell fill of the gaze cursor. Its clip lasts <see cref="clipLength"/> seconds at animator speed 1;
/// the gaze event system sets the speed to 2 / dwell time, so the fill completes as the dwell click comes.
/// The progress starts again each time the fill is shown.
/// </summary>
public sealed class CursorFill : Component
{
    public CursorFillMode mode = CursorFillMode.Fill;
    public float clipLength = 2f;
    /// <summary>Starting scale of the shrinking halo, relative to its resting size.</summary>
    public float shrinkFrom = 2.2f;

    Image? _image;
    Vector3 _restScale = Vector3.One;

    /// <summary>Share of the clip played, 0..1.</summary>
    public float Progress { get; private set; }

    protected override void OnCreated()
    {
        _image = Node.GetInSubtree<Image>(includeInactive: true);
        if (_image == null) return;
        _restScale = _image.Transform.LocalScale;
        if (mode is CursorFillMode.Driven or CursorFillMode.Fill) _image.type = ImageType.Filled;
        Apply();
    }

    protected override void OnEnabled()
    {
        Progress = 0;
        Apply();
    }

    protected override void EveryFrame()
    {
        float speed = Node.Get<Animator>()?.speed ?? 1f;
        Progress = Math.Clamp(Progress + Clock.FrameTime * speed / clipLength, 0f, 1f);
        Apply();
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
