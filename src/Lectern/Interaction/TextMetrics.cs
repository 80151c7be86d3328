using System.Reflection;
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>The laid-out line count and preferred height of a label, as the interface toolkit reports them.</summary>
static class TextMetrics
{
    static readonly PropertyInfo? LineCountProperty = typeof(TextLabel).GetProperty("LineCount");
    static readonly PropertyInfo? PreferredHeightProperty = typeof(TextLabel).GetProperty("PreferredHeight");

    public static int LineCount(TextLabel label) => Convert.ToInt32(LineCountProperty?.GetValue(label) ?? 0, System.Globalization.CultureInfo.InvariantCulture);
    public static float PreferredHeight(TextLabel label) => Convert.ToSingle(PreferredHeightProperty?.GetValue(label) ?? 0f, System.Globalization.CultureInfo.InvariantCulture);
}
