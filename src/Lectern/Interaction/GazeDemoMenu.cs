using GazeInput;
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Scene controls for the gaze: the dwell click on or off, its dwell time and the cursor style.</summary>
public sealed class GazeDemoMenu : Component
{
    [State] public VREventSystem? system;
    public TextLabel? text;

    protected override void BeforeFirstFrame() => system = VREventSystem.GetCurrent();

    public void ChangeStyle() => system!.classicCursor = !system.classicCursor;

    public void ChangeClickTime(float value)
    {
        text!.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        system!.autoClickTime = value;
    }

    public void AutoClick() => system!.autoClick = !system.autoClick;
}
