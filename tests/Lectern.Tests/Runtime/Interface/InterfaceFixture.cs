using StbTrueTypeSharp;

namespace Lectern.Tests.Runtime.Interface;

using Lectern.Runtime;
using Lectern.Tests.Support;

/// <summary>A headless runtime on the repository's asset directory, with settings kept in memory.</summary>
public sealed class InterfaceRuntime : IDisposable
{
    public InterfaceRuntime()
    {
        World = new World(new WorldOptions { AssetDirectory = AssetDirectory, DataDirectory = null });
        Font = World.Assets.Load<FontAsset>("CrimsonText-Roman") ?? throw new InvalidOperationException("CrimsonText-Roman missing");
    }

    public World World { get; }
    public FontAsset Font { get; }

    public static string AssetDirectory => Repo.Assets;

    /// <summary>A live scene holding one canvas of <paramref name="w"/>×<paramref name="h"/> units.</summary>
    public (Scene scene, Canvas canvas) CanvasScene(float w = 1000, float h = 800)
    {
        var scene = new Scene("Interface");
        var root = scene.CreateNode("Canvas");
        root.Add<RectTransform>().sizeDelta = new(w, h);
        var canvas = root.Add<Canvas>();
        World.Show(scene);
        return (scene, canvas);
    }

    /// <summary>A child node with a rectangle.</summary>
    public static RectTransform Rect(Node parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var n = new Node(name);
        var r = n.Add<RectTransform>();
        r.sizeDelta = new(w, h);
        r.anchoredPosition = new(x, y);
        parent.AddChild(n);
        return r;
    }

    /// <summary>A child rectangle filling its parent.</summary>
    public static RectTransform Stretch(Node parent, string name)
    {
        var r = Rect(parent, name, 0, 0);
        r.anchorMin = new(0, 0); r.anchorMax = new(1, 1);
        return r;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Advances read straight from the font file by the renderer's rule, independent of the layout code.</summary>
public static unsafe class ReferenceAdvances
{
    public static int Width(string text, int size)
    {
        var data = File.ReadAllBytes(Path.Combine(InterfaceRuntime.AssetDirectory, "fonts", "CrimsonText-Roman.ttf"));
        var info = StbTrueType.CreateFont(data, 0)!;
        float scale = StbTrueType.stbtt_ScaleForPixelHeight(info, size);
        int w = 0;
        foreach (char c in text)
        {
            int adv, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(info, c, &adv, &lsb);
            w += (int)(adv * scale);
        }
        return w;
    }
}
