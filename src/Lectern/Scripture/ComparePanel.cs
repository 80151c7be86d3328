using System.Globalization;
using System.Numerics;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// A second panel beside the reading panel that shows the same passage in another translation and reads along with
/// it: whichever of the two the reader scrolls, the verse at the top of one is brought to the top of the other.
/// The translation compared with is stored ("Reader.Compare", -1 for none); while there is none the panel is hidden
/// and what was moved aside to make room for it goes back.
/// </summary>
public sealed class ComparePanel : Component, IVersePassage
{
    /// <summary>The reading panel this one reads along with.</summary>
    public BibleAccessExample? reader;
    public Quill_PanelControllerScrollText? readerScroller;

    /// <summary>The panel shown while a translation is compared with; its labels and its own scroller.</summary>
    public Node? panel;
    public TextLabel? Text;
    public TextLabel? Title;
    public Quill_PanelControllerScrollText? scroller;

    /// <summary>The colour of the number of a verse the compared translation lacks.</summary>
    public Color missingVerseColor = new(0.42f, 0.36f, 0.28f, 0.45f);

    /// <summary>What moves aside while the panel shows, and where it goes (positions and Euler rotations, in order).</summary>
    public Node[] makeRoom = [];
    public Vector3[] roomPositions = [];
    public Vector3[] roomRotations = [];

    /// <summary>The view, and how it first faces when the program opens comparing: both panels in sight.</summary>
    public Node? view;
    public Vector3 viewRotation;

    /// <summary>A scroll target that moved farther than this was moved by the reader, not by this panel.</summary>
    const float Moved = 1e-5f;

    [State] public int __compared = SettingKeys.Compare.Default;
    (Vector3 Position, Quaternion Rotation)[] __placed = [];
    bool __compareLeads;
    float __readerTarget = float.NaN, __compareTarget = float.NaN;
    VerseLines? __readerLines, __compareLines;
    string? __shownFor;
    ReadingTextSize? __readerSize;

    List<VerseSpan> __verses = [];

    /// <inheritdoc/>
    public IReadOnlyList<VerseSpan> Verses => __verses;

    /// <inheritdoc/>
    public int TextVersion { get; private set; }

    /// <inheritdoc/>
    public event Action? PassageSet;

    TextLabel? IVersePassage.PassageLabel => Text;

    /// <summary>The translation compared with, or -1 for none.</summary>
    public int Compared => __compared;

    /// <summary>Whether the compared translation lacks the book being read; the panel says so.</summary>
    public bool BookMissing { get; private set; }

    protected override void OnCreated()
    {
        reader ??= Scenes.FindFirst<BibleAccessExample>();
        readerScroller ??= reader?.Get<Quill_PanelControllerScrollText>();
        if (reader != null) reader.PassageShown += Refresh;
        // The reader's text size reaches this panel from the reading panel, whichever of the two is built first.
        __readerSize = reader?.Get<ReadingTextSize>();
        if (__readerSize != null)
        {
            __readerSize.SizeApplied += FollowSize;
            if (__readerSize.Applied.FontSize > 0) FollowSize(false);
        }
        __placed = makeRoom.Select(n => (n.Transform.LocalPosition, n.Transform.LocalRotation)).ToArray();
        // Before the view's look takes its first direction from it; a choice made later leaves the view where it is.
        if (view != null && IsOn(SettingKeys.Compare.Read(Settings))) view.Transform.LocalRotation = Euler(viewRotation);
    }

    static bool IsOn(int stored) => stored >= 0 && stored < BibleAccessAPI.Translations.Count;

    static Quaternion Euler(Vector3 degrees) => Rotation.FromEuler(degrees);

    protected override void OnDestroyed()
    {
        if (reader != null) reader.PassageShown -= Refresh;
        if (__readerSize != null) __readerSize.SizeApplied -= FollowSize;
    }

    /// <summary>The reading panel's text size, so that the two panels keep level line for line.</summary>
    void FollowSize(bool showAgain)
    {
        if (__readerSize == null || Text == null) return;
        var (fontSize, lines) = __readerSize.Applied;
        Text.fontSize = fontSize;
        if (scroller != null) scroller.lines_on_display = lines;
        if (showAgain) Refresh();
    }

    protected override void BeforeFirstFrame()
    {
        int stored = SettingKeys.Compare.Read(Settings);
        Apply(IsOn(stored) ? stored : -1);
    }

    /// <summary>Compares with translation <paramref name="translation"/> (0–2), or stops comparing with -1; kept for the next start.</summary>
    public void SetCompare(int translation)
    {
        if (translation >= BibleAccessAPI.Translations.Count) translation = -1;
        Log.Info("Compare: " + (translation < 0 ? "off" : BibleAccessAPI.TranslationNameFor(translation)));
        SettingKeys.Compare.Write(Settings, translation < 0 ? -1 : translation);
        Apply(translation < 0 ? -1 : translation);
    }

    /// <summary>Stops comparing (the menu's "Off").</summary>
    public void CompareOff() => SetCompare(-1);

    void Apply(int translation)
    {
        __compared = translation;
        bool on = translation >= 0;
        panel?.SetActive(on);
        for (int i = 0; i < makeRoom.Length && i < __placed.Length; i++)
        {
            var t = makeRoom[i].Transform;
            if (on && i < roomPositions.Length) t.LocalPosition = roomPositions[i];
            else t.LocalPosition = __placed[i].Position;
            if (on && i < roomRotations.Length) t.LocalRotation = Euler(roomRotations[i]);
            else t.LocalRotation = __placed[i].Rotation;
        }
        __shownFor = null;
        if (on) Refresh();
    }


    /// <summary>Shows the reading panel's passage in the compared translation, at the same verse.</summary>
    public void Refresh()
    {
        if (__compared < 0 || reader == null || Text == null || Title == null) return;
        var search = reader.SearchString;
        var code = BibleAccessAPI.BookOf(search);
        var database = BibleAccessAPI.DatabaseNameFor(__compared);
        var names = BookNameTable.Of(database, World);
        // The translation's name beside the title tells the two panels apart at a glance.
        string text, title = names.NameOf(code) + search[BookCodes.Length..] + " · " + BibleAccessAPI.TranslationNameFor(__compared);
        IReadOnlySet<(int, int)> missing = new HashSet<(int, int)>();
        var spans = new List<VerseSpan>();
        try
        {
            using var compared = new DataService(database, World);
            using var read = new DataService(BibleAccessAPI.DatabaseNameFor(SettingKeys.Translation.Read(Settings)), World);
            BookMissing = compared.GetChapters(code) == null;
            if (BookMissing)
                text = string.Format(CultureInfo.InvariantCulture, "{0} is not in the {1}. The panel reads along again at a book it has.",
                    names.NameOf(code), BibleAccessAPI.TranslationNameFor(__compared));
            else
            {
                var verses = PassageVerses.Of(read, search);
                var theirs = PassageVerses.Matching(compared, code, search, verses);
                (text, missing) = ComparedPassage.Render(verses, theirs, compared.GetHeadings(theirs), spans);
            }
        }
        catch (DatabaseUnavailableException e)
        {
            Log.Error(e.Details, Node);
            BookMissing = false;
            text = e.Message;
        }
        catch (FormatException)
        {
            // The reading panel has refused the same string and kept what it showed: so does this one.
            return;
        }
        Text.text = text;
        Title.text = title;
        __verses = spans;
        TextVersion++;
        PassageSet?.Invoke();
        Canvas.ForceUpdateAll(Scenes.Current);
        Text.DimmedLines = DimmedLinesOf(Text, missing.Count);
        Text.dimmedColor = missingVerseColor;
        if (Text.Node.Get<RectTransform>() is { } rect && scroller != null)
            rect.sizeDelta = new(rect.sizeDelta.X, Math.Max(Text.LineCount - scroller.lines_on_display, 1) * Text.LineHeight);
        scroller?.TxtChangeEvent(Text.LineCount);
        __compareLines = new VerseLines(Text.Lines);
        __readerLines = null;
        __shownFor = search;
        __compareLeads = false;
        __readerTarget = __compareTarget = float.NaN;
    }

    static HashSet<int>? DimmedLinesOf(TextLabel label, int missing)
    {
        if (missing == 0) return null;
        var lines = label.Lines;
        var dimmed = new HashSet<int>();
        for (int i = 0; i < lines.Count; i++)
            if ((i == 0 || lines[i - 1].Text.Length == 0) && lines[i].Text.EndsWith('.') && VerseLines.VerseNumberOf(lines[i].Text) != null
                && (i + 1 == lines.Count || lines[i + 1].Text.Length == 0))
                dimmed.Add(i);
        return dimmed;
    }

    // After both scrollers have moved this frame: the one the reader scrolled leads, the other is put level with it.
    protected override void AfterFrame()
    {
        if (__compared < 0 || reader == null || readerScroller == null || scroller == null || Text == null || reader.Text == null) return;
        if (__shownFor != reader.SearchString) return;
        // The reading panel puts its new text at the start on each of its refresh frames; it leads meanwhile.
        if (reader.RefreshCountdown > 0) { __compareLeads = false; __readerLines = null; return; }
        __readerLines ??= new VerseLines(reader.Text.Lines);
        if (BookMissing) return;
        float readerTarget = readerScroller.__desiredScrollValue, compareTarget = scroller.__desiredScrollValue;
        if (!float.IsNaN(__compareTarget) && MathF.Abs(compareTarget - __compareTarget) > Moved) __compareLeads = true;
        else if (!float.IsNaN(__readerTarget) && MathF.Abs(readerTarget - __readerTarget) > Moved) __compareLeads = false;

        if (__compareLeads) Level(scroller, Text, __compareLines!, readerScroller, reader.Text, __readerLines);
        else Level(readerScroller, reader.Text, __readerLines, scroller, Text, __compareLines!);
        __readerTarget = readerScroller.__desiredScrollValue;
        __compareTarget = scroller.__desiredScrollValue;
    }

    static void Level(Quill_PanelControllerScrollText leader, TextLabel leaderText, VerseLines leaderLines,
        Quill_PanelControllerScrollText follower, TextLabel followerText, VerseLines followerLines)
    {
        var leaderRect = leaderText.Node.Get<RectTransform>()!;
        var followerRect = followerText.Node.Get<RectTransform>()!;
        if (leaderText.LineHeight <= 0 || followerRect.sizeDelta.Y <= 0) return;
        float topLine = leaderRect.anchoredPosition.Y / leaderText.LineHeight;
        if (leaderLines.At(topLine) is not { } place) return;
        float y = followerLines.LineFor(place) * followerText.LineHeight;
        follower.ScrollTo(y / followerRect.sizeDelta.Y);
    }

    /// <summary>The verse at the top of the compare panel's view, or null while it shows none.</summary>
    public int? VerseAtTop
    {
        get
        {
            if (Text == null || __compareLines == null || Text.LineHeight <= 0) return null;
            var rect = Text.Node.Get<RectTransform>()!;
            var at = __compareLines.At(rect.anchoredPosition.Y / Text.LineHeight + 0.5f);
            return at?.Verse;
        }
    }
}
