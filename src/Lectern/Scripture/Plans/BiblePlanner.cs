using Lectern.Analytics;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// Keeps the reader's daily plan: shows the chapter of the current step, and on the first frame of each new
/// day of use advances one step. Progress lives in four stored settings.
/// </summary>
public sealed class BiblePlanner : Component
{
    public const string ActiveKey = "BiblePlan.Active";
    public const string ActivatedKey = "BiblePlan.DayOfYearActivated";
    public const string LastReadKey = "BiblePlan.DayOfYearLastRead";
    public const string StepKey = "BiblePlan.StepOfPlan";
    public const string FinishedTitle = "Plan Finished";
    public const string FinishedText = "Congratulations, you have finished your current bible plan! Please select another from the start plan menu.";

    public BibleAccessAPI? api;
    public BibleAccessExample? example;
    public bool triggerAction;
    public bool clearStoredSettings;

    [State] public int activePlan;
    [State] public int DayPlanActivated;
    [State] public int DayLastRead;
    [State] public int StepOfPlan;

    static int Today => Clock.Today.DayOfYear;

    protected override void BeforeFirstFrame()
    {
        Load();
        if (activePlan > 0) ShowStep();
    }

    protected override void EveryFrame()
    {
        if (triggerAction)
        {
            triggerAction = false;
            Settings.SetInt(StepKey, StepOfPlan);
            if (ShowStep() is { } row) Log.Info(row.ToString());
        }
        if (clearStoredSettings)
        {
            clearStoredSettings = false;
            Settings.DeleteAll();
        }
        if (activePlan > 0) DidDayChange();
    }

    public void ActivatePlan(int plan_choice)
    {
        AnalyticsAdaptor.instance?.LogEvent("BiblePlanStart", "PlanNumber", plan_choice);
        if (plan_choice <= 0) return;
        if (plan_choice > BiblePlanConsts.LastPlan)
        {
            Log.Warning($"BiblePlan: there is no plan {plan_choice}; plans are numbered 1 to {BiblePlanConsts.LastPlan}, nothing was stored");
            return;
        }
        StartPlan(plan_choice);
    }

    public void ResetPlan() => StartPlan(1);

    public void IncrementPlan()
    {
        StepOfPlan++;
        Settings.SetInt(StepKey, StepOfPlan);
        if (ShowStep() == null) AnalyticsAdaptor.instance?.LogEvent("BiblePlanComplete", "PlanNumber", activePlan);
    }

    public void GoBackADayInPlan()
    {
        if (StepOfPlan < 2) return;
        StepOfPlan--;
        Settings.SetInt(StepKey, StepOfPlan);
        ShowStep();
    }

    public void DidDayChange()
    {
        int today = Today;
        if (today == DayLastRead) return;
        DayLastRead = today;
        Settings.SetInt(LastReadKey, today);
        IncrementPlan();
    }

    public void SetPassage(string passage) => example!.SetBibleText(passage);

    public List<BibleChapters> GetChaptersGroup(string grouping) => api!.dataService!.GetChaptersGroup(grouping);

    void StartPlan(int plan)
    {
        int today = Today;
        Settings.SetInt(ActiveKey, plan);
        Settings.SetInt(ActivatedKey, today);
        Settings.SetInt(LastReadKey, today);
        Settings.SetInt(StepKey, 1);
        Load();
        ShowStep();
    }

    void Load()
    {
        activePlan = Settings.GetInt(ActiveKey, 0);
        // A number no plan carries (a settings file from elsewhere, a later version) is taken as no plan.
        if (activePlan > BiblePlanConsts.LastPlan)
        {
            Log.Warning($"BiblePlan: the stored plan {activePlan} is not one of the plans 1 to {BiblePlanConsts.LastPlan}; no plan is active");
            activePlan = 0;
        }
        DayPlanActivated = Settings.GetInt(ActivatedKey, 0);
        DayLastRead = Settings.GetInt(LastReadKey, 0);
        StepOfPlan = Settings.GetInt(StepKey, 0);
    }

    /// <summary>Shows the chapter of the current step, or the finished message when the plan has no such step.</summary>
    BiblePlan? ShowStep()
    {
        var row = activePlan > 0 ? api!.dataService!.GetPlanAtStep(BiblePlanConsts.Plans[activePlan], StepOfPlan) : null;
        if (row != null) SetPassage(row.BookCode + " " + row.ChaperCode);
        else example!.SetText(FinishedTitle, FinishedText);
        return row;
    }
}
