using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>
/// Shows the frame rate on a label, refreshed every half second: "59.87 FPS" in green above 55 frames a second,
/// yellow above 30 and red below. F hides it (the label is emptied at the next refresh) and shows it again.
/// </summary>
public abstract class FrameRateDisplay : Component
{
    public const int targetFPS = 60;
    public const float updateInterval = 0.5f;

    const float Smooth = 55f, Playable = 30f;
    public static readonly Color Green = new(0.25f, 0.85f, 0.35f);
    public static readonly Color Yellow = new(1f, 0.85f, 0.2f);
    public static readonly Color Red = new(0.95f, 0.3f, 0.25f);

    public TextLabel? text;
    public bool show = true;

    int framesCount;
    float framesTime;

    /// <summary>The colour a rate is shown in.</summary>
    public static Color ColourOf(float rate) => rate > Smooth ? Green : rate > Playable ? Yellow : Red;

    protected override void BeforeFirstFrame()
    {
        text ??= Node.Get<TextLabel>();
    }

    protected override void EveryFrame()
    {
        if (Input.GetKeyDown(Key.F)) show = !show;
        framesCount++;
        framesTime += Clock.UnscaledFrameTime;
        if (framesTime <= updateInterval) return;
        if (text != null)
        {
            if (show)
            {
                float rate = framesCount / framesTime;
                text.text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", rate);
                text.color = ColourOf(rate);
            }
            else text.text = "";
        }
        framesCount = 0;
        framesTime = 0;
    }
}
