namespace Lectern.Runtime;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A scrollbar: the handle covers <see cref="size"/> of the track, at <see cref="value"/> along it (both 0..1).</summary>
public sealed class Scrollbar : Selectable
{
    float _value, _size = 0.2f;
    public ScrollbarDirection direction = ScrollbarDirection.TopToBottom;
    public RectTransform? handleRect;
    public ValueEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set { float v = Math.Clamp(value, 0f, 1f); if (v == _value) return; _value = v; onValueChanged.Invoke(v, Node); }
    }

    public float size { get => _size; set => _size = Math.Clamp(value, 0f, 1f); }

    /// <summary>Moves the value by <paramref name="amount"/> (kept within 0..1): what a button beside the bar does.</summary>
    public void Step(float amount) => value += amount;

    /// <summary>Sets the handle's anchors so it covers <see cref="size"/> of the track at <see cref="value"/>.</summary>
    internal void PlaceHandle()
    {
        if (handleRect == null) return;
        float start = (1f - _size) * direction switch
        {
            ScrollbarDirection.LeftToRight or ScrollbarDirection.BottomToTop => _value,
            _ => 1f - _value,
        };
        bool horizontal = direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft;
        if (horizontal)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = start };
            handleRect.anchorMax = handleRect.anchorMax with { X = start + _size };
        }
        else
        {
            handleRect.anchorMin = handleRect.anchorMin with { Y = start };
            handleRect.anchorMax = handleRect.anchorMax with { Y = start + _size };
        }
    }
}
