using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// A panel that shows a rendered passage and knows where each verse stands in it: the reading panel, and the panel
/// that reads along in another translation. What is drawn on kept verses follows any of them.
/// </summary>
public interface IVersePassage
{
    /// <summary>The label the passage is shown in.</summary>
    TextLabel? PassageLabel { get; }

    /// <summary>Where each verse stands in the label's text, in reading order.</summary>
    IReadOnlyList<VerseSpan> Verses { get; }

    /// <summary>Counts up with every new text, so that a drawing of it can tell it is out of date.</summary>
    int TextVersion { get; }

    /// <summary>Raised when a new text has been set, before it is laid out.</summary>
    event Action? PassageSet;
}
