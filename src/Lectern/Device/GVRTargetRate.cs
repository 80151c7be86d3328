using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Holds the program to 60 frames a second and keeps the scene's video player from playing.</summary>
public sealed class GVRTargetRate : Component
{
    public const int TargetRate = 60;

    protected override void BeforeFirstFrame() => World.TargetFrameRate = TargetRate;

    protected override void EveryFrame()
    {
        World.TargetFrameRate = TargetRate;
        // A scene without a player has nothing to stop.
        if (Scenes.FindFirst<VideoPlayer>() is { isPlaying: true } player) player.Stop();
    }
}
