namespace Lectern.Runtime;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> chosen by dragging along the control.</summary>
public sealed class Slider : Selectable
{
    float _value;
    /// <summary>The value at the left end.</summary>
    public float minValue;
    /// <summary>The value at the right end.</summary>
    public float maxValue = 1f;
    /// <summary>Whether values are rounded to whole numbers.</summary>
    public bool wholeNumbers;
    /// <summary>Values fall on multiples of this from <see cref="minValue"/>; 0 lets them fall anywhere.</summary>
    public float step;
    /// <summary>The image filled up to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>The handle placed at the value; none shows no handle.</summary>
    public RectTransform? handleRect;
    /// <summary>Raised with the new value whenever <see cref="value"/> changes.</summary>
    public ValueEvent<float> onValueChanged = new();

    /// <summary>The chosen value, clamped between the ends and rounded to whole numbers or the step; a change raises <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            // In double, so that 1.7 comes out as the float nearest 1.7 and reads "1.7", not 1.7000001.
            if (step > 0) v = (float)Math.Clamp(minValue + Math.Round((v - (double)minValue) / step) * step, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke(v, Node);
        }
    }

    /// <summary>Where the value lies from <see cref="minValue"/> (0) to <see cref="maxValue"/> (1); 0 when the ends are equal.</summary>
    public float normalizedValue => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);

    /// <summary>A click (or a press) at a point of the control sets the value there, from the left end to the right.</summary>
    public override void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        base.OnWidgetEvent(kind, data);
        if (kind is not (WidgetEvent.PointerClick or WidgetEvent.PointerDown) || !IsActiveAndEnabled || !IsInteractable()) return;
        if (Node.Get<RectTransform>() is not { Width: > 0 } rect) return;
        var local = Transform.InverseTransformPoint(data.WorldPosition);
        float t = Math.Clamp((local.X - rect.MinFromPivot.X) / rect.Width, 0f, 1f);
        value = minValue + (maxValue - minValue) * t;
    }

    /// <summary>Fills <see cref="fillRect"/> from the left up to the value and puts the handle there.</summary>
    internal void PlaceRects()
    {
        float t = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillRect != null) { fillRect.anchorMin = fillRect.anchorMin with { X = 0 }; fillRect.anchorMax = fillRect.anchorMax with { X = t }; }
        if (handleRect != null) { handleRect.anchorMin = handleRect.anchorMin with { X = t }; handleRect.anchorMax = handleRect.anchorMax with { X = t }; }
    }
}
