using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Interaction;

public enum Quill_PanelScrollClickAction { JustAClick = 0, SwipeBegin = 1, HeadNodBegin = 2 }

/// <summary>
/// A panel with a long text: scrolls it by controller, keys or gamepad axis, by gaze while a button is held
/// (looking low scrolls toward the end, high toward the start, faster the farther from the middle), and, with
/// look to scroll on, by gaze alone at a reading pace, with a still band in the middle where the text rests.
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

    /// <summary>
    /// Seconds a press must last, with the gaze on the text, before it scrolls: a shorter press is a click (it chooses
    /// a verse). 0 scrolls from the first frame of a press.
    /// </summary>
    public float holdBeforeScroll;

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

    /// <summary>Held scrolling (a button with the gaze on the text, the arrows, W/S, the d-pad) was first made in steps once a
    /// frame at this rate; each step is now this many a second, so that a faster display does not scroll faster.</summary>
    const float HeldStepsPerSecond = 60f;

    /// <summary>The still band of look to scroll, in percent of the panel's height from its bottom: the text rests
    /// while the gaze is inside it, scrolls on below it and back above it.</summary>
    public const float StillBandLow = 35f, StillBandHigh = 65f;

    /// <summary>Look to scroll's pace at the still band's edge, in lines a second; at the panel's edge it is a screenful a second.</summary>
    const float SlowestLinesPerSecond = 1f;

    /// <summary>Look to scroll waits this long after the gaze leaves the still band, then eases in over <see cref="LookRampSeconds"/>,
    /// so that a glance across the panel does not move the text.</summary>
    const float LookDelaySeconds = 0.25f, LookRampSeconds = 0.5f;

    long __holdFrame = -2;
    bool __buttonHeld;
    float __holdSeconds;
    float __lookSeconds;
    int __lookDirection;

    public override void MyAwake() => __collider = Node.Get<BoxCollider>();

    /// <summary>Seconds the current press has lasted, or -1 while nothing that clicks is held.</summary>
    [State] public float __pressedFor = -1;

    /// <summary>Whether the current press has scrolled the text: it is a hold, not a click.</summary>
    [State] public bool __pressScrolled;

    /// <summary>Whether anything that clicks is held: the select button, the mouse's left button, "Fire1" or any key without an action of its own.</summary>
    public bool ClickSourceHeld =>
        World.Headset.IsBitHeld(Headset.Primary) || Input.GetMouseButton(0) || Input.GetButton("Fire1") || Input.AnyKey;

    /// <summary>Whether a hold is scrolling the text now.</summary>
    public bool HoldScrolling => __pressedFor >= 0 && __pressScrolled;

    protected override void EveryFrame()
    {
        if (ClickSourceHeld)
        {
            if (__pressedFor < 0) { __pressedFor = 0; __pressScrolled = false; }
            else __pressedFor += Clock.FrameTime;
        }
        else __pressedFor = -1;
        base.EveryFrame();
    }

    public override void OnHover()
    {
        base.OnHover();
        __buttonHeld = ClickSourceHeld;
        SetCursorBasedOnPosition();
        // A press shorter than the click time is a click (it chooses a verse), not a hold.
        if (__buttonHeld && __pressedFor >= holdBeforeScroll)
        {
            if (__holdFrame < Clock.FrameCount - 1) __holdSeconds = 0;
            else if (__holdFrame != Clock.FrameCount) __holdSeconds += Clock.FrameTime;
            __holdFrame = Clock.FrameCount;
            if (!__pressScrolled && holdBeforeScroll > 0)
            {
                // The hold is a hold now: it scrolls as far as it would have from its start, and the text glides there.
                __pressScrolled = true;
                var (_, towardEnd, step) = Zone(GazeHeight());
                Step(towardEnd, step * __pressedFor * HeldStepsPerSecond);
            }
            __pressScrolled = true;
            ClickInProgress();
        }
    }

    /// <summary>
    /// Whether a button held with the gaze on the passage is scrolling it: true from the hold's first frame to the
    /// frame after its last, so that a component running before the panel in a frame sees it too.
    /// </summary>
    public bool HoldScrollInProgress => __holdFrame >= Clock.FrameCount - 1;

    /// <summary>How long the hold that is scrolling the passage has lasted, in seconds; 0 when none is.</summary>
    public float HoldSeconds => HoldScrollInProgress ? __holdSeconds : 0f;

    /// <summary>Whether look to scroll is moving the text this frame.</summary>
    public bool LookScrollInProgress => __lookDirection != 0 && __lookSeconds > LookDelaySeconds;

    /// <summary>Whether look to scroll is on, as the reader chose it in the gaze options.</summary>
    public bool LookToScroll => SettingKeys.LookToScroll.ReadInRange(Settings) == 1;

    /// <summary>Whether a gaze height (percent of the panel from its bottom) lies in the still middle band, where look to scroll rests.</summary>
    public static bool InStillBand(float heightPercent) => heightPercent >= StillBandLow && heightPercent <= StillBandHigh;

    /// <summary>Whether the gaze rests on the passage inside its still middle band.</summary>
    public bool GazeInStillBand => __eventSystem?.CurrentInteractible is { } c && c == __hotspot && InStillBand(GazeHeight());

    public override void UnHover() => base.UnHover();

    public override void ClickBegin()
    {
        base.ClickBegin();
        action = Quill_PanelScrollClickAction.JustAClick;
    }

    public override void ClickInProgress() => ScrollBasedOnPosition(1f);

    public override void ClickEnd()
    {
        // A short press was a click on a verse, not a step of scrolling.
        if (action == Quill_PanelScrollClickAction.JustAClick && (holdBeforeScroll <= 0 || __pressScrolled)) ScrollBasedOnPosition(1f);
    }

    /// <summary>Gaze height on the panel's collider, in percent from its bottom edge (from the last gaze hit, on the panel while it is hovered).</summary>
    public float GazeHeight()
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
        if (!__buttonHeld && LookToScroll)
        {
            ShowLookCursor(h);
            return;
        }
        var (sprite, towardEnd, _) = Zone(h);
        __eventSystem!.SetCursor(sprite);
        if (towardEnd && __desiredScrollValue < AtEitherEnd) __eventSystem.SetCursor(IconSprite_NoScroll);
        if (!towardEnd && __desiredScrollValue > 1f - AtEitherEnd) __eventSystem.SetCursor(IconSprite_NoScroll);
    }

    /// <summary>
    /// Look to scroll's way for a gaze height, 1 on, −1 back or 0 still, and how deep into its zone the gaze is: 0 at the
    /// still band's edge, 1 at the panel's edge.
    /// </summary>
    static (int Direction, float Depth) LookZone(float h)
    {
        if (InStillBand(h)) return (0, 0f);
        return h < StillBandLow
            ? (1, Math.Clamp((StillBandLow - h) / StillBandLow, 0f, 1f))
            : (-1, Math.Clamp((h - StillBandHigh) / (100f - StillBandHigh), 0f, 1f));
    }

    /// <summary>
    /// The cursor of look to scroll: the plain ring in the still band, where nothing moves; outside it the arrow of the
    /// way the text goes, slow, fast or very fast by the third of the zone looked at, or no scroll at that end.
    /// </summary>
    void ShowLookCursor(float h)
    {
        var (direction, depth) = LookZone(h);
        if (direction == 0)
        {
            __eventSystem!.ResetCursor();
            return;
        }
        bool towardEnd = direction > 0;
        int third = Math.Clamp((int)(depth * 3), 0, 2);
        var sprite = towardEnd
            ? third switch { 0 => IconSprite_DownSlow, 1 => IconSprite_DownFast, _ => IconSprite_DownVeryFast }
            : third switch { 0 => IconSprite_UpSlow, 1 => IconSprite_UpFast, _ => IconSprite_UpVeryFast };
        bool atThatEnd = towardEnd ? __desiredScrollValue < AtEitherEnd : __desiredScrollValue > 1f - AtEitherEnd;
        __eventSystem!.SetCursor(atThatEnd ? IconSprite_NoScroll : sprite);
    }

    /// <summary>
    /// One frame of scrolling chosen by the gaze height: the zone's step as a rate, so many a second, so that the pace
    /// does not depend on the display's frame rate. <paramref name="scale"/> is not used.
    /// </summary>
    public void ScrollBasedOnPosition(float scale)
    {
        var (_, towardEnd, step) = Zone(GazeHeight());
        Step(towardEnd, step * Clock.FrameTime * HeldStepsPerSecond);
    }

    void Step(bool towardEnd, float stepSize)
    {
        // The caller scales the step by the frame time. Before the first text, lines is 0 and a step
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
            Step(true, ScrollSpeedFast * dt * HeldStepsPerSecond);
        }
        if (headset.IsBitHeld(Headset.VirtualUp) || headset.IsBitHeld(Headset.DpadUp) || Input.GetAxis("DPad_X_Axis") < -AxisPressed || Input.GetKey(Key.Up))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Got Input: {dt} {Clock.GameTime}"));
            Step(false, ScrollSpeedFast * dt * HeldStepsPerSecond);
        }

        var current = __eventSystem!.CurrentInteractible;
        bool lookedAt = current != null && __children.Contains(current);
        // The page keys turn pages wherever the reader looks; the shoulders only while the reader looks at the text.
        if (Input.GetKeyDown(Key.PageDown) || (lookedAt && Input.GetKeyDown(Key.GamepadRightShoulder))) Page(towardEnd: true);
        if (Input.GetKeyDown(Key.PageUp) || (lookedAt && Input.GetKeyDown(Key.GamepadLeftShoulder))) Page(towardEnd: false);

        if (lookedAt) __eventSystem.SetCursor(current!.crossHair);

        var rt = ResizingContentZone!.Node.Get<RectTransform>()!;
        LookScroll(current != null && current == __hotspot && !HoldScrollInProgress && LookToScroll, rt, dt);
        float target = rt.sizeDelta.Y * (1f - __desiredScrollValue);
        float y = rt.anchoredPosition.Y;
        float next = MathF.Abs(y - target) < GlideSnap ? target : y + (target - y) * Math.Min(1f, dt * __scrollingSpeed);
        if (next != y) rt.anchoredPosition = rt.anchoredPosition with { Y = next };
    }

    /// <summary>
    /// Look to scroll: below the still band the text moves on, above it back, from about a line a second at the band's
    /// edge to a screenful a second at the panel's edge. The text shown moves with the target, without a glide's lag,
    /// so that what the reader follows moves steadily.
    /// </summary>
    void LookScroll(bool looking, RectTransform rt, float dt)
    {
        var (direction, depth) = looking ? LookZone(GazeHeight()) : (0, 0f);
        if (direction != __lookDirection) { __lookDirection = direction; __lookSeconds = 0; }
        if (direction == 0) return;
        __lookSeconds += dt;
        float range = rt.sizeDelta.Y, lineHeight = ResizingContentZone!.LineHeight;
        if (range <= 0 || lineHeight <= 0 || __lookSeconds <= LookDelaySeconds) return;

        float fastest = Math.Max(lines_on_display, SlowestLinesPerSecond);
        float linesPerSecond = SlowestLinesPerSecond * MathF.Pow(fastest / SlowestLinesPerSecond, depth);
        float ease = Math.Clamp((__lookSeconds - LookDelaySeconds) / LookRampSeconds, 0f, 1f);
        float d = linesPerSecond * ease * dt * lineHeight / range;

        float before = __desiredScrollValue;
        __desiredScrollValue = Math.Clamp(__desiredScrollValue - direction * d, 0f, 1f);
        TheScrollbar!.value = 1f - __desiredScrollValue;
        float moved = (before - __desiredScrollValue) * range;
        if (moved != 0) rt.anchoredPosition = rt.anchoredPosition with { Y = Math.Clamp(rt.anchoredPosition.Y + moved, 0f, range) };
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

    /// <summary>The line (from 0) at the top of the view, where the text is going to stand.</summary>
    public int TopLine
    {
        get
        {
            float range = ResizingContentZone!.Node.Get<RectTransform>()!.sizeDelta.Y;
            return range <= 0 ? 0 : (int)MathF.Round(ScrollPosition * range / ResizingContentZone.LineHeight);
        }
    }

    /// <summary>Where the text is going: 0 at its start, 1 at its end, as the scrollbar shows it.</summary>
    public float ScrollPosition => 1f - __desiredScrollValue;

    /// <summary>Where the text shown stands now, gliding or not: 0 at its start, 1 at its end.</summary>
    public float ShownPosition
    {
        get
        {
            var rt = ResizingContentZone!.Node.Get<RectTransform>()!;
            return rt.sizeDelta.Y > 0 ? Math.Clamp(rt.anchoredPosition.Y / rt.sizeDelta.Y, 0f, 1f) : 0f;
        }
    }

    /// <summary>Whether the reader has reached the end: the target is there, or the whole text fits on the panel.</summary>
    public bool AtEnd => __desiredScrollValue < AtEitherEnd || lines <= lines_on_display;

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
        Canvas.ForceUpdateAll(Scenes.Current);
        cpheight?.CorrectHeight();
    }
}
