using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Interaction;

public enum Quill_PanelScrollClickAction { JustAClick = 0, SwipeBegin = 1, HeadNodBegin = 2 }

/// <summary>
/// A panel with a long text: scrolls it by controller, keys or gamepad axis, and by gaze while a button is held
/// (looking low scrolls toward the end, high toward the start, faster the farther from the middle).
/// </summary>
public class Quill_PanelControllerScrollText : Quill_PanelControllerIcon, ITextLineCountListener
{
    public TextLabel? ResizingContentZone;
    public Scrollbar? TheScrollbar;
    [State] public int lines;
    public int lines_on_display = 9;
    public CorrectPanelHeight? cpheight;
    /// <summary>Scroll target: 1 is the start of the text, 0 its end.</summary>
    public float __desiredScrollValue;
    public float __scrollingSpeed = 1f;
    public float __scrollingSpeedSwipe = 0.2f;
    public BoxCollider? __collider;
    [Authored] public TextLabel? __debugText;
    [State] public Quill_PanelScrollClickAction action = Quill_PanelScrollClickAction.JustAClick;

    public float ScrollPosition_DownVeryFast = 25f;
    public float ScrollPosition_DownFast = 35f;
    public float ScrollPosition_DownSlow = 43f;
    public float ScrollPosition_UpSlow = 60f;
    public float ScrollPosition_UpFast = 80f;
    public float ScrollPosition_UpVeryFast = 100f;

    public float ScrollSpeedSlow = 6f;
    public float ScrollSpeedFast = 12f;
    public float ScrollSpeedVeryFast = 60f;

    public Sprite? IconSprite_NoScroll;
    public Sprite? IconSprite_UpVeryFast;
    public Sprite? IconSprite_DownVeryFast;
    public Sprite? IconSprite_UpFast;
    public Sprite? IconSprite_UpSlow;
    public Sprite? IconSprite_DownFast;
    public Sprite? IconSprite_DownSlow;

    /// <summary>The reader's text speed factor, one for all panels of a runtime, set by the settings menu.</summary>
    public sealed class TextSpeed { public float Scaler = 1f; }

    /// <summary>The text speed of <paramref name="runtime"/>.</summary>
    public static TextSpeed TextSpeedOf(Services runtime) => runtime.Shared<TextSpeed>();

    /// <summary>A scroll target this close to the end (0) or the start (1) counts as there: the cursor shows that it cannot go on.</summary>
    const float AtEitherEnd = 0.001f;

    /// <summary>How far the d-pad axis must lean to scroll.</summary>
    const float AxisPressed = 0.5f;

    /// <summary>Within this many units of its target the gliding text snaps to it.</summary>
    const float GlideSnap = 0.05f;

    public override void MyAwake() => __collider = Node.Get<BoxCollider>();

    public override void OnHover()
    {
        base.OnHover();
        SetCursorBasedOnPosition();
        if (World.Headset.IsBitHeld(Headset.Primary) || Input.GetMouseButton(0) || Input.GetButton("Fire1") || Input.AnyKey)
            ClickInProgress();
    }

    public override void UnHover() => base.UnHover();

    public override void ClickBegin()
    {
        base.ClickBegin();
        action = Quill_PanelScrollClickAction.JustAClick;
    }

    public override void ClickInProgress() => ScrollBasedOnPosition(1f);

    public override void ClickEnd()
    {
        if (action == Quill_PanelScrollClickAction.JustAClick) ScrollBasedOnPosition(1f);
    }

    /// <summary>Gaze height on the panel's collider, in percent from its bottom edge.</summary>
    float GazeHeight()
    {
        var b = __collider!.WorldBounds;
        float y = __eventSystem!.StoredHit.point.Y;
        return (y - b.Min.Y) / (b.Max.Y - b.Min.Y) * 100f;
    }

    /// <summary>The zone of a gaze height: its cursor, whether it scrolls toward the end, and its step size.</summary>
    (Sprite? sprite, bool towardEnd, float step) Zone(float h)
    {
        if (h < ScrollPosition_DownVeryFast) return (IconSprite_DownVeryFast, true, ScrollSpeedVeryFast);
        if (h < ScrollPosition_DownFast) return (IconSprite_DownFast, true, ScrollSpeedFast);
        if (h < ScrollPosition_DownSlow) return (IconSprite_DownSlow, true, ScrollSpeedSlow);
        if (h < ScrollPosition_UpSlow) return (IconSprite_UpSlow, false, ScrollSpeedSlow);
        if (h < ScrollPosition_UpFast) return (IconSprite_UpFast, false, ScrollSpeedFast);
        return (IconSprite_UpVeryFast, false, ScrollSpeedVeryFast);
    }

    public void SetCursorBasedOnPosition()
    {
        float h = GazeHeight();
        if (__debugText != null) __debugText.text = "Y: " + h.ToString(CultureInfo.InvariantCulture);
        var (sprite, towardEnd, _) = Zone(h);
        __eventSystem!.SetCursor(sprite);
        if (towardEnd && __desiredScrollValue < AtEitherEnd) __eventSystem.SetCursor(IconSprite_NoScroll);
        if (!towardEnd && __desiredScrollValue > 1f - AtEitherEnd) __eventSystem.SetCursor(IconSprite_NoScroll);
    }

    /// <summary>One scroll step chosen by the gaze height; <paramref name="scale"/> is not used.</summary>
    public void ScrollBasedOnPosition(float scale)
    {
        var (_, towardEnd, step) = Zone(GazeHeight());
        Step(towardEnd, step);
    }

    void Step(bool towardEnd, float stepSize)
    {
        // Independent of the frame time: one call, one step. Before the first text, lines is 0 and a step
        // is infinite, which the clamp turns into a jump to either end.
        float d = 1f / lines * stepSize * __scrollingSpeedSwipe * TextSpeedOf(Services).Scaler;
        __desiredScrollValue = towardEnd
            ? Math.Clamp(__desiredScrollValue - d, 0f, 1f)
            : Math.Clamp(__desiredScrollValue + d, 0f, 1f);
        TheScrollbar!.value = 1f - __desiredScrollValue;
    }

    public override void MyUpdate()
    {
        var headset = World.Headset;
        float dt = Clock.FrameTime;
        if (headset.IsBitHeld(Headset.VirtualDown) || headset.IsBitHeld(Headset.DpadDown) || Input.GetAxis("DPad_X_Axis") > AxisPressed || Input.GetKey(Key.Down))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Got Input:{dt} {Clock.GameTime}"));
            Step(true, ScrollSpeedFast);
        }
        if (headset.IsBitHeld(Headset.VirtualUp) || headset.IsBitHeld(Headset.DpadUp) || Input.GetAxis("DPad_X_Axis") < -AxisPressed || Input.GetKey(Key.Up))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Got Input: {dt} {Clock.GameTime}"));
            Step(false, ScrollSpeedFast);
        }

        var current = __eventSystem!.CurrentInteractible;
        bool lookedAt = current != null && __children.Contains(current);
        // The page keys turn pages wherever the reader looks; the shoulders only while the reader looks at the text.
        if (Input.GetKeyDown(Key.PageDown) || (lookedAt && Input.GetKeyDown(Key.GamepadRightShoulder))) Page(towardEnd: true);
        if (Input.GetKeyDown(Key.PageUp) || (lookedAt && Input.GetKeyDown(Key.GamepadLeftShoulder))) Page(towardEnd: false);

        if (lookedAt) __eventSystem.SetCursor(current!.crossHair);

        var rt = ResizingContentZone!.Node.Get<RectTransform>()!;
        float target = rt.sizeDelta.Y * (1f - __desiredScrollValue);
        float y = rt.anchoredPosition.Y;
        float next = MathF.Abs(y - target) < GlideSnap ? target : y + (target - y) * Math.Min(1f, dt * __scrollingSpeed);
        if (next != y) rt.anchoredPosition = rt.anchoredPosition with { Y = next };
    }

    /// <summary>
    /// Moves the text by one screenful, the lines on display, so that a reader turning pages skips no line: the line
    /// below the last one shown comes to the top.
    /// </summary>
    public void Page(bool towardEnd)
    {
        float range = ResizingContentZone!.Node.Get<RectTransform>()!.sizeDelta.Y;
        if (range <= 0) return;
        float d = lines_on_display * ResizingContentZone.LineHeight / range;
        __desiredScrollValue = Math.Clamp(__desiredScrollValue + (towardEnd ? -d : d), 0f, 1f);
        TheScrollbar!.value = 1f - __desiredScrollValue;
    }

    /// <summary>Where the text stands: 0 at its start, 1 at its end, as the scrollbar shows it.</summary>
    public float ScrollPosition => 1f - __desiredScrollValue;

    /// <summary>Puts the text at <paramref name="position"/> (0 its start, 1 its end) at once, without gliding there.</summary>
    public void ScrollTo(float position)
    {
        __desiredScrollValue = 1f - Math.Clamp(position, 0f, 1f);
        TheScrollbar!.value = 1f - __desiredScrollValue;
        var rt = ResizingContentZone!.Node.Get<RectTransform>()!;
        rt.anchoredPosition = rt.anchoredPosition with { Y = rt.sizeDelta.Y * (1f - __desiredScrollValue) };
    }

    /// <summary>
    /// Puts <paramref name="line"/> one line below the top, so that what stands above it (a psalm's title) shows
    /// too. The text is just opened there, so it jumps rather than glides.
    /// </summary>
    public void ScrollToLine(int line)
    {
        float range = ResizingContentZone!.Node.Get<RectTransform>()!.sizeDelta.Y;
        if (range > 0) ScrollTo(Math.Max(0, line - 1) * ResizingContentZone.LineHeight / range);
    }

    /// <summary>Called after the text changed, with its new line count: puts the panel back at the start.</summary>
    public void TxtChangeEvent(int noof_lines)
    {
        Log.Info(Node.Name + "/TextChangeEvent/" + noof_lines.ToString(CultureInfo.InvariantCulture));
        lines = noof_lines;
        __desiredScrollValue = 1f;
        TheScrollbar!.size = lines_on_display / (float)noof_lines;
        TheScrollbar.value = 1f - __desiredScrollValue;
        cpheight?.CorrectHeight();
        Canvas.ForceUpdateAll();
        cpheight?.CorrectHeight();
    }
}
