/*
 * Runs SaveGameSample twice in one world, on a new node each time, then reads the save table
 * directly. The first slot's score starts at 0 and must be 2 after both runs, with the other two
 * slots still at 0.
 */
using Lectern.Scripture;

namespace Lectern.Tests.Scripture;

public class SaveGameSampleTests
{
    [Fact]
    public void Each_run_raises_the_first_slot_by_one()
    {
        using var rt = new ScriptureRuntime();
        for (int run = 1; run <= 2; run++)
        {
            var node = rt.Scene.CreateNode("Sample" + run);
            node.Add<SaveGameSample>();
            rt.World.Run(1);
            node.Destroy();
        }
        Assert.Contains("Received Data: [SaveGameData: Slot=1, Name=AAA, Level=0, Score=0]", rt.LogTexts);
        Assert.Contains("Updating Data: [SaveGameData: Slot=1, Name=AAA, Level=0, Score=2]", rt.LogTexts);

        var s = new DataService("SAVE_GAME_DATA", rt.World);
        Assert.Equal([2, 0, 0], s.Connection.Table<SaveGameData>().ToList().Select(d => d.Score));
        s.CloseConnection();
    }
}
