using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Hides its node as soon as it is created, and logs what the asset directory holds.</summary>
public sealed class DisableIfDaydream : Component
{
    protected override void OnCreated()
    {
        Node.SetActive(false);
        var assets = World.AssetDirectory;
        Log.Info("Streaming Assets: " + assets);
        // Inside an application archive there is no directory to list.
        if (!Directory.Exists(assets))
        {
            Log.Warning($"Streaming Assets: {assets} is not a plain directory; its entries cannot be listed");
            return;
        }
        foreach (var entry in Directory.EnumerateFileSystemEntries(assets).Order(StringComparer.Ordinal))
            Log.Info("Found: " + entry);
    }
}
