using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// Keeps the reader's place, the book, the chapter and how far the text shown is scrolled (where it stands on the
/// panel, not where a glide is taking it), in the stored settings, and opens
/// the reading panel there after a restart or a reload of the scene. It opens on its first frame, after every
/// opening passage has been shown and before a daily plan advances, so that on a new day the plan's chapter wins:
/// on the panel's node, it runs before the menu that holds the planner.
/// </summary>
public sealed class KeptPlace : Component
{
    /// <summary>The scroll position is kept in these parts of the whole text (0 its start).</summary>
    public const int ScrollParts = 10000;

    /// <summary>Seconds the text must stand still before its position is stored, so that scrolling is not written every frame.</summary>
    const float SettleSeconds = 0.3f;

    /// <summary>While the text keeps moving (reading on by gaze), its position is stored this often, so a quit loses little.</summary>
    const float MovingStoreSeconds = 1f;

    public BibleAccessExample? example;
    public Quill_PanelControllerScrollText? scroller;

    bool __opened;
    bool __opening;
    /// <summary>The kept scroll position, put back once the panel has settled its new text.</summary>
    float? __pendingScroll;
    float __lastSeen = -1;
    float __stillFor;
    float __movingFor;
    /// <summary>A new passage glides from where the last one stood to its start; until it is there (or the reader scrolls
    /// it on first), its start is the place.</summary>
    bool __toStart;
    int __storedScroll = -1;

    protected override void OnCreated()
    {
        example ??= Get<BibleAccessExample>();
        scroller ??= Get<Quill_PanelControllerScrollText>();
        if (example != null) example.PassageShown += Keep;
    }

    protected override void OnDestroyed()
    {
        if (example != null) example.PassageShown -= Keep;
        // The back action reloads the scene, and the end of a run closes it: what was shown last is kept, as it
        // was seen in the last frame (the passage's own nodes may be gone by now).
        if (!__opened || __pendingScroll != null || __toStart) return;
        float shown = scroller?.ResizingContentZone is { IsDestroyed: false } ? scroller.ShownPosition : __lastSeen;
        if (shown >= 0) StoreScroll(shown);
    }

    protected override void EveryFrame()
    {
        if (!__opened)
        {
            // What the scene shows at its start, its parts built after the first frame included (a plan's chapter
            // from the menu, say), comes first; the kept place replaces it once the scene is whole.
            if (Node.Scene is { IsBuilt: false }) return;
            __opened = true;
            Open();
            return;
        }
        if (__pendingScroll is { } kept)
        {
            // The panel puts a new text at its start on each of its refresh frames; the kept position comes after.
            if (example!.RefreshCountdown > 0) return;
            scroller?.ScrollTo(kept);
            __pendingScroll = null;
        }
        // A new text is laid out over a few frames; until then its position means nothing yet.
        if (scroller == null || example!.RefreshCountdown > 0) return;
        float at = scroller.ShownPosition;
        if (__toStart)
        {
            // Until the text is at its start, or the reader scrolls it on before it gets there.
            if (at != 0 && scroller.ScrollPosition == 0) return;
            __toStart = false;
        }
        if (at != __lastSeen)
        {
            __lastSeen = at;
            __stillFor = 0;
            __movingFor += Clock.FrameTime;
            if (__movingFor >= MovingStoreSeconds) StoreScroll(at);
            return;
        }
        __stillFor += Clock.FrameTime;
        if (__stillFor >= SettleSeconds) StoreScroll(at);
    }

    void Open()
    {
        if (example == null || !SettingKeys.Book.IsStored(Settings)) return;
        int book = SettingKeys.Book.Read(Settings), chapter = SettingKeys.Chapter.Read(Settings);
        if (book < 1 || book > BookCodes.All.Count || chapter < 1)
        {
            Log.Warning($"Reader place: book {book}, chapter {chapter} is no place in the Bible; the reader opens where the scene does");
            return;
        }
        __storedScroll = Math.Clamp(SettingKeys.Scroll.Read(Settings), 0, ScrollParts);
        __opening = true;
        try { example.SetBibleText(BookCodes.All[book - 1].Code + " " + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        finally { __opening = false; }
        __pendingScroll = __storedScroll / (float)ScrollParts;
    }

    /// <summary>A new passage on the panel is the reader's place now, from its start.</summary>
    void Keep()
    {
        // Before the first frame the scene's opening passages are shown; the kept place replaces them.
        if (!__opened || __opening) return;
        __pendingScroll = null;
        int book = BookCodes.IndexOf(BibleAccessAPI.BookOf(example!.SearchString)) + 1;
        int chapter = example.ChapterShown;
        if (book < 1 || chapter < 1) return;
        SettingKeys.Book.Write(Settings, book);
        SettingKeys.Chapter.Write(Settings, chapter);
        SettingKeys.Scroll.Write(Settings, __storedScroll = 0);
        __lastSeen = 0;
        __movingFor = 0;
        __toStart = true;
    }

    void StoreScroll(float shown)
    {
        __movingFor = 0;
        if (!SettingKeys.Book.IsStored(Settings)) return;
        int parts = (int)MathF.Round(shown * ScrollParts);
        if (parts == __storedScroll) return;
        SettingKeys.Scroll.Write(Settings, __storedScroll = parts);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Reader place kept: {example!.SearchString}, {parts} of {ScrollParts}"));
    }
}
