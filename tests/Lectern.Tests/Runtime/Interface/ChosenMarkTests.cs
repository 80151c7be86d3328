namespace Lectern.Tests.Runtime.Interface;

using Lectern.Runtime;

public sealed class ChosenMarkTests : IDisposable
{
    readonly InterfaceRuntime _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    // chosen index, the mark removed with its node (or none), marks shown afterwards
    [InlineData(1, -1, "_x_")]
    [InlineData(0, -1, "x__")]
    [InlineData(3, -1, "___")] // a stored choice this row does not offer
    [InlineData(-1, -1, "___")]
    [InlineData(2, 2, "__-")]  // its mark is gone: nothing shows, nothing throws
    [InlineData(0, 1, "x-_")]
    public void Only_the_chosen_entrys_mark_shows(int chosen, int removed, string shown)
    {
        var (_, canvas) = _ui.CanvasScene();
        var marks = Enumerable.Range(0, 3).Select(i => InterfaceRuntime.Rect(canvas.Node, "Mark" + i, 10, 10).Node.Add<Image>()).ToArray();
        marks[1].Enabled = false;
        if (removed >= 0) marks[removed].Destroy();

        ChosenMark.Show(marks, chosen);

        Assert.Equal(shown, string.Concat(marks.Select(m => m.IsDestroyed ? '-' : m.Enabled ? 'x' : '_')));
    }
}
