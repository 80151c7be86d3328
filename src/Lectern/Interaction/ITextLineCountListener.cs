namespace Lectern.Interaction;

/// <summary>Told the passage label's line count after its text changes (the scrolling text panel).</summary>
public interface ITextLineCountListener
{
    void TxtChangeEvent(int lines);

    /// <summary>Scrolls so that line <paramref name="line"/> (from 0) of the passage stands near the top.</summary>
    void ScrollToLine(int line);
}
