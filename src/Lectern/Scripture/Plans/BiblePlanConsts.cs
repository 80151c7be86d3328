namespace Lectern.Scripture;

/// <summary>The reading plans by number; the number at the end of each name is its count of steps.</summary>
public static class BiblePlanConsts
{
    public static readonly IReadOnlyList<string> Plans =
        ["NoPlan", "NewTestament260", "Torah187", "Genesis50", "PrisonEspistles15", "GospelOfJohn21", "Romans16"];

    /// <summary>The highest plan number.</summary>
    public static int LastPlan => Plans.Count - 1;
}
