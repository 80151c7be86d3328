using System.Globalization;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The way back: keeps the places the reader left for a new passage (a search result, a Go-to, a book or chapter
/// pick, a plan's day, Read on), the last <see cref="Capacity"/> of them for this run, and its button returns to the
/// last one, with the verse that was at the top of the view at the top again. The button reads "‹ Back to Psalm
/// 23:4" and hides while there is nowhere to go back to. The kept place is left to <see cref="KeptPlace"/>.
/// </summary>
public sealed class PlaceHistory : Component
{
    /// <summary>Places kept at most; the oldest goes first.</summary>
    public const int Capacity = 20;

    public BibleAccessExample? example;
    public Quill_PanelControllerScrollText? scroller;
    /// <summary>The button under the panel, shown while there is a place to go back to.</summary>
    public Node? BackButton;
    public TextLabel? BackLabel;

    /// <summary>A place left: its search string, the verse at the top of the view (0 for none) and how the button names it.</summary>
    public sealed record Place(string SearchString, int Verse, string Name);

    readonly List<Place> __places = [];
    int __frames;
    bool __goingBack;
    /// <summary>The search string and title of the passage on the panel; the panel's own string may already name the next.</summary>
    string? __shown, __shownTitle;

    /// <summary>The places to go back to, the last left last.</summary>
    public IReadOnlyList<Place> Places => __places;

    /// <summary>Frames in which the scene shows its opening passages, the kept place and a plan's day: no jumps of the reader's.</summary>
    const int StartFrames = 2;

    protected override void OnCreated()
    {
        example ??= Get<BibleAccessExample>();
        scroller ??= Get<Quill_PanelControllerScrollText>();
        if (example != null)
        {
            example.PassageLeaving += Leaving;
            example.PassageShown += Shown;
        }
    }

    protected override void BeforeFirstFrame() => ShowButton();

    protected override void OnDestroyed()
    {
        if (example != null)
        {
            example.PassageLeaving -= Leaving;
            example.PassageShown -= Shown;
        }
    }

    void Shown() => (__shown, __shownTitle) = example!.BookMissing || example.Unavailable != null ? (null, null) : (example.SearchString, example.Title?.text);

    protected override void EveryFrame()
    {
        if (__frames < StartFrames) __frames++;
    }

    void Leaving(string next)
    {
        // The same passage shown again (with a notice, in another translation, at another verse) is no jump.
        if (__goingBack || __frames < StartFrames || __shown == null || next == __shown) return;
        var place = Current();
        if (place == null) return;
        if (__places.Count > 0 && __places[^1] == place) return;
        __places.Add(place);
        if (__places.Count > Capacity) __places.RemoveAt(0);
        ShowButton();
    }

    /// <summary>The place on the panel now, or null when it shows no passage of the Bible.</summary>
    Place? Current()
    {
        var e = example!;
        if (e.Text!.text.Length == 0) return null;
        int chapter = BibleAccessExample.ChapterOf(__shown!);
        bool wholeChapter = chapter > 0 && !__shown!.Contains(':');
        if (!wholeChapter) return new Place(__shown!, 0, __shownTitle ?? __shown!);
        int verse = scroller != null ? e.VerseNumberFrom(scroller.TopLine) : 1;
        var book = e.Node.Get<BibleAccessAPI>()?.RetrieveTitle(__shown!) ?? BibleAccessAPI.BookOf(__shown!);
        var name = string.Create(CultureInfo.InvariantCulture, $"{book} {chapter}") + (verse > 0 ? ":" + verse.ToString(CultureInfo.InvariantCulture) : "");
        return new Place(__shown!, verse, name);
    }

    /// <summary>Returns to the last place left, with its verse at the top of the view.</summary>
    public void GoBack()
    {
        if (__places.Count == 0 || example == null) return;
        var place = __places[^1];
        __places.RemoveAt(__places.Count - 1);
        __goingBack = true;
        try { example.ShowAtVerse(place.SearchString, place.Verse); }
        finally { __goingBack = false; }
        Log.Info("Back to " + place.Name);
        ShowButton();
    }

    void ShowButton()
    {
        if (BackLabel != null && __places.Count > 0) BackLabel.text = "‹ Back to " + __places[^1].Name;
        BackButton?.SetActive(__places.Count > 0);
        Canvas.ForceUpdateAll(Scenes.Current);
    }
}
