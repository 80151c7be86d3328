/*
 * Checks how a reading plan moves with the days. The plan's state is four stored integers: the
 * active plan, the day of the year it was started, the day it was last read and the current step.
 * A test seeds them, starts the reader on a chosen day, runs frames or calls the planner's
 * controls, and then compares the title shown with what is stored. When the stored day differs
 * from today, the first frame moves the plan one step on.
 */
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Scripture.Selection;

namespace Lectern.Tests.Scripture.Plans;

public sealed class PlanTests : IDisposable
{
    /// <summary>
    /// Stages still listed here are disposed after the test; one whose data went to a later run has
    /// been taken out.
    /// </summary>
    readonly List<ReaderStage> _stages = new();
    // The stage a test made last is the one it reads.
    StoredSettings Settings => _stages[^1].World.Settings;
    public void Dispose() { foreach (var s in _stages) s.Dispose(); }

    /// <summary>
    /// 2027 is no leap year, so day 100 is 10 April and day 365 is 31 December, the last before the
    /// turn of the year.
    /// </summary>
    static DateTime Day(int dayOfYear) => new DateTime(2027, 1, 1).AddDays(dayOfYear - 1);

    /// <summary>A run of the program on <paramref name="day"/>, optionally on the data of an earlier run.</summary>
    ReaderStage Run(int day, IReadOnlyDictionary<string, int>? settings = null, ReaderStage? earlier = null)
    {
        // The earlier stage leaves the list because HandOver passes its data on to the new one,
        // which becomes the last and so the one that Settings reads.
        if (earlier != null) _stages.Remove(earlier);
        var s = new ReaderStage(settings, earlier?.HandOver(), today: Day(day));
        _stages.Add(s);
        return s;
    }

    /// <summary>
    /// The one day fills both the start and the last reading. Pass today's number to have the plan
    /// stay where it is on opening, or any other to have it advance.
    /// </summary>
    static Dictionary<string, int> Progress(int plan, int lastRead, int step) => new()
    {
        ["BiblePlan.Active"] = plan,
        ["BiblePlan.DayOfYearActivated"] = lastRead,
        ["BiblePlan.DayOfYearLastRead"] = lastRead,
        ["BiblePlan.StepOfPlan"] = step,
    };

    /// <summary>
    /// The order is plan, day started, day last read, step, and the expected arrays in the tests
    /// follow it.
    /// </summary>
    int[] Stored() =>
    [
        Settings.GetInt("BiblePlan.Active"), Settings.GetInt("BiblePlan.DayOfYearActivated"),
        Settings.GetInt("BiblePlan.DayOfYearLastRead"), Settings.GetInt("BiblePlan.StepOfPlan"),
    ];

    [Fact]
    public void Starting_Genesis_on_day_100_stores_the_day_and_step_1_and_nothing_advances_that_day()
    {
        var r = Run(100);
        r.Frames();
        r.Planner.ActivatePlan(3);
        Assert.Equal([3, 100, 100, 1], Stored());
        Assert.Equal("Genesis 1", r.Title);
        // The day last read is already 100, so further frames on day 100 find nothing to advance.
        r.Frames(5);
        Assert.Equal("Genesis 1", r.Title);
        Assert.Equal(1, r.Planner.StepOfPlan);
    }

    [Fact]
    public void The_next_day_first_shows_the_current_step_then_advances_on_the_first_frame()
    {
        var first = Run(100);
        first.Frames();
        first.Planner.ActivatePlan(3);

        var r = Run(101, earlier: first);
        r.Frames();
        Assert.Equal("Genesis 2", r.Title);
        Assert.Equal(2, Settings.GetInt("BiblePlan.StepOfPlan"));
        Assert.Equal(101, Settings.GetInt("BiblePlan.DayOfYearLastRead"));
        // The title is already Genesis 2 by now, so the log is what shows that chapter 1, the step
        // stored the day before, was fetched first.
        Assert.Contains("Getting Chapter: Select * From BibleText Where BookCode='GEN' AND Chapter='1'", r.LogTexts);
    }

    [Theory]
    // plan, last read, step, today → title shown, stored step
    [InlineData(3, 365, 4, 1, "Genesis 5", 5)]    // the turn of the year is a new day
    [InlineData(3, 120, 4, 101, "Genesis 5", 5)]  // so is a clock set back
    [InlineData(3, 101, 4, 101, "Genesis 4", 4)]  // the same day is not
    [InlineData(5, 200, 21, 201, "Plan Finished", 22)]
    [InlineData(5, 200, int.MaxValue, 201, "Plan Finished", int.MaxValue)] // a step stops at the largest value
    [InlineData(7, 100, 3, 101, "Psalm 1", 3)]    // no plan carries number 7: counts as no plan
    [InlineData(0, 100, 3, 101, "Psalm 1", 3)]
    public void A_new_day_of_use_advances_one_step(int plan, int lastRead, int step, int today, string title, int storedStep)
    {
        var r = Run(today, Progress(plan, lastRead, step));
        // Three frames run but the step grows by one at most: the first frame stores today as the
        // day last read, and the next ones see the same day.
        r.Frames(3);
        Assert.Equal(title, r.Title);
        Assert.Equal(storedStep, Settings.GetInt("BiblePlan.StepOfPlan"));
    }

    [Fact]
    public void Past_the_last_step_the_congratulation_shows_and_the_step_goes_on_growing()
    {
        var r = Run(101, Progress(3, 100, 50));
        r.Frames();
        // Step 50 was the last of Genesis50. The new day makes it 51, for which the plan has no
        // chapter, so the closing text takes its place.
        Assert.Equal(51, r.Planner.StepOfPlan);
        Assert.Equal("Plan Finished", r.Title);
        Assert.Equal("Congratulations, you have finished your current bible plan! Please select another from the start plan menu.", r.Text);
    }

    [Fact]
    public void Going_back_a_day_stops_at_step_1()
    {
        var r = Run(101, Progress(2, 101, 2));
        r.Frames();
        r.Planner.GoBackADayInPlan();
        Assert.Equal("Genesis 1", r.Title);
        Assert.Equal(1, Settings.GetInt("BiblePlan.StepOfPlan"));
        // Another passage is opened so that a redraw would be seen: at step 1 going back leaves
        // even the text on screen alone, and does not show Genesis 1 again.
        r.Panel.SetBibleText("PSA 1");
        r.Planner.GoBackADayInPlan();
        Assert.Equal("Psalm 1", r.Title);
        Assert.Equal(1, r.Planner.StepOfPlan);
    }

    [Fact]
    public void Reset_during_the_Gospel_of_John_restarts_the_New_Testament_plan_at_Matthew_1()
    {
        var r = Run(150, Progress(5, 150, 9));
        r.Frames();
        Assert.Equal("John 9", r.Title);
        r.Planner.ResetPlan();
        // The reset does not look at which plan was active: plan 5 gives way to plan 1, and both
        // days become today.
        Assert.Equal([1, 150, 150, 1], Stored());
        Assert.Equal("Matthew 1", r.Title);
    }

    [Fact]
    public void The_next_and_previous_day_controls_step_through_the_plan()
    {
        var r = Run(10, Progress(4, 10, 7));
        r.Frames();
        // The plan begins with the six chapters of Ephesians, so step 7 is Philippians 1. The
        // controls below act at once, without a new day or another frame: 7 to 8, then back twice
        // to 6.
        Assert.Equal("Philippians 1", r.Title);
        r.Planner.IncrementPlan();
        Assert.Equal("Philippians 2", r.Title);
        r.Planner.GoBackADayInPlan();
        r.Planner.GoBackADayInPlan();
        Assert.Equal("Ephesians 6", r.Title);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(7)]
    [InlineData(70)]
    public void A_plan_number_outside_1_to_6_stores_nothing(int plan)
    {
        var r = Run(100, Progress(2, 100, 4));
        r.Frames();
        r.Planner.ActivatePlan(plan);
        Assert.Equal([2, 100, 100, 4], Stored());
        Assert.Equal("Genesis 4", r.Title);
        // The log line is asked for only when the number is above 6; for 0 and below, the test
        // checks just that nothing changed.
        if (plan > 6) Assert.Contains(r.LogTexts, l => l.Contains($"there is no plan {plan}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_plan_number_no_plan_carries_is_no_plan_and_says_so()
    {
        var r = Run(101, Progress(9, 100, 3));
        r.Frames(2);
        Assert.Equal(0, r.Planner.activePlan);
        Assert.Equal("Psalm 1", r.Title);
        // It is a new day, yet the day last read stays at 100: without a usable plan nothing is
        // advanced or written.
        Assert.Equal(100, Settings.GetInt("BiblePlan.DayOfYearLastRead"));
        Assert.Contains(r.LogTexts, l => l.Contains("stored plan 9 is not one of the plans 1 to 6", StringComparison.Ordinal));
        r.Planner.ActivatePlan(2);      // a valid choice replaces it
        Assert.Equal([2, 101, 101, 1], Stored());
    }

    [Fact]
    public void The_debug_switches_act_once_and_clear_themselves()
    {
        var r = Run(100, Progress(3, 100, 7));
        r.Frames();
        r.Planner.triggerAction = true;
        // The switch is a plain field that the planner looks at during a frame, so nothing happens
        // until one has run.
        r.Frames();
        Assert.False(r.Planner.triggerAction);
        Assert.Contains("[BiblePlan: BookCode=GEN, PlanName=Genesis50,  ChapterCode=7, Step=7]", r.LogTexts);

        // This key has nothing to do with plans; that it disappears shows the clearing goes beyond
        // the planner's own settings.
        Settings.SetInt("Voted", 3);
        r.Planner.clearStoredSettings = true;
        r.Frames();
        Assert.False(r.Planner.clearStoredSettings);
        Assert.False(Settings.HasKey("Voted"));
    }

    [Fact]
    public void Plan_names_carry_their_step_counts_and_match_the_plan_table()
    {
        // A plan's number is its index here, and the digits that end the name are its step count:
        // Genesis50 has 50. The names also look up steps in the plan table, so a spelling changed
        // on one side alone would find nothing.
        Assert.Equal(["NoPlan", "NewTestament260", "Torah187", "Genesis50", "PrisonEspistles15", "GospelOfJohn21", "Romans16"], BiblePlanConsts.Plans);
        var r = Run(1);
        r.Frames();
        var ds = r.Api.dataService!;
        for (int plan = 1; plan <= BiblePlanConsts.LastPlan; plan++)
        {
            var name = BiblePlanConsts.Plans[plan];
            int steps = BiblePlanConsts.StepsOf(plan);
            Assert.NotNull(ds.GetPlanAtStep(name, steps));
            // Asking for one step more pins the count from above: the last step exists and the
            // next gives null.
            Assert.Null(ds.GetPlanAtStep(name, steps + 1));
        }
        Assert.Equal(0, BiblePlanConsts.StepsOf(0));
    }

    [Theory]
    [InlineData("IncrementPlan")]
    [InlineData("GoBackADayInPlan")]
    [InlineData("RestartPlan")]
    public void Without_a_plan_the_day_controls_say_that_none_is_started_and_store_nothing(string control)
    {
        var r = Run(100);
        r.Frames();
        // John 3 is opened so that a control that wrongly showed a step or the closing text would
        // change the title or the page.
        r.Panel.SetBibleText("JOH 3");
        Assert.Equal(BiblePlanner.NoPlanStatus, r.Planner.status!.text);
        // The methods are found by name and take no arguments, so renaming one must be followed in
        // the rows above.
        typeof(BiblePlanner).GetMethod(control)!.Invoke(r.Planner, null);
        Assert.Equal(BiblePlanner.NoPlanToStep, r.Planner.status.text);
        Assert.Equal("John 3", r.Title);
        Assert.DoesNotContain(r.Panel.Text!.text, BiblePlanner.FinishedText);
        // The keys themselves are looked for, because even a stored 0 would count as having stored
        // something.
        Assert.False(Settings.HasKey("BiblePlan.StepOfPlan") || Settings.HasKey("BiblePlan.Active"), "nothing of a plan was stored");
    }

    [Fact]
    public void Start_again_restarts_the_active_plan_and_the_reset_still_starts_the_new_testament()
    {
        var r = Run(150, Progress(5, 140, 9));
        r.Frames();
        // Ten days have gone by since the last reading, but the plan moves a single step, from 9
        // to 10: days missed are not made up.
        Assert.Equal("John 10", r.Title);
        r.Planner.RestartPlan();
        Assert.Equal([5, 150, 150, 1], Stored());
        Assert.Equal("John 1", r.Title);
        r.Planner.ResetPlan();
        Assert.Equal(("Matthew 1", 1), (r.Title, Settings.GetInt("BiblePlan.Active")));
    }

    /// <summary>
    /// The day named is the step after the frame has dealt with a new day, so a stored 5 reads as 6
    /// on day 101. Step 50 of 50 is still a day of the plan; only 51 counts as finished.
    /// </summary>
    [Theory]
    // plan, step stored, today (the plan was last read on day 100) → status
    [InlineData(6, 5, 100, "Romans · day 5 of 16")]
    [InlineData(6, 5, 101, "Romans · day 6 of 16")]
    [InlineData(3, 50, 100, "Genesis · day 50 of 50")]
    [InlineData(3, 50, 101, "Genesis · finished")]
    [InlineData(4, 1, 100, "Prison Epistles · day 1 of 15")]
    [InlineData(0, 0, 100, "No plan started")]
    public void The_status_names_the_active_plan_and_its_day(int plan, int step, int today, string status)
    {
        var r = Run(today, Progress(plan, 100, step));
        r.Frames();
        Assert.Equal(status, r.Planner.status!.text);
    }
}
