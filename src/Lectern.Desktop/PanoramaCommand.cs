using System.Numerics;
using Lectern.Authoring;
using Lectern.Content;
using Lectern.Desktop.Window;
using Lectern.Runtime;

namespace Lectern.Desktop;

/// <summary>
/// lectern panorama SCENE --out FILE: renders the scene all around its main camera (or another point) into an
/// equirectangular PNG, the kind of still a 360° viewer wraps around the reader. The interface's canvases are left
/// out: the picture is of the place.
/// </summary>
public static class PanoramaCommand
{
    public const int DefaultWidth = 4096;
    const float SettleSeconds = 2f;

    public static int Run(string scene, string outFile, string assetDir, int width, Vector3? at, TextWriter error)
    {
        if (width < 64 || width % 2 != 0)
        {
            error.WriteLine($"lectern panorama: --width {width}: expected an even number of pixels from 64");
            return ExitCodes.BadInput;
        }
        try
        {
            using var loaded = SettledScene.Load(assetDir, scene);
            loaded.Settle(SettleSeconds);
            foreach (var canvas in loaded.World.Scene.FindAll<Canvas>()) canvas.Node.SetActive(false);
            var eye = at ?? Camera.MainOf(loaded.World.Scene)?.Transform.Position ?? Vector3.Zero;
            using var capture = new PanoramaCapture();
            // Faces a quarter of the width across give about one texel per pixel at the horizon.
            var rgba = capture.Capture(loaded.World, eye, width, Math.Max(64, width / 4));
            PanoramaCapture.WritePng(outFile, rgba, width, width / 2);
            error.WriteLine(FormattableString.Invariant($"lectern panorama: scene '{scene}' from ({eye.X:0.##}, {eye.Y:0.##}, {eye.Z:0.##}) written to {outFile} ({width}×{width / 2})"));
            return ExitCodes.Done;
        }
        catch (AuthoringException e) { error.WriteLine("lectern panorama: " + e.Message); return e.ExitCode; }
        catch (RunException e) { error.WriteLine("lectern panorama: " + e.Message); return e.ExitCode; }
        catch (IOException e) { error.WriteLine("lectern panorama: " + e.Message); return ExitCodes.Failed; }
    }
}
