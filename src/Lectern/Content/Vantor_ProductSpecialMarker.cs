using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Content;

/// <summary>What a marker stands for.</summary>
public enum MarkerType { PlayerPosition = 0 }

/// <summary>A marker: placed like any product, then it takes the node named <see cref="MarkerName"/> (by default the camera rig) onto itself.</summary>
public sealed class Vantor_ProductSpecialMarker : Vantor_ProductBase
{
    public const string Kind = "MARKER";

    public MarkerType MarkerType;
    public string MarkerName = "PlayerCameraRigs";
    /// <summary>Takes the named node onto the marker before its first frame, for a marker placed by hand rather than by the factory.</summary>
    public bool force_configure_on_start;

    protected override void BeforeFirstFrame()
    {
        // A hand-placed marker has no line to apply; only the marker's own step is left to do.
        if (force_configure_on_start) TakeMarkedNode();
    }

    public override void Configure(List<string> csv_line)
    {
        base.Configure(csv_line);
        TakeMarkedNode();
    }

    public override List<string> RetrieveConfig(string message, int version) => base.RetrieveConfig(Kind, version);

    void TakeMarkedNode()
    {
        var marked = Scenes.Find(MarkerName);
        if (marked == null) return;
        marked.Transform.SetParent(Transform, keepWorld: true);
        marked.Transform.LocalPosition = Vector3.Zero;
        marked.Transform.LocalRotation = Quaternion.Identity;
    }
}
