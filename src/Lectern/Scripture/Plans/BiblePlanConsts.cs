namespace Lectern.Scripture;

/// <summary>The reading plans by number; the number at the end of each name is its count of steps.</summary>
public static class BiblePlanConsts
{
    public static readonly IReadOnlyList<string> Plans =
        ["NoPlan", "NewTestament260", "Torah187", "Genesis50", "PrisonEspistles15", "GospelOfJohn21", "Romans16"];

    /// <summary>The plans by number as the reader knows them.</summary>
    public static readonly IReadOnlyList<string> Titles =
        ["No plan", "New Testament", "Torah", "Genesis", "Prison Epistles", "Gospel of John", "Romans"];

    /// <summary>The highest plan number.</summary>
    public static int LastPlan => Plans.Count - 1;

    /// <summary>The number of steps of a plan: the number its name ends with.</summary>
    public static int StepsOf(int plan)
    {
        var name = Plans[plan];
        int digits = name.Length;
        while (digits > 0 && char.IsAsciiDigit(name[digits - 1])) digits--;
        return digits < name.Length ? int.Parse(name[digits..], System.Globalization.CultureInfo.InvariantCulture) : 0;
    }
}
