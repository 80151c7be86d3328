using Lectern.Analytics;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// Keeps the reader's daily plan: shows the chapter of the current step, and on the first frame of each new
/// day of use advances one step. Progress lives in four stored settings.
/// </summary>
public sealed class BiblePlanner : Component
{
    public const string FinishedTitle = "Plan Finished";
    public const string FinishedText = "Congratulations, you have finished your current bible plan! Please select another from the start plan menu.";

    /// <summary>What the start-plan menu says of the plans without a plan started.</summary>
    public const string NoPlanStatus = "No plan started";
    /// <summary>What a step of the plan says while no plan is started.</summary>
    public const string NoPlanToStep = "No plan is started: choose one of the plans above first.";

    public BibleAccessAPI? api;
    public BibleAccessExample? example;
    /// <summary>The label that shows the active plan and its day ("Romans · day 5 of 16").</summary>
    public TextLabel? status;
    public bool triggerAction;
    public bool clearStoredSettings;

    [State] public int activePlan;
    [State] public int DayPlanActivated;
    [State] public int DayLastRead;
    [State] public int StepOfPlan;

    int Today => Clock.Today.DayOfYear;

    protected override void BeforeFirstFrame()
    {
        Load();
        if (activePlan > 0) ShowStep();
        ShowStatus();
    }

    protected override void EveryFrame()
    {
        if (triggerAction)
        {
            triggerAction = false;
            SettingKeys.PlanStep.Write(Settings, StepOfPlan);
            if (ShowStep() is { } row) Log.Info(row.ToString());
        }
        if (clearStoredSettings)
        {
            clearStoredSettings = false;
            Settings.DeleteAll();
        }
        // A new day's chapter follows the reader's kept place, which is put back once the scene is whole.
        if (activePlan > 0 && Node.Scene is not { IsBuilt: false }) DidDayChange();
    }

    public void ActivatePlan(int plan_choice)
    {
        Services.Find<AnalyticsAdaptor>()?.LogEvent("BiblePlanStart", "PlanNumber", plan_choice);
        if (plan_choice <= 0) return;
        if (plan_choice > BiblePlanConsts.LastPlan)
        {
            Log.Warning($"BiblePlan: there is no plan {plan_choice}; plans are numbered 1 to {BiblePlanConsts.LastPlan}, nothing was stored");
            return;
        }
        StartPlan(plan_choice);
    }

    public void ResetPlan() => StartPlan(1);

    /// <summary>Starts the active plan again from its first day.</summary>
    public void RestartPlan()
    {
        if (NoPlan()) return;
        ActivatePlan(activePlan);
    }

    public void IncrementPlan()
    {
        // Without a plan there is no day to go on to; saying it is finished would report a failure as success.
        if (NoPlan()) return;
        StepOfPlan = StoredSettings.Next(StepOfPlan);
        SettingKeys.PlanStep.Write(Settings, StepOfPlan);
        if (ShowStep() == null && api!.dataService != null) Services.Find<AnalyticsAdaptor>()?.LogEvent("BiblePlanComplete", "PlanNumber", activePlan);
        ShowStatus();
    }

    public void GoBackADayInPlan()
    {
        if (NoPlan()) return;
        if (StepOfPlan < 2) return;
        StepOfPlan--;
        SettingKeys.PlanStep.Write(Settings, StepOfPlan);
        ShowStep();
        ShowStatus();
    }

    /// <summary>Whether no plan is started, said on the status label when so; nothing is stored.</summary>
    bool NoPlan()
    {
        if (activePlan > 0) return false;
        Log.Info("BiblePlan: no plan is started; nothing was stored");
        if (status != null) status.text = NoPlanToStep;
        return true;
    }

    /// <summary>"Romans · day 5 of 16", "Romans · finished", or that no plan is started.</summary>
    public string StatusText()
    {
        if (activePlan <= 0) return NoPlanStatus;
        int steps = BiblePlanConsts.StepsOf(activePlan);
        var day = StepOfPlan > steps ? "finished" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"day {StepOfPlan} of {steps}");
        return BiblePlanConsts.Titles[activePlan] + " · " + day;
    }

    void ShowStatus()
    {
        if (status != null) status.text = StatusText();
    }

    public void DidDayChange()
    {
        int today = Today;
        if (today == DayLastRead) return;
        DayLastRead = today;
        SettingKeys.PlanLastRead.Write(Settings, today);
        IncrementPlan();
    }

    public void SetPassage(string passage) => example!.SetBibleText(passage);

    public List<BibleChapters> GetChaptersGroup(string grouping) => api!.dataService!.GetChaptersGroup(grouping);

    void StartPlan(int plan)
    {
        int today = Today;
        SettingKeys.PlanActive.Write(Settings, plan);
        SettingKeys.PlanActivated.Write(Settings, today);
        SettingKeys.PlanLastRead.Write(Settings, today);
        SettingKeys.PlanStep.Write(Settings, 1);
        Load();
        ShowStep();
        ShowStatus();
    }

    void Load()
    {
        activePlan = SettingKeys.PlanActive.Read(Settings);
        // A number no plan carries (a settings file from elsewhere, a later version) is taken as no plan.
        if (activePlan > BiblePlanConsts.LastPlan)
        {
            Log.Warning($"BiblePlan: the stored plan {activePlan} is not one of the plans 1 to {BiblePlanConsts.LastPlan}; no plan is active");
            activePlan = 0;
        }
        DayPlanActivated = SettingKeys.PlanActivated.Read(Settings);
        DayLastRead = SettingKeys.PlanLastRead.Read(Settings);
        StepOfPlan = SettingKeys.PlanStep.Read(Settings);
    }

    /// <summary>Shows the chapter of the current step, or the finished message when the plan has no such step.</summary>
    BiblePlan? ShowStep()
    {
        // Without its database the panel already says why; the plan shows its step once the database is back.
        if (activePlan > 0 && api!.dataService == null) return null;
        var row = activePlan > 0 ? api!.dataService!.GetPlanAtStep(BiblePlanConsts.Plans[activePlan], StepOfPlan) : null;
        if (row != null) SetPassage(row.BookCode + " " + row.ChaperCode);
        else example!.SetText(FinishedTitle, FinishedText);
        return row;
    }
}
