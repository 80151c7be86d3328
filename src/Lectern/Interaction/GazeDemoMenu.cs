using System.Globalization;
using GazeInput;
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// Scene controls for the gaze: the dwell click on or off, its dwell time and the cursor style. Each control shows
/// the state in use, from the start on.
/// </summary>
public sealed class GazeDemoMenu : Component
{
    [State] public VREventSystem? system;
    /// <summary>Shows the dwell time.</summary>
    public TextLabel? text;
    /// <summary>The dwell-time slider, set to the dwell time in use before the first frame.</summary>
    public Slider? slider;
    /// <summary>The label of the dwell click's toggle: "Look to click: on" or "off".</summary>
    public TextLabel? clickLabel;
    /// <summary>The label of the cursor style's toggle.</summary>
    public TextLabel? styleLabel;

    public string clickOnText = "Look to click: on";
    public string clickOffText = "Look to click: off";
    public string styleClassicText = "Cursor: always shown";
    public string styleHidingText = "Cursor: only on things";

    protected override void BeforeFirstFrame()
    {
        system = Services.Find<VREventSystem>();
        if (system == null) return;
        // The slider's own change event shows the value and hands it back unchanged.
        if (slider != null) slider.value = system.autoClickTime;
        if (text != null) text.text = Format(system.autoClickTime);
        ShowState();
    }

    public void ChangeStyle()
    {
        system!.classicCursor = !system.classicCursor;
        ShowState();
    }

    public void ChangeClickTime(float value)
    {
        text!.text = Format(value);
        system!.autoClickTime = value;
    }

    public void AutoClick()
    {
        system!.autoClick = !system.autoClick;
        ShowState();
    }

    static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    void ShowState()
    {
        if (system == null) return;
        if (clickLabel != null) clickLabel.text = system.autoClick ? clickOnText : clickOffText;
        if (styleLabel != null) styleLabel.text = system.classicCursor ? styleClassicText : styleHidingText;
    }
}
