using System.Globalization;
using GazeInput;
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// Scene controls for the gaze: the dwell click on or off, look to scroll on or off, the dwell time and the cursor
/// style. Each control shows the state in use, from the start on, and each choice is stored for the next start.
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
    /// <summary>The label of look to scroll's toggle: "Look to scroll: on" or "off".</summary>
    public TextLabel? scrollLabel;

    public string clickOnText = "Look to click: on";
    public string clickOffText = "Look to click: off";
    public string styleClassicText = "Cursor: always shown";
    public string styleHidingText = "Cursor: only on things";
    public string scrollOnText = "Look to scroll: on";
    public string scrollOffText = "Look to scroll: off";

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
        SettingKeys.CursorStyle.Write(Settings, system.classicCursor ? 0 : 1);
        ShowState();
    }

    public void ChangeClickTime(float value)
    {
        text!.text = Format(value);
        system!.autoClickTime = value;
        SettingKeys.DwellTime.Write(Settings, VREventSystem.StoredDwellTime(value));
    }

    public void AutoClick()
    {
        system!.autoClick = !system.autoClick;
        SettingKeys.LookToClick.Write(Settings, system.autoClick ? 1 : 0);
        ShowState();
    }

    /// <summary>Turns look to scroll on or off; the reading panel reads the stored choice as it scrolls.</summary>
    public void LookToScroll()
    {
        SettingKeys.LookToScroll.Write(Settings, LookToScrollOn ? 0 : 1);
        ShowState();
    }

    bool LookToScrollOn => SettingKeys.LookToScroll.ReadInRange(Settings) == 1;

    static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    void ShowState()
    {
        if (system == null) return;
        if (clickLabel != null) clickLabel.text = system.autoClick ? clickOnText : clickOffText;
        if (styleLabel != null) styleLabel.text = system.classicCursor ? styleClassicText : styleHidingText;
        if (scrollLabel != null) scrollLabel.text = LookToScrollOn ? scrollOnText : scrollOffText;
    }
}
