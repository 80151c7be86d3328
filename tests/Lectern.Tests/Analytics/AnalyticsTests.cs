using Lectern.Analytics;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    readonly TestRuntime _t = new(persistent: true);
    StoredSettings Settings => _t.World.Settings;
    AnalyticsRecorder Recorder => AnalyticsRecorder.Of(_t.World);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Parameters are joined in the order the dictionary yields them, so expected strings such as
    /// "Vote|Option=Calm,Voted=0" fix that order too. A missing key throws and fails the test.
    /// </summary>
    static string Describe(IReadOnlyDictionary<string, object?> r) => r["kind"] switch
    {
        "event" => $"{r["category"]}|{r["action"]}|{r["label"]}|{r["value"]}",
        "screen" => $"screen|{r["screen"]}",
        _ => $"{r["name"]}|" + string.Join(",", ((Dictionary<string, object>)r["parameters"]!).Select(p => $"{p.Key}={p.Value}")),
    };

    [Fact]
    public void A_fresh_install_counts_one_load_and_reports_load_level_and_screen_in_order()
    {
        _t.NewScene("Sanctuary", s => s.CreateNode("Analytics").Add<NewAnalytics>());
        _t.Frames(1);

        Assert.Equal(1, Settings.GetInt("Loads"));
        Assert.Equal(["Loads|Menu|1|1", "Level|Sanctuary|Load Level|1", "screen|Sanctuary"],
            Recorder.Recent.Select(Describe));
        // The same records, one JSON object a line, in the data directory.
        Assert.Equal(["Loads|Menu|1|1", "Level|Sanctuary|Load Level|1", "screen|Sanctuary"], FileRecords());
    }

    /// <summary>The records of the data directory's analytics file, each line read as one JSON object.</summary>
    List<string> FileRecords() =>
        File.ReadAllLines(Path.Combine(_t.DataDirectory!, AnalyticsRecorder.FileName)).Select(line =>
        {
            var o = System.Text.Json.JsonDocument.Parse(line).RootElement;
            // GetProperty throws on an absent name, and ToString gives a JSON number as its
            // digits, so 1 compares equal to the text Describe makes.
            string S(string k) => o.GetProperty(k).ToString();
            // The time differs on each run, so it is checked here for form only and left out of
            // the returned string.
            Assert.True(DateTime.TryParse(S("time"), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _));
            return S("kind") switch
            {
                "event" => $"{S("category")}|{S("action")}|{S("label")}|{S("value")}",
                "screen" => $"screen|{S("screen")}",
                _ => $"{S("name")}|" + string.Join(",", o.GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}={p.Value}")),
            };
        }).ToList();

    [Fact]
    public void Records_of_later_runs_are_added_to_the_same_file()
    {
        _t.NewScene("Sanctuary", s => s.CreateNode("Analytics").Add<NewAnalytics>());
        _t.Frames(1);
        NewAnalytics.instance = null; // the next run of the program starts without one
        using (var next = new TestRuntime(dataDirectory: _t.DataDirectory))
        {
            next.NewScene("Sanctuary").CreateNode("Vote").Add<VoteButton>().Vote("Calm");
        }
        Assert.Equal(["Loads|Menu|1|1", "Level|Sanctuary|Load Level|1", "screen|Sanctuary", "Vote|Option=Calm,Voted=0"], FileRecords());
    }

    [Fact]
    public void A_second_reporter_in_the_same_scene_reports_its_scene_and_is_removed_without_counting()
    {
        NewAnalytics? second = null;
        _t.NewScene("Sanctuary", s =>
        {
            s.CreateNode("A").Add<NewAnalytics>();
            second = s.CreateNode("B").Add<NewAnalytics>();
        });
        _t.Frames(1);

        Assert.Equal(1, Settings.GetInt("Loads"));
        Assert.True(second!.IsDestroyed);
        Assert.Equal(2, Recorder.Recent.Count(r => Describe(r) == "Level|Sanctuary|Load Level|1"));
    }

    [Fact]
    public void The_load_and_vote_counts_stop_at_the_largest_value()
    {
        Settings.SetInt("Loads", int.MaxValue);
        Settings.SetInt("Voted", int.MaxValue);
        VoteButton? vote = null;
        _t.NewScene("Sanctuary", s =>
        {
            s.CreateNode("Analytics").Add<NewAnalytics>();
            vote = s.CreateNode("Vote").Add<VoteButton>();
        });
        _t.Frames(1);
        vote!.Vote("Calm");

        Assert.Equal((int.MaxValue, int.MaxValue), (Settings.GetInt("Loads"), Settings.GetInt("Voted")));
        Assert.Contains($"Loads|Menu|{int.MaxValue}|{int.MaxValue}", Recorder.Recent.Select(Describe));
    }

    [Fact]
    public void The_analytics_file_rolls_over_like_the_log()
    {
        var path = Path.Combine(_t.DataDirectory!, AnalyticsRecorder.FileName);
        var pad = new string('x', 10_000);
        int records = (int)(2 * AnalyticsRecorder.MaxBytes / pad.Length) + 10;
        for (int i = 0; i < records; i++) Recorder.Record(new() { ["kind"] = "event", ["n"] = i, ["pad"] = pad });

        long most = AnalyticsRecorder.MaxBytes + pad.Length + 100;
        Assert.InRange(new FileInfo(path).Length, 1, most);
        Assert.InRange(new FileInfo(RollingFile.OlderPath(path)).Length, AnalyticsRecorder.MaxBytes, most);
        Assert.Contains($"\"n\":{records - 1},", File.ReadLines(path).Last(), StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(_t.DataDirectory!, AnalyticsRecorder.FileName + "*").Length);
    }

    [Theory]
    [InlineData("OpenAppend", "denied")]
    [InlineData("Write", "disk")]
    public void A_record_that_cannot_be_written_costs_one_warning_and_nothing_else(string operation, string failure)
    {
        var files = new FailingFiles { Fail = (op, path) => op == operation && path.EndsWith(AnalyticsRecorder.FileName, StringComparison.Ordinal) ? (failure == "disk" ? FailingFiles.DiskFull() : FailingFiles.Denied(path)) : null };
        var log = new Lectern.Runtime.MemorySink();
        using var world = new World(new WorldOptions { AssetDirectory = Repo.Assets, DataDirectory = _t.DataDirectory, Files = files, LogSinks = [log] });
        world.Show(new Scene("Sanctuary")).CreateNode("Analytics").Add<NewAnalytics>();

        world.Run(1);

        Assert.Equal(3, AnalyticsRecorder.Of(world).Recent.Count); // kept in memory all the same
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.All(log.Texts, t => Assert.StartsWith("Analytics record could not be written to ", t, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_scene_whose_reporter_finds_the_last_one_gone_counts_a_load_and_so_does_the_next_start()
    {
        // The start-up scene hands over to the reading scene, which the back action reloads: each new reporter finds
        // the previous one gone with its scene, becomes the instance and counts.
        foreach (var scene in new[] { "Startup", "Sanctuary", "Sanctuary" })
        {
            _t.NewScene(scene, s => s.CreateNode("A").Add<NewAnalytics>());
            _t.Frames(1);
        }
        Assert.Equal(3, Settings.GetInt("Loads"));
        Assert.Equal(["Loads|Menu|1|1", "Level|Startup|Load Level|1", "screen|Startup", "Loads|Menu|2|2", "Level|Sanctuary|Load Level|1", "screen|Sanctuary",
            "Loads|Menu|3|3", "Level|Sanctuary|Load Level|1", "screen|Sanctuary"], Recorder.Recent.Select(Describe));

        using var next = new TestRuntime(dataDirectory: _t.DataDirectory);
        next.NewScene("Startup", s => s.CreateNode("A").Add<NewAnalytics>());
        next.Frames(1);
        Assert.Equal(4, next.World.Settings.GetInt("Loads"));
        Assert.Contains("Loads|Menu|4|4", AnalyticsRecorder.Of(next.World).Recent.Select(Describe));
    }

    [Fact]
    public void Votes_report_the_count_before_each_vote_and_hide_their_buttons()
    {
        Settings.SetInt("Voted", 4);
        VoteButton? a = null, b = null;
        _t.NewScene("Vote", s =>
        {
            a = s.CreateNode("VoteA").Add<VoteButton>();
            b = s.CreateNode("VoteB").Add<VoteButton>();
        });
        _t.Frames(1);
        a!.Vote("A");
        b!.Vote("B");

        Assert.Equal(6, Settings.GetInt("Voted"));
        Assert.Equal(["Vote|Option=A,Voted=4", "Vote|Option=B,Voted=5"], Recorder.Recent.Select(Describe));
        Assert.Contains("VOTED: A 4", _t.LogTexts);
        Assert.Contains("VOTED: B 5", _t.LogTexts);
        Assert.False(a.Node.ActiveSelf);
        Assert.False(b.Node.ActiveSelf);
    }

    [Fact]
    public void The_adaptor_registers_on_creation_and_records_nothing()
    {
        AnalyticsAdaptor? adaptor = null;
        _t.NewScene("Sanctuary", s => adaptor = s.CreateNode("Adaptor").Add<AnalyticsAdaptor>());
        Assert.Same(adaptor, AnalyticsAdaptor.instance);
        adaptor!.LogEvent("Audio", "Sanctuary", "Still Waters", 1);
        adaptor.LogEvent("BiblePlanStart", "PlanNumber", 3);
        _t.Frames(1);

        Assert.Empty(Recorder.Recent);
        Assert.False(File.Exists(Path.Combine(_t.DataDirectory!, AnalyticsRecorder.FileName)));
    }

    [Fact]
    public void The_time_in_scene_counter_steps_by_a_minute_and_stops_at_20040()
    {
        AnalyticsAdaptor? adaptor = null;
        _t.NewScene("Sanctuary", s => adaptor = s.CreateNode("Adaptor").Add<AnalyticsAdaptor>());
        _t.Frames(1, 61f);
        // Only whole minutes count: 61 seconds give one step of 60.
        Assert.Equal(60, adaptor!.timein);
        _t.Frames(1, 30000f);
        // One long frame has to make up many steps. The 30,061 seconds so far hold 501 minutes, or
        // 30,060, but the counter stops at 20,040, which is 334 steps.
        Assert.Equal(20040, adaptor.timein);
    }
}
