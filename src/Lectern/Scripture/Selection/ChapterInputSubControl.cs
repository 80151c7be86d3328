using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>Resets its keypad whenever the panel that holds it is shown.</summary>
public sealed class ChapterInputSubControl : Component
{
    public ChapterInputController? controller;

    protected override void OnEnabled()
    {
        controller!.ResetChapter();
        controller.__MaxChapter = controller.GetNumberOfChapters();
    }
}
