using Microsoft.VisualStudio.TestPlatform.ObjectModel;
using Microsoft.VisualStudio.TestPlatform.ObjectModel.Client;
using Microsoft.VisualStudio.TestPlatform.ObjectModel.Logging;

namespace Lectern.TestLogger;

/// <summary>
/// Prints, after a run, one line for each skipped test with the reason it gives. The console logger names a skipped
/// test but shows why only at its most detailed, where every passing test is listed too.
/// </summary>
[FriendlyName(Name)]
[ExtensionUri("logger://Lectern/SkipReasons")]
public sealed class SkipReasonLogger : ITestLogger
{
    /// <summary>The name to ask for it by: <c>dotnet test --logger skipreasons</c>.</summary>
    public const string Name = "skipreasons";

    readonly List<(string Test, string Reason)> _skipped = [];
    readonly TextWriter _out;

    /// <summary>A logger writing to the console, as the test platform makes it.</summary>
    public SkipReasonLogger() : this(Console.Out) { }

    /// <summary>A logger writing to <paramref name="output"/>.</summary>
    public SkipReasonLogger(TextWriter output) => _out = output;

    /// <inheritdoc />
    public void Initialize(TestLoggerEvents events, string testRunDirectory)
    {
        events.TestResult += (_, e) => Add(e.Result);
        events.TestRunComplete += (_, _) => Report();
    }

    /// <summary>Notes a result; only a skipped one is kept.</summary>
    public void Add(TestResult result)
    {
        if (result.Outcome != TestOutcome.Skipped) return;
        _skipped.Add((result.DisplayName ?? result.TestCase.FullyQualifiedName, ReasonOf(result)));
    }

    /// <summary>The reason a skipped test gave: the adapter puts it in the error message, or else in a message.</summary>
    static string ReasonOf(TestResult result)
    {
        if (!string.IsNullOrWhiteSpace(result.ErrorMessage)) return OneLine(result.ErrorMessage);
        var message = result.Messages.FirstOrDefault(m => !string.IsNullOrWhiteSpace(m.Text));
        return message == null ? "(no reason given)" : OneLine(message.Text!);
    }

    static string OneLine(string text) => string.Join(" ", text.Split((char[])['\r', '\n'], StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()));

    /// <summary>Writes the skipped tests, one a line with its reason, or nothing when none was skipped.</summary>
    public void Report()
    {
        if (_skipped.Count == 0) return;
        _out.WriteLine();
        _out.WriteLine($"Skipped, and why ({_skipped.Count}):");
        foreach (var (test, reason) in _skipped) _out.WriteLine($"  {test}: {reason}");
        _out.Flush();
    }
}
