using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>How much of the scene's atmosphere is drawn: fog, then up to three particle layers.</summary>
public enum Kestrel_GraphicsLevel
{
    BaseLevel = 0,
    FogEnabled = 1,
    ParticleLevel1 = 2,
    ParticleLevel2 = 3,
    ParticleLevel3 = 4,
}

/// <summary>
/// A trigger that steps the stored graphics level 0 → 1 → 2 → 3 → 4 → 0 and applies it: fog on at every level, and
/// the nodes of <see cref="Particles1"/>, <see cref="Particles2"/> and <see cref="Particles3"/> active from levels 2,
/// 3 and 4. A stored value outside 0–4 changes nothing until the next trigger. Every enabler reads the level before
/// its first frame; the last to write it wins. The level also sets how the main camera draws the 3-D scene
/// (<see cref="Views"/>): the second level is the light one, for a machine that struggles.
/// </summary>
public sealed class Kestrel_GraphicsLevelEnabler : Kestrel_Trigger
{
    const int Levels = 5;

    /// <summary>
    /// For each level, the share of the view's resolution the scene is drawn at and whether it has its fine detail
    /// (grass, the thicker woods). The first level, the one a new reader starts on, keeps the whole scene; the second
    /// draws it at half the resolution each way without the fine detail, while the panels stay as sharp.
    /// </summary>
    static readonly (float Scale, bool FineDetail)[] Views = [(1f, true), (0.5f, false), (1f, true), (1f, true), (1f, true)];

    /// <summary>Replaced from the stored settings before the first frame.</summary>
    [State]
    public Kestrel_GraphicsLevel Graphics;
    public ParticleSystem? Particles1;
    public ParticleSystem? Particles2;
    public ParticleSystem? Particles3;
    /// <summary>Shows the level to the reader ("Graphics detail: 3 of 5"); optional.</summary>
    public TextLabel? levelLabel;

    protected override void BeforeFirstFrame()
    {
        Graphics = (Kestrel_GraphicsLevel)SettingKeys.GraphicsLevel.Read(Settings);
        GraphicsLevelChange();
    }

    /// <summary>The next level, stored at once; the state does not change.</summary>
    public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters)
    {
        int next = (int)Graphics + 1;
        Graphics = (Kestrel_GraphicsLevel)(next >= Levels ? 0 : next);
        SettingKeys.GraphicsLevel.Write(Settings, (int)Graphics);
        GraphicsLevelChange();
    }

    public void GraphicsLevelChange()
    {
        int level = (int)Graphics;
        if (level is < 0 or >= Levels) return;
        if (levelLabel != null) levelLabel.text = InterfaceText.Fill("Graphics detail: {0} of {1}", level + 1, Levels);
        if (Node.Scene is { } scene) scene.Fog.enabled = true;
        if (Node.Scene is { } seen && Camera.MainOf(seen) is { } camera) (camera.resolutionScale, camera.drawsFineDetail) = Views[level];
        Show(Particles1, level >= (int)Kestrel_GraphicsLevel.ParticleLevel1);
        Show(Particles2, level >= (int)Kestrel_GraphicsLevel.ParticleLevel2);
        Show(Particles3, level >= (int)Kestrel_GraphicsLevel.ParticleLevel3);
    }

    static void Show(ParticleSystem? layer, bool on) => layer?.Node.SetActive(on);
}
