/*
 * Exercises the runtime's buttons, toggles, dropdowns, sliders, scrollbars and scroll views on a
 * 1000 × 800 canvas. A test builds its nodes under that canvas, sets properties or sends a pointer
 * event straight to a node, then checks the widget's state. Layout and draw commands are brought
 * up to date by ForceUpdate, or by a world frame, so that call has to come before sizes, positions
 * or DrawList are read. xUnit makes a new instance for each test case, which gives each its own
 * runtime, scene and canvas.
 */
using System.Numerics;

namespace Lectern.Tests.Runtime.Interface;

using Lectern.Runtime;

public sealed class WidgetTests : IDisposable
{
    readonly InterfaceRuntime _ui = new();
    readonly Scene _scene;
    readonly Canvas _canvas;

    public WidgetTests() => (_scene, _canvas) = _ui.CanvasScene(1000, 800);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The event goes directly to the node with its default fields, so no position or hit test is
    /// involved; a test that depends on the point clicked sends its own event.
    /// </summary>
    static void Click(Node n) => WidgetEvents.Send(n, WidgetEvent.PointerClick, new PointerEvent());

    /// <summary>
    /// The click count also tells which tint is expected: 1 stands for an enabled button in its
    /// normal colour, 0 for one blocked by itself or by its group and drawn in the disabled colour.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Button_clicks_only_when_it_and_its_groups_allow(bool interactable, bool groupInteractable, int clicks)
    {
        var panel = InterfaceRuntime.Stretch(_canvas.Node, "Panel");
        panel.Node.Add<CanvasGroup>().interactable = groupInteractable;
        var r = InterfaceRuntime.Rect(panel.Node, "Button", 100, 40);
        var image = r.Node.Add<Image>();
        var button = r.Node.Add<Button>();
        button.targetGraphic = image;
        button.interactable = interactable;
        int n = 0;
        button.onClick.AddListener(() => n++);
        Click(r.Node);
        Assert.Equal(clicks, n);

        _canvas.ForceUpdate();
        var expected = clicks == 1 ? button.normalColor : button.disabledColor;
        // Single also proves that nothing but the button's image is drawn; the panel carries no
        // graphic.
        Assert.Equal(expected, ((DrawRect)_canvas.DrawList.Single()).Color);
    }

    [Fact]
    public void Pointer_state_tints_the_target_graphic()
    {
        var r = InterfaceRuntime.Rect(_canvas.Node, "Button", 100, 40);
        var image = r.Node.Add<Image>();
        // The green of 0.5 tells multiplying from replacing: the drawn green must be half the
        // highlight's, while red and blue come out as the highlight has them.
        image.color = new Color(1, 0.5f, 1);
        var button = r.Node.Add<Button>();
        button.targetGraphic = image;
        WidgetEvents.Send(r.Node, WidgetEvent.PointerEnter, new PointerEvent());
        _canvas.ForceUpdate();
        var hc = button.highlightedColor;
        Assert.Equal(new Color(hc.R, 0.5f * hc.G, hc.B, hc.A), ((DrawRect)_canvas.DrawList.Single()).Color);
        WidgetEvents.Send(r.Node, WidgetEvent.PointerExit, new PointerEvent());
        _canvas.ForceUpdate();
        Assert.Equal(image.color, ((DrawRect)_canvas.DrawList.Single()).Color);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_checkmarks_show_only_while_on()
    {
        var group = _canvas.Node.Add<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            var r = InterfaceRuntime.Rect(_canvas.Node, "T" + i, 50, 50);
            var t = r.Node.Add<Toggle>();
            t.group = group;
            t.graphic = InterfaceRuntime.Rect(r.Node, "Check", 20, 20).Node.Add<Image>();
            toggles.Add(t);
        }
        toggles[0].isOn = true;
        Click(toggles[2].Node);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        Click(toggles[2].Node);                                  // the only one on stays on
        Assert.True(toggles[2].isOn);
        group.allowSwitchOff = true;
        Click(toggles[2].Node);
        Assert.False(toggles[2].isOn);
        toggles[1].isOn = true;

        _canvas.ForceUpdate();
        // Three checkmark images exist and the toggles have no image themselves, so a single
        // command means the two belonging to toggles that are off were left out.
        var shown = Assert.Single(_canvas.DrawList);
        Assert.Equal(toggles[1].graphic!.Node.Get<RectTransform>()!.Size.X, ((DrawRect)shown).Rect.Width);
        // The middle is at x = 500 and the mark is 20 wide, so its left edge is 500 − 10 = 490.
        Assert.Equal(490f, ((DrawRect)shown).Rect.X, 3);         // centred in the toggle at the canvas's middle
    }

    [Fact]
    public void Dropdown_opens_chooses_and_closes()
    {
        var r = InterfaceRuntime.Rect(_canvas.Node, "Dropdown", 300, 40);
        r.Node.Layer = Layers.UI;
        var dd = r.Node.Add<Dropdown>();
        dd.options.AddRange(["Quiet", "Psalm", "Rain"]);
        dd.captionText = InterfaceRuntime.Stretch(r.Node, "Label").Node.Add<TextLabel>();
        dd.SetValueWithoutNotify(1);
        int chosen = -1;
        dd.onValueChanged.AddListener(v => chosen = v);

        Click(r.Node);
        Assert.True(dd.IsExpanded);
        var list = r.Node.FindChild("Dropdown List")!;
        Assert.NotNull(list.Get<RectTransform>());
        Assert.NotNull(list.Get<Image>());
        Assert.Equal(3, list.Children.Count);
        Assert.All(list.Children, e =>
        {
            Assert.NotNull(e.Get<Image>());
            Assert.Equal(Layers.UI, e.Layer);
        });
        Assert.Equal(new[] { false, true, false }, list.Children.Select(e => e.Get<Toggle>()!.isOn));
        Assert.Equal(dd.options, list.Children.Select(e => e.Get<TextLabel>()!.text));

        // Entries hang below the dropdown, one under another (their pivot is their top edge).
        _canvas.ForceUpdate();
        Assert.Equal(new Vector2(300, 40), list.Children[0].Get<RectTransform>()!.Size);
        // Half the dropdown's height of 40 puts the list's origin on its bottom edge, at −20.
        Assert.Equal(new Vector3(0, -20, 0), list.Transform.LocalPosition);
        Assert.Equal(new[] { 0f, -40f, -80f }, list.Children.Select(e => e.Transform.LocalPosition.Y));

        Click(list.Children[2]);
        Assert.Equal(2, dd.value);
        Assert.Equal(2, chosen);
        Assert.Equal("Rain", dd.captionText.text);
        Assert.False(dd.IsExpanded);
        // The list is gone within the click itself; no frame is run in between.
        Assert.True(list.IsDestroyed);

        Click(r.Node);
        Assert.True(dd.IsExpanded);
        // A second click on the open dropdown closes it and keeps the value.
        Click(r.Node);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
    }

    [Fact]
    public void An_open_dropdown_shows_its_entries_on_a_card_with_a_mark_on_the_chosen_one()
    {
        var r = InterfaceRuntime.Rect(_canvas.Node, "Dropdown", 300, 40);
        var dd = r.Node.Add<Dropdown>();
        dd.options.AddRange(["Quiet", "Psalm", "Rain"]);
        dd.listPadding = 8;
        dd.listSprite = new Sprite("card", new Texture("card", 1, 1, new byte[4]));
        dd.markSprite = new Sprite("dot", new Texture("dot", 1, 1, new byte[4]));
        dd.SetValueWithoutNotify(1);
        Click(r.Node);
        var list = r.Node.FindChild("Dropdown List")!;
        _canvas.ForceUpdate();
        Assert.Same(dd.listSprite, list.Get<Image>()!.sprite);
        // The card reaches beyond the entries by the padding on every side.
        Assert.Equal(new Vector2(300, 3 * 40 + 16), list.Get<RectTransform>()!.Size);
        var entries = list.Children;
        // The padding of 8 comes off both sides: 300 − 16 = 284 wide, with the first entry
        // starting 8 below the card's top and the next ones 40 apart.
        Assert.Equal(new Vector2(284, 40), entries[0].Get<RectTransform>()!.Size);
        Assert.Equal(new[] { -8f, -48f, -88f }, entries.Select(e => e.Transform.LocalPosition.Y));
        // Each entry carries a mark; only the chosen one's shows.
        Assert.All(entries, e => Assert.Same(dd.markSprite, ((Image)e.Get<Toggle>()!.graphic!).sprite));
        // HiddenByToggle is the inverse of the chosen state, so it is false for index 1 alone.
        Assert.Equal(new[] { true, false, true }, entries.Select(e => e.Get<Toggle>()!.graphic!.HiddenByToggle));
    }

    /// <summary>
    /// The share is (value − min) / (max − min), taken after clamping and rounding: 7.5 in 5 to 15
    /// gives 2.5 / 10 = 0.25, and 2.6 in whole numbers becomes 3, thus 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 15f, false, 10f, 1f)]
    [InlineData(0f, 10f, -3f, false, 0f, 0f)]
    [InlineData(0f, 10f, 2.6f, true, 3f, 0.3f)]
    [InlineData(5f, 15f, 7.5f, false, 7.5f, 0.25f)]
    public void Slider_clamps_and_places_fill_and_handle(float min, float max, float set, bool whole, float value, float share)
    {
        var track = InterfaceRuntime.Rect(_canvas.Node, "Slider", 400, 20);
        var s = track.Node.Add<Slider>();
        // The limits and rounding come first, so the value set below is judged by them.
        s.minValue = min; s.maxValue = max; s.wholeNumbers = whole;
        s.fillRect = InterfaceRuntime.Stretch(track.Node, "Fill");
        s.handleRect = InterfaceRuntime.Rect(track.Node, "Handle", 10, 20);
        s.value = set;
        Assert.Equal(value, s.value, 4);
        _canvas.ForceUpdate();
        Assert.Equal(400 * share, s.fillRect.Width, 3);
        // The handle's place is measured from the track's middle, so the left end is −200; a share
        // of 0.25 gives −100.
        Assert.Equal(-200 + 400 * share, s.handleRect.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// x runs from −200 to 200 along the track, so the raw value is 0.5 + 2.5 × (x + 200) / 400,
    /// then rounded to a step of 0.1. For −8 that is 0.5 + 1.2 = 1.7; for −5 it is 1.71875, which
    /// rounds to 1.7.
    /// </summary>
    [Theory]
    [InlineData(-8f, 1.7f)]     // 1.7 on the step, as the label should read it: not 1.7000001
    [InlineData(-5f, 1.7f)]     // between steps: the nearest
    [InlineData(-200f, 0.5f)]   // the left end
    [InlineData(200f, 3f)]      // the right end
    [InlineData(120f, 2.5f)]
    [InlineData(900f, 3f)]      // beyond the end: clamped
    public void A_click_at_a_point_of_a_slider_sets_the_value_there(float x, float value)
    {
        // The slider sits off the canvas's middle, so a point given in canvas terms must be found on the slider itself.
        var track = InterfaceRuntime.Rect(_canvas.Node, "Slider", 400, 20, 100, -50);
        var s = track.Node.Add<Slider>();
        s.minValue = 0.5f; s.maxValue = 3f; s.step = 0.1f;
        s.value = 1f;
        _canvas.ForceUpdate();
        var seen = new List<float>();
        // Added after the starting value is set, so the list holds just what the click reports.
        s.onValueChanged.AddListener(seen.Add);
        var at = track.Transform.TransformPoint(new System.Numerics.Vector3(x, 3, 0));
        WidgetEvents.Send(track.Node, WidgetEvent.PointerClick, new PointerEvent { WorldPosition = at });
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Comparing the printed text demands the exact float; a tolerance would let 1.7000001
        // through.
        Assert.Equal(value.ToString(inv), s.value.ToString(inv));
        Assert.Equal([s.value], seen);
    }

    /// <summary>
    /// From top to bottom the lower edge is (1 − value) × (1 − size): value 0 and size 0.25 give
    /// 0.75, and the handle ends at 1. From bottom to top it is value × (1 − size).
    /// </summary>
    [Theory]
    [InlineData(ScrollbarDirection.TopToBottom, 0f, 0.25f, 0.75f, 1f)]
    [InlineData(ScrollbarDirection.TopToBottom, 1f, 0.25f, 0f, 0.25f)]
    [InlineData(ScrollbarDirection.BottomToTop, 0f, 0.25f, 0f, 0.25f)]
    [InlineData(ScrollbarDirection.TopToBottom, 0.5f, 0.5f, 0.25f, 0.75f)]
    [InlineData(ScrollbarDirection.TopToBottom, 7f, 3f, 0f, 1f)]       // both clamp to 1
    public void Scrollbar_handle_covers_size_at_value(ScrollbarDirection dir, float value, float size, float from, float to)
    {
        var track = InterfaceRuntime.Rect(_canvas.Node, "Bar", 20, 400);
        var bar = track.Node.Add<Scrollbar>();
        bar.direction = dir;
        bar.handleRect = InterfaceRuntime.Stretch(track.Node, "Handle");
        bar.value = value; bar.size = size;
        _canvas.ForceUpdate();
        // The handle is placed through its anchors, as fractions of the track, and its height
        // follows: 0.25 of 400 is 100.
        Assert.Equal(from, bar.handleRect.anchorMin.Y, 4);
        Assert.Equal(to, bar.handleRect.anchorMax.Y, 4);
        Assert.Equal(400 * (to - from), bar.handleRect.Height, 3);
    }

    [Fact]
    public void Scroll_view_moves_content_and_keeps_its_scrollbar_in_step()
    {
        var view = InterfaceRuntime.Rect(_canvas.Node, "View", 400, 200);
        var sv = view.Node.Add<ScrollView>();
        var viewport = InterfaceRuntime.Stretch(view.Node, "Viewport");
        var content = InterfaceRuntime.Rect(viewport.Node, "Content", 0, 1000);
        // Anchored across the viewport's top edge with its pivot there, the content takes the
        // viewport's width, and a positive y moves it up by that much.
        content.anchorMin = new(0, 1); content.anchorMax = new(1, 1); content.pivot = new(0.5f, 1);
        var bar = InterfaceRuntime.Rect(view.Node, "Bar", 20, 200).Node.Add<Scrollbar>();
        sv.content = content; sv.viewport = viewport; sv.verticalScrollbar = bar;

        _canvas.ForceUpdate();
        Assert.Equal(0f, content.anchoredPosition.Y);
        // Visible part over whole height: 200 / 1000.
        Assert.Equal(0.2f, bar.size, 4);

        sv.verticalNormalizedPosition = 0.5f;
        _canvas.ForceUpdate();
        Assert.Equal(400f, content.anchoredPosition.Y, 3);       // half of the 800 that lies beyond the viewport
        Assert.Equal(0.5f, bar.value, 4);

        bar.value = 1f;                                          // dragging the scrollbar
        // A world frame is run here in place of ForceUpdate to carry the bar's value over to the
        // view.
        _ui.World.Frame(1 / 60f);
        Assert.Equal(1f, sv.verticalNormalizedPosition);
        Assert.Equal(800f, content.anchoredPosition.Y, 3);

        content.anchoredPosition = new(0, 200);                  // a script moving the content
        _canvas.ForceUpdate();
        Assert.Equal(0.25f, sv.verticalNormalizedPosition, 4);
        Assert.Equal(0.25f, bar.value, 4);

        // The content's top now sits 200 above the viewport's top and is clipped to the viewport.
        content.Node.Add<Image>();
        _canvas.ForceUpdate();
        var item = (DrawRect)_canvas.DrawList.Single();
        // The 400 × 200 view is centred, so its corner is at (300, 300). Rect.Y grows downwards,
        // hence moving the content up by 200 lowers it to 100, while the clip stays on the
        // viewport.
        Assert.Equal(new CanvasRect(300, 300 - 200, 400, 1000), item.Rect);
        Assert.Equal(new CanvasRect(300, 300, 400, 200), item.Clip);
    }
}
