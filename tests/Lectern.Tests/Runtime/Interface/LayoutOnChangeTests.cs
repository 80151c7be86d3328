/*
 * Checks when a canvas is laid out again, using its Layouts counter, its ContentVersion and the
 * identity of its DrawList. Each test builds the same panel of widgets, lets it settle, notes the
 * counters, and then either leaves it alone, makes one change or fades it. A change must cost
 * exactly one more layout and be visible in the result, while standing still or fading must leave
 * the draw list as the same object.
 */
using System.Numerics;

namespace Lectern.Tests.Runtime.Interface;

using Lectern.Runtime;

/// <summary>A canvas is laid out again only when something it shows has changed, and then nothing it shows is stale.</summary>
public sealed class LayoutOnChangeTests : IDisposable
{
    readonly InterfaceRuntime _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A canvas with a label, an image, a toggle with its checkmark, a slider, a scrollbar and a canvas group, settled.</summary>
    sealed class Panel
    {
        public Canvas Canvas = null!;
        public TextLabel Label = null!;
        public Image Image = null!, Check = null!, Fill = null!, Handle = null!;
        public Toggle Toggle = null!;
        public Slider Slider = null!;
        public Scrollbar Bar = null!;
        public CanvasGroup Group = null!;
        public RectTransform LabelRect = null!;
    }

    /// <summary>
    /// Places the widgets far apart on a canvas of 1000 by 800 units, so the checks can pick out a
    /// rectangle by its position. Moving or resizing one here can break those filters.
    /// </summary>
    Panel Build()
    {
        var (_, canvas) = _ui.CanvasScene();
        var p = new Panel { Canvas = canvas };
        p.Group = canvas.Node.Add<CanvasGroup>();
        p.LabelRect = InterfaceRuntime.Rect(canvas.Node, "Label", 600, 100);
        p.Label = p.LabelRect.Node.Add<TextLabel>();
        p.Label.font = _ui.Font;
        p.Label.text = "In the beginning";
        p.Image = InterfaceRuntime.Rect(canvas.Node, "Image", 50, 50, 300, 300).Node.Add<Image>();
        var toggleRect = InterfaceRuntime.Rect(canvas.Node, "Toggle", 40, 40, -300, 0);
        p.Toggle = toggleRect.Node.Add<Toggle>();
        p.Check = InterfaceRuntime.Rect(toggleRect.Node, "Check", 30, 30).Node.Add<Image>();
        p.Toggle.graphic = p.Check;
        p.Toggle.targetGraphic = toggleRect.Node.Add<Image>();
        var sliderRect = InterfaceRuntime.Rect(canvas.Node, "Slider", 400, 20, 0, -200);
        p.Slider = sliderRect.Node.Add<Slider>();
        var fill = InterfaceRuntime.Stretch(sliderRect.Node, "Fill");
        p.Fill = fill.Node.Add<Image>();
        p.Slider.fillRect = fill;
        var barRect = InterfaceRuntime.Rect(canvas.Node, "Bar", 20, 400, 450, 0);
        p.Bar = barRect.Node.Add<Scrollbar>();
        var handle = InterfaceRuntime.Stretch(barRect.Node, "Handle");
        p.Handle = handle.Node.Add<Image>();
        p.Bar.handleRect = handle;
        // Runs the first layouts now, so that counters read by a test start from a settled panel.
        _ui.World.Run(2);
        return p;
    }

    /// <summary>
    /// Single throws when no item or more than one matches, so each use also asserts that the match
    /// is unique.
    /// </summary>
    static T Only<T>(Canvas c, Func<T, bool> which) where T : CanvasDrawItem => c.DrawList.OfType<T>().Single(which);

    [Fact]
    public void A_canvas_whose_widgets_stand_still_is_not_laid_out_again()
    {
        var p = Build();
        int layouts = p.Canvas.Layouts;
        var shown = p.Canvas.DrawList;

        _ui.World.Run(30);
        // Even an explicit update request must not lay out a canvas on which nothing has changed.
        Canvas.ForceUpdateAll(_ui.World.Scene);

        Assert.Equal(layouts, p.Canvas.Layouts);
        Assert.Same(shown, p.Canvas.DrawList);
    }

    /// <summary>
    /// Each name must have an arm in the switch below; an unknown one throws there.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "text", "label colour", "rectangle size", "image fill", "sprite", "group alpha", "toggle on", "slider value",
        "scrollbar value", "node hidden", "child added", "highlighted", "position set by hand",
    };

    [Theory, MemberData(nameof(Changes))]
    public void Any_change_to_what_a_canvas_shows_lays_it_out_again_by_the_end_of_the_frame(string change)
    {
        var p = Build();
        int layouts = p.Canvas.Layouts;
        // Choosing an arm already makes the change, because Set runs it at once and hands back the
        // check for later. The counter must therefore be read before this switch. Expected sizes
        // follow from the panel: the image is 50 wide, so a fill of 0.25 gives 12.5; the slider is
        // 400 wide and the scrollbar 400 high, so one half of either gives 200. The image centre
        // lies at 500 + 300 = 800 across and 400 - 300 = 100 down, which is what its filter
        // selects.
        Action<Canvas> check = change switch
        {
            "text" => Set(() => p.Label.text = "And the earth was", c => Assert.Equal("And the earth was", Only<DrawText>(c, _ => true).Text)),
            "label colour" => Set(() => p.Label.color = new Color(1, 0, 0), c => Assert.Equal(new Color(1, 0, 0), Only<DrawText>(c, _ => true).Color)),
            "rectangle size" => Set(() => p.LabelRect.sizeDelta = new(30, 100), c => Assert.True(c.DrawList.OfType<DrawText>().Count() > 1,
                $"the narrower label wraps: {p.Label.LineCount} lines at {p.Label.WrapWidth}: " + string.Join(" | ", c.DrawList.OfType<DrawText>().Select(t => t.Text)))),
            "image fill" => Set(() => { p.Image.type = ImageType.Filled; p.Image.fillAmount = 0.25f; },
                c => Assert.Equal(12.5f, Only<DrawRect>(c, r => r.Rect.Y < 200 && r.Rect.X > 700).Rect.Width)),
            "sprite" => Set(() => p.Image.sprite = _ui.World.Assets.Load<Sprite>("ui-card"), c => Assert.Single(c.DrawList.OfType<DrawSprite>())),
            "group alpha" => Set(() => p.Group.alpha = 0.5f, c => Assert.Equal((0.5f, 1f), (c.Alpha, Only<DrawText>(c, _ => true).Color.A))),
            "toggle on" => Set(() => p.Toggle.isOn = true, c => Assert.False(p.Check.HiddenByToggle)),
            "slider value" => Set(() => p.Slider.value = 0.5f, c => Assert.Equal(200f, Only<DrawRect>(c, r => r.Rect.Y is > 550 and < 650).Rect.Width)),
            "scrollbar value" => Set(() => { p.Bar.size = 0.5f; p.Bar.value = 1f; },
                c => Assert.Equal(200f, Only<DrawRect>(c, r => r.Rect.X > 900 && r.Rect.Height < 400).Rect.Height)),
            "node hidden" => Set(() => p.Label.Node.SetActive(false), c => Assert.Empty(c.DrawList.OfType<DrawText>())),
            "child added" => Set(() => InterfaceRuntime.Rect(p.Canvas.Node, "New", 10, 10, -400, 300).Node.Add<Image>(),
                c => Assert.Contains(c.DrawList.OfType<DrawRect>(), r => r.Rect.Width == 10)),
            "highlighted" => Set(() => p.Toggle.OnWidgetEvent(WidgetEvent.PointerEnter, new PointerEvent()),
                c => Assert.Equal(p.Toggle.highlightedColor, p.Toggle.targetGraphic!.Tint)),
            "position set by hand" => Set(() => p.LabelRect.Transform.LocalPosition = new Vector3(77, 77, 0),
                c => Assert.Equal(Vector3.Zero, p.LabelRect.Transform.LocalPosition)),
            _ => throw new ArgumentException(change),
        };

        _ui.World.Frame(1f / 60f);

        // Exactly one more: none would leave the canvas stale, and two would mean the work was
        // repeated within the frame.
        Assert.Equal(layouts + 1, p.Canvas.Layouts);
        check(p.Canvas);
    }

    /// <summary>
    /// The group's alpha reaches the canvas as a separate number and is not mixed into the items'
    /// colours, so the drawn content stays valid.
    /// </summary>
    [Fact]
    public void A_canvas_fading_as_a_whole_keeps_what_it_shows_and_carries_its_opacity_beside_it()
    {
        var p = Build();
        int version = p.Canvas.ContentVersion;
        var shown = p.Canvas.DrawList;

        // The steps go down to 0, so a fully transparent canvas must keep its content too.
        foreach (var alpha in new[] { 0.75f, 0.25f, 0f })
        {
            p.Group.alpha = alpha;
            _ui.World.Frame(1f / 60f);
            Assert.Equal(alpha, p.Canvas.Alpha);
        }

        // Its texture need not be painted again for any step of the fade.
        Assert.Equal(version, p.Canvas.ContentVersion);
        Assert.Same(shown, p.Canvas.DrawList);
    }

    /// <summary>
    /// Runs the change immediately and returns the check unrun, which lets each arm above keep a
    /// change and its proof together.
    /// </summary>
    static Action<Canvas> Set(Action change, Action<Canvas> check)
    {
        change();
        return check;
    }
}
