using System.Runtime;
using Lectern.Desktop;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop;

/// <summary>
/// The start holds the collector off until its first frame is done, and gives it back however the session ends.
/// These run alone: the collector's mode belongs to the whole process.
/// </summary>
[Collection(ProcessWideChanges.Name)]
public sealed class StartCollectionTests
{
    static Session Start(string data, int? frames) =>
        new(new LaunchOptions { Headless = true, Frames = frames, DataDir = data, Scene = "Room" }, new RoomScenes(), null);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)] // a session that ends before any frame
    public void Collections_wait_only_for_the_first_frame(int frames)
    {
        var data = Scratch.Folder("lectern-start-gc-");
        var session = Start(data, frames);
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        session.Run();
        if (frames > 0) Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        session.Dispose();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        int before = GC.CollectionCount(0);
        GC.Collect(0);
        Assert.True(GC.CollectionCount(0) > before);
    }
}
