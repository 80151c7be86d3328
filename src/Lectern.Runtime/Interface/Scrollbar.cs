namespace Lectern.Runtime;

/// <summary>Which end of the track a scrollbar's value 0 is at, and which way it grows.</summary>
public enum ScrollbarDirection
{
    /// <summary>Horizontal, 0 at the left.</summary>
    LeftToRight,
    /// <summary>Horizontal, 0 at the right.</summary>
    RightToLeft,
    /// <summary>Vertical, 0 at the bottom.</summary>
    BottomToTop,
    /// <summary>Vertical, 0 at the top.</summary>
    TopToBottom,
}

/// <summary>A scrollbar: the handle covers <see cref="size"/> of the track, at <see cref="value"/> along it (both 0..1).</summary>
public sealed class Scrollbar : Selectable
{
    float _value, _size = 0.2f;
    /// <summary>The way the value runs along the track; top to bottom unless set.</summary>
    public ScrollbarDirection direction = ScrollbarDirection.TopToBottom;
    /// <summary>The handle the layout pass places on the track; null for a bar without one.</summary>
    public RectTransform? handleRect;
    /// <summary>Raised with the new value when <see cref="value"/> changes.</summary>
    public ValueEvent<float> onValueChanged = new();

    /// <summary>The handle's place along the track, kept within 0..1; a change raises <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => _value;
        set { float v = Math.Clamp(value, 0f, 1f); if (v == _value) return; _value = v; onValueChanged.Invoke(v, Node); }
    }

    /// <summary>The share of the track the handle covers, kept within 0..1.</summary>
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
