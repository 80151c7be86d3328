using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>Takes the reader to the level a portal button names, with the view darkened. It leaves the music alone.</summary>
public sealed class LevelPortal : Component
{
    public void Teleport(string location)
    {
        Log.Info("Called Teleport");
        NiceTeleport.ReportTeleport(Services);
        Log.Info("Fading Screen Between Teleports");
        NiceTeleport.DarkenThen(Services, () =>
        {
            Log.Info("Teleporting to: " + location);
            Scenes.Load(location);
        });
    }
}
