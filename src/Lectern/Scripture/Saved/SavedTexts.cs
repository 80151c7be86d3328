/*
 * Supplies fixed wording for the kept verses and turns a highlight colour into words, holding no
 * state. VerseCard sets its labels from here on each refresh, while SavedVerses fills the {0}
 * messages through string.Format.
 */
namespace Lectern.Scripture.Saved;

/// <summary>
/// Every text the reader's kept verses show, in one place, so that another language has one file to give.
/// </summary>
public static class SavedTexts
{
    public const string TabName = "Saved";
    public const string Heading = "Saved";
    public const string RecentHeading = "Recent";
    public const string AllGroups = "All";
    /// <summary>
    /// VerseCard lower-cases this after GroupLabel, so an ungrouped verse reads "Group: no group".
    /// </summary>
    public const string NoGroup = "No group";
    public const string Empty = "Nothing saved yet. Click a verse on the passage to keep it.";
    public const string NoneInGroup = "Nothing in this group.";
    public const string NoHistory = "Nothing read yet.";
    public const string Bookmark = "Bookmark";
    public const string Bookmarked = "Bookmarked";
    public const string Highlight = "Highlight";
    public const string Note = "Note";
    public const string EditNote = "Edit note";
    /// <summary>
    /// Keeps its trailing space because the group's name is appended directly.
    /// </summary>
    public const string GroupLabel = "Group: ";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Close = "Close";
    public const string Save = "Save note";
    public const string Cancel = "Cancel";
    public const string Remove = "Remove";
    public const string NotePrompt = "Type the note, then Save note.";
    public const string ChooseHint = "Click another verse to add it.";
    /// <summary>
    /// {0} takes the set-aside file's name without its folder; the log gets the whole path. A
    /// literal brace here must be doubled.
    /// </summary>
    public const string Unreadable = "Your saved verses could not be read; the old file was set aside as {0} and a new one started.";
    /// <summary>
    /// {0} takes the exception's message, both when opening fails and when a change cannot be
    /// written.
    /// </summary>
    public const string Unavailable = "Your saved verses cannot be kept now: {0}";

    /// <summary>
    /// Lower case because HighlightLabel puts the name after a colon: Green gives "Highlight:
    /// green". None falls to the last arm, but HighlightLabel answers it beforehand.
    /// </summary>
    public static string ColourName(HighlightColour c) => c switch
    {
        HighlightColour.Yellow => "yellow",
        HighlightColour.Green => "green",
        HighlightColour.Blue => "blue",
        HighlightColour.Pink => "pink",
        _ => "no highlight",
    };

    /// <summary>The highlight button's label: what the verse has now.</summary>
    public static string HighlightLabel(HighlightColour c) => c == HighlightColour.None ? Highlight : "Highlight: " + ColourName(c);
}
