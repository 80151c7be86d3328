using System.Numerics;

namespace Lectern.Runtime;

/// <summary>A viewport that shows part of a taller content rectangle, clipped, scrolled by its scrollbar.</summary>
public sealed class ScrollView : Component
{
    /// <summary>The taller rectangle that scrolls.</summary>
    public RectTransform? content;
    /// <summary>The clipping rectangle; the scroll view's own rectangle when unset.</summary>
    public RectTransform? viewport;
    /// <summary>The scrollbar that moves the content and follows it; none leaves only the position to scroll by.</summary>
    public Scrollbar? verticalScrollbar;
    /// <summary>0 = top of the content, 1 = bottom.</summary>
    public float verticalNormalizedPosition;

    float _lastPosition = float.NaN, _lastContentY = float.NaN, _lastBarValue = float.NaN;

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float ScrollRange => content == null ? 0 : Math.Max(0, content.Height - ViewportHeight);

    float ViewportHeight => (viewport ?? Node.Get<RectTransform>())?.Height ?? 0;

    /// <summary>
    /// Brings position, content and scrollbar into agreement. Whichever of them changed since the last layout
    /// leads (the scrollbar first, then the content's own offset), otherwise the normalized position does.
    /// </summary>
    internal void Settle()
    {
        if (content == null || !IsActiveAndEnabled) return;
        float range = ScrollRange;
        float top = TopOffset(content);
        var bar = verticalScrollbar;
        if (bar != null && !float.IsNaN(_lastBarValue) && bar.value != _lastBarValue && verticalNormalizedPosition == _lastPosition)
            verticalNormalizedPosition = BarToPosition(bar, bar.value);
        else if (!float.IsNaN(_lastContentY) && content.anchoredPosition.Y != _lastContentY && verticalNormalizedPosition == _lastPosition)
            verticalNormalizedPosition = range > 0 ? (content.anchoredPosition.Y - top) / range : 0;
        verticalNormalizedPosition = Math.Clamp(float.IsNaN(verticalNormalizedPosition) ? 0 : verticalNormalizedPosition, 0f, 1f);
        content.anchoredPosition = content.anchoredPosition with { Y = top + range * verticalNormalizedPosition };
        if (bar != null)
        {
            float ch = content.Height;
            bar.size = ch > 0 ? Math.Min(1f, ViewportHeight / ch) : 1f;
            bar.value = BarToPosition(bar, verticalNormalizedPosition);
            _lastBarValue = bar.value;
        }
        _lastPosition = verticalNormalizedPosition;
        _lastContentY = content.anchoredPosition.Y;
    }

    // A top-to-bottom bar reads like the position (0 = top); a bottom-to-top bar reads the other way round.
    static float BarToPosition(Scrollbar bar, float v) => bar.direction == ScrollbarDirection.BottomToTop ? 1f - v : v;

    /// <summary>The anchored y that puts the content's top edge at the top of its parent rectangle.</summary>
    static float TopOffset(RectTransform content)
    {
        var ps = content.ParentRect()?.Size ?? Vector2.Zero;
        float anchorY = ps.Y * (content.anchorMin.Y + (content.anchorMax.Y - content.anchorMin.Y) * content.pivot.Y);
        float topAtZero = anchorY + content.Height * (1 - content.pivot.Y);
        return ps.Y - topAtZero;
    }
}
