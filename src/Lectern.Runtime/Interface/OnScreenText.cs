namespace Lectern.Runtime;

/// <summary>
/// A component that shows a line of text over the view, not on a canvas in the scene: the renderer writes every
/// active one's non-empty text in the view's upper left corner (in each eye of a stereo view).
/// </summary>
public interface IOnScreenText
{
    /// <summary>The text to show; empty shows nothing.</summary>
    string OnScreenText { get; }
}
