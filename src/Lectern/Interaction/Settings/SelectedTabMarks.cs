using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Shows a mark under the tab button whose page the tab group has open, so the reader sees where they are.</summary>
public sealed class SelectedTabMarks : Component
{
    public AnimatedTabStyleUIComponents? tabs;
    /// <summary>One mark per tab, in the tab group's order.</summary>
    public List<Image> marks = new();

    int _shown = -1;

    protected override void EveryFrame()
    {
        if (tabs == null || tabs.selected_tab == _shown) return;
        _shown = tabs.selected_tab;
        ChosenMark.Show(marks, _shown);
    }
}
