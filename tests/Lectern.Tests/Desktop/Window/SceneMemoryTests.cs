using Lectern.Desktop;
using Lectern.Desktop.Input;
using Lectern.Desktop.Window;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop.Window;

/// <summary>
/// A window that goes back and forth between scenes keeps a steady size: what a scene put on the GPU goes with it.
/// These run alone, so that the process's resident memory is the window's.
/// </summary>
[Collection(ProcessWideChanges.Name)]
public sealed class SceneMemoryTests
{
    /// <summary>
    /// Draws <see cref="FramesEach"/> frames of each scene, then loads the other: home, away, home again is one round
    /// trip. The process's resident memory is taken when each trip is back home.
    /// </summary>
    sealed class RoundTrips(RaylibFrontEnd inner, string home, string away, int trips) : IFrontEnd
    {
        const int FramesEach = 4;
        int _frames, _trips;

        public List<long> Resident { get; } = new();
        public List<(int Meshes, int Textures)> Held { get; } = new();
        public bool ShouldClose => inner.ShouldClose || _trips == trips;
        public float FrameTime => inner.FrameTime;
        public void Poll(DeviceState device) => inner.Poll(device);
        public void Capture(string path) => inner.Capture(path);
        public void UpdateAudio(Scene scene) => inner.UpdateAudio(scene);
        public void ToggleFullscreen() => inner.ToggleFullscreen();
        public void Dispose() => inner.Dispose();

        public void Draw(World runtime)
        {
            inner.Draw(runtime);
            if (++_frames % FramesEach != 0) return;
            bool atHome = runtime.Scene.Name == home;
            if (atHome && _frames > FramesEach)
            {
                // The first and the last are compared, each after a full collection; those between are for the message.
                Resident.Add(ResidentBytes(collect: _trips == 0 || _trips == trips - 1));
                Held.Add(inner.Held);
                if (++_trips == trips) return;
            }
            runtime.LoadSceneNow(atHome ? away : home);
        }
    }

    static long ResidentBytes(bool collect)
    {
        if (collect)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..^"kB".Length].Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
    }

    [WindowFact]
    public void Thirty_round_trips_to_the_sample_town_leave_the_window_the_size_it_was_after_the_first() => RoundTripsTo("Sample");

    [WindowFact]
    public void Thirty_round_trips_to_the_overlook_leave_the_window_the_size_it_was_after_the_first() => RoundTripsTo("Overlook");

    static void RoundTripsTo(string away)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new ProgramRun(sceneFiles: true);
        RoundTrips? window = null;
        int code = run.Run("--scene Sanctuary --width 320 --height 200 --fps 0",
            frontEnd: o => window = new RoundTrips(new RaylibFrontEnd(o), "Sanctuary", away, trips: 30));

        Assert.True(code == 0, run.Err);
        // Home holds about what it held after the first trip (what a frame happened to draw may differ by a
        // texture or two), not that and every earlier visit's.
        var (first, last) = (window!.Held[0], window.Held[^1]);
        Assert.True(last.Meshes <= first.Meshes + 2 && last.Textures <= first.Textures + 2, $"held {first} after the first trip, {last} after the last");
        var resident = window.Resident;
        Assert.Equal(30, resident.Count);
        double growth = (double)resident[^1] / resident[0] - 1;
        Assert.True(growth < 0.10, $"resident memory grew by {growth:P0}: {resident[0] >> 20} MB after the first trip, {resident[^1] >> 20} MB after the last ({string.Join(", ", resident.Select(r => r >> 20))})");
    }
}
