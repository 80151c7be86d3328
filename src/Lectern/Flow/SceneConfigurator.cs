/*
 * Works in two steps: creation loads the font and fills it into labels, then the passage goes to
 * BibleText before the first frame.
 */
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Flow;

/// <summary>Gives labels without a font the body font, and shows the scene's opening passage.</summary>
public sealed class SceneConfigurator : Component
{
    public BibleAccessExample? BibleText;
    public string BiblePassage = "";
    public TextLabel? PanelTitle;
    public Image? PanelImage;
    [State] public FontAsset? BodyFont;
    public Node? cameraBase;

    protected override void OnCreated()
    {
        BodyFont = World.Assets.Load<FontAsset>("CrimsonText-Roman.ttf")
            ?? World.Assets.Load<FontAsset>("CrimsonText-Roman");
        // With neither asset name found, labels stay untouched; BeforeFirstFrame does not depend
        // on the font.
        if (BodyFont == null) return;
        // Reaches only labels found at this moment.
        foreach (var label in Scenes.FindAll<TextLabel>())
            label.font ??= BodyFont;
    }

    protected override void BeforeFirstFrame() => BibleText?.SetBibleText(BiblePassage);
}
