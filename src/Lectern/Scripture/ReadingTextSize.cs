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
    /// <summary>The panel that reads along in another translation, optional: its text takes the same size.</summary>
    public ComparePanel? compare;
    /// <summary>The passage's font size at each step, smallest first.</summary>
    public int[] fontSizes = [54, 66, 78, 98, 128];

    int __applied = -1;

    /// <summary>The step in use.</summary>
    public int Step => __applied;

    /// <summary>The number of steps.</summary>
    public int Steps => fontSizes.Length;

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
        if (compare?.Text is { } other)
        {
            // The same size, so that the two panels keep level line for line; shown again at once if it is shown.
            other.fontSize = label.fontSize;
            if (compare.scroller != null) compare.scroller.lines_on_display = lines;
            if (keepPlace) compare.Refresh();
        }
        if (keepPlace) example.Relayout(verse);
    }
}
