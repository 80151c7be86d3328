using SQLite;

namespace Lectern.Scripture;

/// <summary>One verse; <see cref="Row"/> runs over the whole text in reading order.</summary>
[Table("BibleText")]
public sealed class BibleText
{
    [PrimaryKey] public int Row { get; set; }
    public string BookCode { get; set; } = "";
    public int Chapter { get; set; }
    public int Verse { get; set; }
    public string Text { get; set; } = "";
}

/// <summary>One book, with its chapter count and group label ("OT", "DC" or "NT").</summary>
[Table("BibleChapters")]
public sealed class BibleChapters
{
    [PrimaryKey] public string BookCode { get; set; } = "";
    public string BookName { get; set; } = "";
    public int Chapters { get; set; }
    public string Grouping { get; set; } = "";
}

/// <summary>One step of a reading plan. The column really is spelled ChaperCode: existing databases use it.</summary>
[Table("BiblePlan")]
public sealed class BiblePlan
{
    public int Step { get; set; }
    public string PlanName { get; set; } = "";
    public string BookCode { get; set; } = "";
    public string ChaperCode { get; set; } = "";

    public override string ToString() => $"[BiblePlan: BookCode={BookCode}, PlanName={PlanName},  ChapterCode={ChaperCode}, Step={Step}]";
}

/// <summary>A sample save slot.</summary>
[Table("SaveGameData")]
public sealed class SaveGameData
{
    [PrimaryKey, NotNull] public int PlayerSlot { get; set; }
    public string PlayerName { get; set; } = "";
    public int Level { get; set; }
    public int Score { get; set; }

    public override string ToString() => $"[SaveGameData: Slot={PlayerSlot}, Name={PlayerName}, Level={Level}, Score={Score}]";
}

/// <summary>Whether a heading stands above its verse (a psalm title, an acrostic letter) or below it (a subscription).</summary>
[StoreAsText]
public enum HeadingPlace { Before, After }

/// <summary>
/// A heading that is text of the translation but not of a verse: a psalm title, a Psalm 119 letter, an epistle's
/// subscription. Stored in reading order (by rowid), so several headings at one verse keep their order.
/// </summary>
[Table("BibleHeadings")]
public sealed class BibleHeadings
{
    public string BookCode { get; set; } = "";
    public int Chapter { get; set; }
    public int Verse { get; set; }
    public HeadingPlace Place { get; set; }
    public string Text { get; set; } = "";
}
