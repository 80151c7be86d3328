using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Scripture.Saved;

/// <summary>Where a reader looks to rest on a line of a passage label.</summary>
public static class PassageGaze
{
    /// <summary>The middle of the line's band, <paramref name="inset"/> units in from the label's left edge, in the world.</summary>
    public static Vector3 PointOfLine(TextLabel label, int line, float inset = 120)
    {
        var rect = label.Node.Get<RectTransform>()!;
        float below = line * label.LineHeight - label.BandShift + label.LineHeight / 2;
        var local = new Vector3(-rect.pivot.X * rect.Size.X + inset, (1 - rect.pivot.Y) * rect.Size.Y - below, 0);
        return label.Node.Transform.TransformPoint(local);
    }
}
