using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// Sets the passage's text to the reader's text size ("Reader.TextSize", one of <see cref="fontSizes"/>), from the
/// start and whenever the size is changed: the passage is laid out again with the verse that stood at the top still
/// at the top, and the panel's lines on display follow the size.
/// </summary>
public sealed class ReadingTextSize : Component
{
    public BibleAccessExample? example;
    public Quill_PanelControllerScrollText? scroller;
    /// <summary>The window the passage is read through (its mask): how many lines fit follows from its height.</summary>
    public RectTransform? view;
    /// <summary>The passage's font size at each step, smallest first.</summary>
    public int[] fontSizes = [54, 66, 78, 98, 128];

    int __applied = -1;

    /// <summary>The step in use.</summary>
    public int Step => __applied;

    /// <summary>The number of steps.</summary>
    public int Steps => fontSizes.Length;

    /// <summary>The passage's font size and lines on display now (0 before the first size is applied).</summary>
    public (int FontSize, int Lines) Applied { get; private set; }

    /// <summary>
    /// Raised when a size has been applied: what reads along (the compare panel) takes the same size, and is shown
    /// again at once when the reader changed it (true) rather than at the start (false).
    /// </summary>
    public event Action<bool>? SizeApplied;

    protected override void OnCreated()
    {
        example ??= Get<BibleAccessExample>();
        scroller ??= Get<Quill_PanelControllerScrollText>();
        // Before the first passage is laid out, so that it is laid out once, at the reader's size.
        Apply(Stored(), keepPlace: false);
    }

    protected override void EveryFrame()
    {
        int step = Stored();
        if (step != __applied) Apply(step, keepPlace: true);
    }

    int Stored() => Math.Clamp(SettingKeys.TextSize.Read(Settings), 0, fontSizes.Length - 1);

    void Apply(int step, bool keepPlace)
    {
        __applied = step;
        var label = example?.Text;
        if (label == null) return;
        int verse = 0;
        if (keepPlace && scroller != null && label.Node.Get<RectTransform>() is { } rect && label.LineHeight > 0)
            verse = example!.VerseNumberAtLine((int)MathF.Round(scroller.ScrollPosition * rect.sizeDelta.Y / label.LineHeight));
        label.fontSize = fontSizes[step];
        int lines = view != null && label.LineHeight > 0 ? Math.Max(1, (int)(view.Height / label.LineHeight)) : example!.linesOnDisplay;
        example!.linesOnDisplay = lines;
        if (scroller != null) scroller.lines_on_display = lines;
        Applied = (label.fontSize, lines);
        SizeApplied?.Invoke(keepPlace);
        if (keepPlace) example.Relayout(verse);
    }
}
