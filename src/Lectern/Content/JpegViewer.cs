using System.Collections;
using Lectern.Runtime;

namespace Lectern.Content;

/// <summary>Shows one still image on a pair of spheres around the viewer, one for each eye.</summary>
public sealed class JpegViewer : Component
{
    /// <summary>The image's name in the asset directory, with its folder ("images/overlook.png"); PNG or JPEG.</summary>
    public string filename = "";
    public MeshRenderer? leftSphere, rightSphere;
    public int numberOfFrames = 1;
    public float frameRate = 30f;
    [State] public Texture? frame;

    protected override void BeforeFirstFrame()
    {
        frame = World.Assets.Load<Texture>(filename);
        // Reading the size checks the file: a resource of that name that is no image fails here, not in the renderer.
        _ = frame?.Width;
    }

    protected override void EveryFrame()
    {
        // A sphere left unset simply shows nothing; the other still does.
        if (rightSphere is { IsDestroyed: false }) rightSphere.OwnMaterial.mainTexture = frame;
        if (leftSphere is { IsDestroyed: false }) leftSphere.OwnMaterial.mainTexture = frame;
    }

    /// <summary>Loads <see cref="filename"/> again by a web request, through the program archive's asset form; the argument is not used.</summary>
    public IEnumerator LoadStreamingAsset(string path)
    {
        var archive = Environment.ProcessPath ?? AppContext.BaseDirectory;
        var url = "jar:" + "file://" + archive + "!/assets/" + filename;
        var request = WebRequest.Get(url, World.AssetDirectory);
        while (!request.IsDone) yield return null;
        if (!string.IsNullOrEmpty(request.Error))
        {
            Log.Error(request.Error, Node);
            yield break;
        }
        frame = Texture.FromImage(filename, request.Bytes);
        yield return null;
    }
}
