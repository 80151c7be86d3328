/*
 * Feeds hand-made test results to a SkipReasonLogger that writes into a StringWriter, then
 * compares the text that Report leaves there. Add only collects, so the output is read after
 * Report. The results are built in memory, so no real test has to be skipped.
 */
using Lectern.TestLogger;
using Microsoft.VisualStudio.TestPlatform.ObjectModel;

namespace Lectern.Tests.Support;

public sealed class SkipReasonLoggerTests
{
    static TestResult Result(string name, TestOutcome outcome, string? error = null, string? message = null)
    {
        var result = new TestResult(new TestCase("Lectern.Tests." + name, new Uri("executor://xunit"), "Lectern.Tests.dll"))
        {
            Outcome = outcome,
            ErrorMessage = error,
            DisplayName = name,
        };
        if (message != null) result.Messages.Add(new TestResultMessage(TestResultMessage.StandardOutCategory, message));
        return result;
    }

    [Fact]
    public void Each_skipped_test_gets_one_line_with_its_reason_and_nothing_else_is_listed()
    {
        var output = new StringWriter();
        var logger = new SkipReasonLogger(output);
        logger.Add(Result("Window", TestOutcome.Skipped, error: "needs a display:\n run under xvfb-run"));
        logger.Add(Result("Passes", TestOutcome.Passed));
        logger.Add(Result("Fails", TestOutcome.Failed, error: "boom"));
        logger.Add(Result("FromOutput", TestOutcome.Skipped, message: "no exports here"));
        logger.Add(Result("Silent", TestOutcome.Skipped));
        logger.Report();
        // The line break inside the first reason must come out as one space, so each test keeps to
        // one line. A reason comes from the error message or, failing that, from the captured
        // output. The text ends in a line break, so Split gives an empty last piece, which [..^1]
        // drops.
        Assert.Equal(
            ["", "Skipped, and why (3):", "  Window: needs a display: run under xvfb-run", "  FromOutput: no exports here", "  Silent: (no reason given)"],
            output.ToString().Split(Environment.NewLine)[..^1]);
    }

    [Fact]
    public void A_run_with_nothing_skipped_prints_nothing()
    {
        var output = new StringWriter();
        var logger = new SkipReasonLogger(output);
        logger.Add(Result("Passes", TestOutcome.Passed));
        logger.Report();
        Assert.Equal("", output.ToString());
    }
}
