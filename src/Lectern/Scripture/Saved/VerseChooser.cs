using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture.Saved;

/// <summary>
/// Chooses verses on the passage. A short click (pressed and released within <see cref="clickSeconds"/>, from any
/// source) chooses the verse under the gaze; a longer press scrolls as before and chooses nothing. With look to
/// click on, resting the gaze on one verse in the passage's still middle band for the dwell time chooses it. The
/// first verse chosen opens the verse card beside the panel; a verse of the same chapter clicked while the card is
/// open joins the choice ("John 3:16–17"). It also notes each chapter shown in the reader's history.
/// </summary>
public sealed class VerseChooser : Component
{
    public BibleAccessExample? example;
    public Quill_PanelControllerScrollText? scroller;
    /// <summary>The template of the verse card.</summary>
    public string cardTemplate = "VerseCard";
    /// <summary>Where the card stands in the world, beside the panel, and how it is turned (Euler degrees).</summary>
    public Vector3 cardPosition = new(1.08f, 2.02f, 1.5f);
    public Vector3 cardRotation = new(0, 38, 0);
    /// <summary>A press released within this many seconds is a click.</summary>
    public float clickSeconds = 0.3f;

    SavedVerses? __saved;
    VREventSystem? __gaze;
    VRInteractiveItem? __item;
    VerseRange? __choice;
    VerseCard? __card;
    VerseSpan? __pressVerse;
    bool __wasHeld, __pressOnPanel;
    float __pressFor;
    VerseSpan? __dwellVerse;
    // The chapters shown in the scene's first frame, noted in the history in the next: opening the database cost
    // the first view more than all the rest of it.
    readonly List<(string Book, int Chapter)> __toNote = [];
    bool __noticeDue;

    bool InFirstFrame => Node.Scene is { FramesShown: <= 1 };

    /// <summary>The verses chosen, or null.</summary>
    public VerseRange? Choice => __choice;

    /// <summary>The open verse card, or null.</summary>
    public VerseCard? Card => __card is { IsDestroyed: false } c ? c : null;

    public SavedVerses Saved => __saved ??= SavedVerses.For(World);

    bool __wired;

    protected override void OnCreated() => Wire();

    /// <summary>Finds the panel's parts on this node; a scene may add them after the template's, so this runs again before the first frame.</summary>
    void Wire()
    {
        example ??= Get<BibleAccessExample>();
        scroller ??= Get<Quill_PanelControllerScrollText>();
        __item ??= Get<VRInteractiveItem>();
        if (__wired || example == null || __item == null) return;
        __wired = true;
        __item.OnClick.AddListener(Clicked);
        example.PassageShown += NoteRead;
    }

    protected override void OnDestroyed()
    {
        if (example != null) example.PassageShown -= NoteRead;
        CloseCard();
        // The scene is going: the database is let go, and opened again by whatever next needs it.
        __saved?.Close();
    }

    protected override void BeforeFirstFrame()
    {
        Wire();
        __gaze = VREventSystem.GetCurrent();
        // The reader hears of a database set aside or not available on the panel, once, from the second frame on,
        // while the view still fades in.
        __noticeDue = true;
        if (!InFirstFrame) NoteShown();
    }

    void NoteShown()
    {
        if (__noticeDue)
        {
            __noticeDue = false;
            if (Saved.TakeNotice() is { } notice) example?.ShowNotice(notice);
        }
        foreach (var (book, chapter) in __toNote) Saved.NoteRead(book, chapter);
        __toNote.Clear();
    }

    void NoteRead()
    {
        if (example == null || example.ChapterShown < 1 || example.Verses.Count == 0) return;
        var first = example.Verses[0];
        if (InFirstFrame) __toNote.Add((first.Book, first.Chapter));
        else Saved.NoteRead(first.Book, first.Chapter);
        // A new passage leaves the verses chosen on the old one.
        if (__choice is { } c && (c.Book != first.Book || !example.Verses.Any(v => v.Chapter == c.Chapter))) CloseCard();
    }

    bool GazeOnPanel => __gaze != null && __item != null && __gaze.CurrentInteractible == __item;

    VerseSpan? VerseUnderGaze() => GazeOnPanel ? example!.VerseAtPoint(__gaze!.StoredHit.point) : null;

    protected override void EveryFrame()
    {
        if (!InFirstFrame) NoteShown();
        if (example == null || scroller == null) return;
        __gaze ??= VREventSystem.GetCurrent();
        bool held = scroller.ClickSourceHeld;
        if (held && !__wasHeld)
        {
            __pressFor = 0;
            __pressOnPanel = GazeOnPanel;
            __pressVerse = __pressOnPanel ? VerseUnderGaze() : null;
        }
        else if (held) __pressFor += Clock.FrameTime;
        else if (__wasHeld && __pressOnPanel && __pressFor <= clickSeconds && !scroller.__pressScrolled && __pressVerse is { } v)
            Choose(v);
        __wasHeld = held;
        KeepDwellOnOneVerse();
    }

    /// <summary>
    /// With look to click, the dwell ring fills only while the gaze rests on one verse in the middle band that is
    /// not chosen yet; anywhere else on the passage it starts again, so the dwell click chooses what was rested on.
    /// </summary>
    void KeepDwellOnOneVerse()
    {
        if (__gaze is not { autoClick: true } gaze || !GazeOnPanel) { __dwellVerse = null; return; }
        var v = scroller!.GazeInStillBand && !scroller.HoldScrolling && !scroller.LookScrollInProgress ? VerseUnderGaze() : null;
        bool takes = v is { } span && !IsChosen(span);
        if (!takes || v != __dwellVerse)
        {
            if (!gaze.clicking) gaze.lookTime = 0;
        }
        __dwellVerse = takes ? v : null;
    }

    /// <summary>The panel's click: a dwell click chooses the verse rested on; other clicks are judged by their length in <see cref="EveryFrame"/>.</summary>
    void Clicked()
    {
        if (__gaze is not { clicking: true }) return;
        if (__dwellVerse is { } v) Choose(v);
        __dwellVerse = null;
    }

    bool IsChosen(VerseSpan v) => __choice is { } c && c.Book == v.Book && c.Chapter == v.Chapter && c.Contains(v.Verse);

    /// <summary>Chooses <paramref name="verse"/>: the first opens the card; one of the same chapter while it is open joins the choice.</summary>
    public void Choose(VerseSpan verse)
    {
        if (IsChosen(verse)) return;
        if (Card != null && __choice is { } c && c.Book == verse.Book && c.Chapter == verse.Chapter)
            __choice = c with { Verse = Math.Min(c.Verse, verse.Verse), LastVerse = Math.Max(c.LastVerse, verse.Verse) };
        else __choice = new VerseRange(verse.Book, verse.Chapter, verse.Verse);
        Log.Info("Verse chosen: " + __choice);
        OpenCard();
        Card?.Show(__choice!.Value);
    }

    void OpenCard()
    {
        if (Card != null) return;
        var node = Scenes.Instantiate(cardTemplate);
        if (node == null)
        {
            Log.Error($"The verse card template \"{cardTemplate}\" is missing", Node);
            return;
        }
        node.Transform.Position = cardPosition;
        node.Transform.EulerAngles = cardRotation;
        __card = node.Get<VerseCard>();
        if (__card != null) __card.chooser = this;
    }

    /// <summary>Closes the card and lets the choice go.</summary>
    public void CloseCard()
    {
        __choice = null;
        if (__card is { IsDestroyed: false } card) card.Node.Destroy();
        __card = null;
    }
}
