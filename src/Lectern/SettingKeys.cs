using Lectern.Runtime;

namespace Lectern;

/// <summary>
/// Every stored setting the reader keeps, with its default and range: the one place a key is written. New settings
/// are added here and listed by <see cref="All"/>, which the documentation and the tests read.
/// </summary>
public static class SettingKeys
{
    public static readonly IntSetting Translation = new("Bible.Translation", 0, 0, 2, "the translation read: 0 World English Bible, 1 King James, 2 Reina-Valera 1909");
    public static readonly IntSetting Book = new("Reader.Book", 0, 0, 80, "the book of the kept place, by its index in the book list");
    public static readonly IntSetting Chapter = new("Reader.Chapter", 1, 1, 150, "the chapter of the kept place");
    public static readonly IntSetting Scroll = new("Reader.Scroll", 0, 0, 10000, "how far the kept chapter was scrolled, as the text stood on the panel, in ten-thousandths");
    public static readonly IntSetting PlanActive = new("BiblePlan.Active", 0, 0, 6, "the reading plan followed (0: none)");
    public static readonly IntSetting PlanActivated = new("BiblePlan.DayOfYearActivated", 0, 0, 366, "the day of the year the plan was started");
    public static readonly IntSetting PlanLastRead = new("BiblePlan.DayOfYearLastRead", 0, 0, 366, "the day of the year the plan was last read");
    public static readonly IntSetting PlanStep = new("BiblePlan.StepOfPlan", 0, 0, 400, "the plan's day");
    public static readonly IntSetting MusicTrack = new("AUDIO.MUSIC", 0, 0, 16, "the music track chosen");
    public static readonly IntSetting MusicMuted = new("AUDIO.MUTE", 0, 0, 1, "1 when the music is off");
    public static readonly IntSetting HideMenu = new("VISUAL.HIDEUI", 0, 0, 1, "1 when the menu is hidden");
    public static readonly IntSetting TextSpeed = new("VISUAL.TEXTSPEED", 0, 0, 1, "the scrolling speed: 0 slow, 1 fast");
    public static readonly IntSetting GraphicsLevel = new("Kestrel_GraphicsLevel", 0, 0, 4, "the graphics detail level");
    public static readonly IntSetting LookToClick = new("Gaze.LookToClick", 0, 0, 1, "1 when resting the ring on a control clicks it");
    public static readonly IntSetting CursorStyle = new("Gaze.CursorStyle", 0, 0, 1, "the gaze cursor: 0 always shown, 1 only on things");
    public static readonly IntSetting DwellTime = new("Gaze.DwellTime", 10, 5, 30, "how long the ring takes to fill before a look-to-click, in tenths of a second");
    public static readonly IntSetting LookToScroll = new("Gaze.LookToScroll", 0, 0, 1, "1 when resting the gaze low or high on the passage scrolls it, with no button");
    public static readonly IntSetting Compare = new("Reader.Compare", -1, -1, 2, "the translation shown beside the one read (-1: none), as for Bible.Translation");
    public static readonly IntSetting TextSize = new("Reader.TextSize", 2, 0, 4, "the size of the passage's text, from 0 the smallest to 4 the largest");
    public static readonly IntSetting Theme = new("Reader.Theme", 0, 0, 2, "the colours of the panels: 0 Parchment, 1 Night, 2 High contrast");
    public static readonly IntSetting Language = new("Reader.Language", 0, 0, 1, "the language of the interface: 0 English, 1 Spanish; set once to Spanish by the first choice of the Reina-Valera unless the reader chose a language");
    public static readonly IntSetting TurnSpeed = new("Reader.TurnSpeed", 2, 0, 4, "how far the mouse turns the view, from 0 the slowest to 4 the fastest");
    public static readonly IntSetting Loads = new("Loads", 0, 0, int.MaxValue, "how many times an analytics reporter became the instance: at each start and each scene load that found the last one gone");
    public static readonly IntSetting Voted = new("Voted", 0, 0, int.MaxValue, "votes cast on the vote buttons");

    /// <summary>Every setting above, in the order written.</summary>
    public static IReadOnlyList<IntSetting> All { get; } =
    [
        Translation, Book, Chapter, Scroll, PlanActive, PlanActivated, PlanLastRead, PlanStep,
        MusicTrack, MusicMuted, HideMenu, TextSpeed, GraphicsLevel, LookToClick, CursorStyle, DwellTime, LookToScroll,
        Compare, TextSize, Theme, Language, TurnSpeed, Loads, Voted,
    ];
}
