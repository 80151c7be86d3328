using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>Sample of the save-slot table: each run raises the first slot's score by one.</summary>
public sealed class SaveGameSample : Component
{
    public int PlayerSlot = 1;

    DataService? __service;

    protected override void BeforeFirstFrame()
    {
        __service = new DataService("SAVE_GAME_DATA", World);
        var data = __service.GetSaveGameData(1);
        if (data == null) return; // an empty table has no slot to raise
        Log.Info("Received Data: " + data);
        data.Score += 1;
        __service.UpdateSaveGameData(data);
    }

    protected override void OnDestroyed()
    {
        __service?.CloseConnection();
        __service = null;
    }
}
