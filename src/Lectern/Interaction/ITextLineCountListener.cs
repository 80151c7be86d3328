namespace Lectern.Interaction;

/// <summary>Told the passage label's line count after its text changes (the scrolling text panel).</summary>
public interface ITextLineCountListener
{
    void TxtChangeEvent(int lines);
}
