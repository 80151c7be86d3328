namespace Lectern.Runtime;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> chosen by dragging along the control.</summary>
public sealed class Slider : Selectable
{
    float _value;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>The image filled up to the value.</summary>
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public ValueEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);

    /// <summary>Fills <see cref="fillRect"/> from the left up to the value and puts the handle there.</summary>
    internal void PlaceRects()
    {
        float t = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillRect != null) { fillRect.anchorMin = fillRect.anchorMin with { X = 0 }; fillRect.anchorMax = fillRect.anchorMax with { X = t }; }
        if (handleRect != null) { handleRect.anchorMin = handleRect.anchorMin with { X = t }; handleRect.anchorMax = handleRect.anchorMax with { X = t }; }
    }
}
