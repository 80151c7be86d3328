using System.Globalization;
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Sizes background panels to the rendered text and tells the scroller how many lines it has.</summary>
public sealed class CorrectPanelHeight : Component
{
    public TextLabel? Text;
    public RectTransform[] Panels = Array.Empty<RectTransform>();
    public bool correctOnStart;
    [Authored] public Quill_PanelControllerScrollText? __scroller;

    /// <summary>How much shorter than the text's preferred height the background panels are made.</summary>
    const float PanelShortfall = 200f;

    public void CorrectHeight()
    {
        var text = Text!;
        float preferred = text.PreferredHeight;
        var target = new Vector2(text.Node.Get<RectTransform>()!.sizeDelta.X, preferred - PanelShortfall);
        foreach (var panel in Panels)
            if (panel.sizeDelta != target) panel.sizeDelta = target;
    }

    protected override void BeforeFirstFrame()
    {
        if (correctOnStart) CorrectAndTell();
    }

    protected override void EveryFrame()
    {
        if (!correctOnStart) return;
        correctOnStart = false;
        CorrectAndTell();
    }

    void CorrectAndTell()
    {
        CorrectHeight();
        if (__scroller == null) return;
        int count = Text!.LineCount;
        Log.Info("Sending Text Changed Event: " + count.ToString(CultureInfo.InvariantCulture));
        __scroller.TxtChangeEvent(count);
    }
}
