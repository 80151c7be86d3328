using System.Numerics;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// Renders the view all around a point of a running scene into an equirectangular image: six square views of
/// 90° (one along each axis) drawn by the scene renderer, then resampled by direction. Column 0 of the image
/// looks straight back (−z), the middle column forward (+z) and the columns grow to the viewer's right; row 0
/// looks straight up. That is how a sky dome wraps such an image around the reader.
/// </summary>
public sealed class PanoramaCapture : IDisposable
{
    /// <summary>Each face looks along one axis, with its up; the order is only the drawing order.</summary>
    static readonly (Vector3 forward, Vector3 up)[] Faces =
    {
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
    };

    const float FaceFieldOfView = 90f;

    readonly SceneRenderer _renderer;

    /// <summary>Opens a hidden window for its GL context; throws <see cref="RunException"/> when there is no display.</summary>
    public PanoramaCapture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new RunException("a panorama is drawn with GL and needs a display (set DISPLAY or run under xvfb-run)", 2);
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        SetConfigFlags(RL.ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "Lectern panorama");
        if (!IsWindowReady()) throw new RunException("no window could be opened for drawing the panorama (no usable display or GL)", 2);
        _renderer = new SceneRenderer();
    }

    /// <summary>
    /// The scene of <paramref name="runtime"/> seen from <paramref name="eye"/> in every direction, as RGBA pixels
    /// (top row first) of a <paramref name="width"/> × width/2 image. The main camera is moved for the capture and put back.
    /// </summary>
    public byte[] Capture(World runtime, Vector3 eye, int width, int faceSize)
    {
        var camera = Camera.MainOf(runtime.Scene) ?? throw new RunException($"scene '{runtime.Scene.Name}' has no active camera tagged \"MainCamera\"", 1);
        var t = camera.Transform;
        var (position, rotation, fov) = (t.Position, t.WorldRotation, camera.fieldOfView);
        var faces = new Color32[Faces.Length][];
        var target = LoadRenderTexture(faceSize, faceSize);
        try
        {
            camera.fieldOfView = FaceFieldOfView;
            t.Position = eye;
            for (int f = 0; f < Faces.Length; f++)
            {
                t.WorldRotation = Rotation.LookRotation(Faces[f].forward, Faces[f].up);
                BeginTextureMode(target);
                _renderer.Draw(runtime, faceSize, faceSize);
                EndTextureMode();
                faces[f] = ReadTopDown(target.Texture, faceSize);
            }
        }
        finally
        {
            UnloadRenderTexture(target);
            (t.Position, t.WorldRotation, camera.fieldOfView) = (position, rotation, fov);
        }
        return Resample(faces, faceSize, width);
    }

    readonly record struct Color32(byte R, byte G, byte B);

    static unsafe Color32[] ReadTopDown(RL.Texture2D texture, int size)
    {
        var image = LoadImageFromTexture(texture);
        try
        {
            // Render textures are stored bottom-up.
            ImageFlipVertical(ref image);
            ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
            var px = (byte*)image.Data;
            var face = new Color32[size * size];
            for (int i = 0; i < face.Length; i++) face[i] = new Color32(px[i * 4], px[i * 4 + 1], px[i * 4 + 2]);
            return face;
        }
        finally { UnloadImage(image); }
    }

    static byte[] Resample(Color32[][] faces, int faceSize, int width)
    {
        int height = width / 2;
        var axes = Faces.Select(f =>
        {
            var q = Rotation.LookRotation(f.forward, f.up);
            return (f: Rotation.Forward(q), r: Rotation.Right(q), u: Rotation.Up(q));
        }).ToArray();
        var rgba = new byte[width * height * 4];
        Parallel.For(0, height, y =>
        {
            // The dome's v runs from the bottom pole (0) to the top (1); row 0 is the top.
            float v = 1f - (y + 0.5f) / height;
            float elevation = -MathF.Cos(MathF.PI * v), ring = MathF.Sin(MathF.PI * v);
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width;
                float phi = 2 * MathF.PI * (1 - u);
                var dir = new Vector3(MathF.Sin(phi) * ring, elevation, -MathF.Cos(phi) * ring);
                var c = Sample(faces, axes, faceSize, dir);
                int o = (y * width + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (c.R, c.G, c.B, 255);
            }
        });
        return rgba;
    }

    static Color32 Sample(Color32[][] faces, (Vector3 f, Vector3 r, Vector3 u)[] axes, int size, Vector3 dir)
    {
        int best = 0;
        float most = float.MinValue;
        for (int i = 0; i < axes.Length; i++)
        {
            float d = Vector3.Dot(dir, axes[i].f);
            if (d > most) { most = d; best = i; }
        }
        var (f, r, up) = axes[best];
        float depth = Vector3.Dot(dir, f);
        // On a 90° face the view's edges lie at ±1; columns grow to the right, rows downward.
        float sx = (Vector3.Dot(dir, r) / depth + 1) * 0.5f * size - 0.5f;
        float sy = (1 - Vector3.Dot(dir, up) / depth) * 0.5f * size - 0.5f;
        return Bilinear(faces[best], size, sx, sy);
    }

    static Color32 Bilinear(Color32[] face, int size, float x, float y)
    {
        x = Math.Clamp(x, 0, size - 1);
        y = Math.Clamp(y, 0, size - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, size - 1), y1 = Math.Min(y0 + 1, size - 1);
        float fx = x - x0, fy = y - y0;
        Color32 a = face[y0 * size + x0], b = face[y0 * size + x1], c = face[y1 * size + x0], d = face[y1 * size + x1];
        byte Mix(byte p, byte q, byte s, byte t) =>
            (byte)Math.Clamp(MathF.Round(p * (1 - fx) * (1 - fy) + q * fx * (1 - fy) + s * (1 - fx) * fy + t * fx * fy), 0, 255);
        return new Color32(Mix(a.R, b.R, c.R, d.R), Mix(a.G, b.G, c.G, d.G), Mix(a.B, b.B, c.B, d.B));
    }

    /// <summary>Writes RGBA pixels (top row first) as a PNG file.</summary>
    public static unsafe void WritePng(string path, byte[] rgba, int width, int height)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        fixed (byte* p = rgba)
        {
            var image = new RL.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            if (!ExportImage(image, full)) throw new IOException($"the panorama could not be written to {full}");
        }
    }

    public void Dispose()
    {
        _renderer.Dispose();
        CloseWindow();
    }
}
