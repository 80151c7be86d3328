using System.Numerics;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// The view for a phone in a headset viewer: the frame drawn twice, side by side, the left half from the left eye
/// and the right half from the right, the eyes <see cref="Ipd"/> apart. With the lens correction each half is
/// bent inward (barrel distortion) so that the viewer's magnifying lenses straighten it again.
/// </summary>
sealed class StereoView : IDisposable
{
    public const float DefaultIpdMillimetres = 64f;

    // Radial distortion of a typical phone viewer's lenses.
    const float K1 = 0.22f, K2 = 0.24f;
    const int Divider = 2;

    const string LensShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float aspect;
        uniform vec2 distortion;
        out vec4 finalColor;
        void main()
        {
            // Radius 1 at the nearer edges of the eye's half; the centre is enlarged, the edges drawn in.
            vec2 scale = vec2(aspect, 1.0) / max(aspect, 1.0);
            vec2 p = (fragTexCoord - 0.5) * 2.0 * scale;
            float r2 = dot(p, p);
            float bend = (1.0 + distortion.x * r2 + distortion.y * r2 * r2) / (1.0 + distortion.x + distortion.y);
            vec2 uv = p * bend / scale * 0.5 + 0.5;
            if (any(lessThan(uv, vec2(0.0))) || any(greaterThan(uv, vec2(1.0)))) { finalColor = vec4(0.0, 0.0, 0.0, 1.0); return; }
            finalColor = texture(texture0, uv) * fragColor;
        }
        """;

    readonly bool _lens;
    readonly RL.Shader _lensShader;
    RL.RenderTexture2D _left, _right;
    int _width, _height;

    /// <param name="ipdMillimetres">Distance between the eyes.</param>
    /// <param name="lens">Whether to correct for the viewer's lenses.</param>
    public StereoView(float ipdMillimetres, bool lens)
    {
        Ipd = ipdMillimetres / 1000f;
        _lens = lens;
        if (!lens) return;
        _lensShader = LoadShaderFromMemory(null, LensShader);
        if (!IsShaderValid(_lensShader)) throw new RunException("the lens correction's shader does not compile on this GL", 1);
        SetShaderValue(_lensShader, GetShaderLocation(_lensShader, "distortion"), new Vector2(K1, K2), RL.ShaderUniformDataType.Vec2);
    }

    /// <summary>Distance between the eyes in metres.</summary>
    public float Ipd { get; }

    public void Draw(SceneRenderer renderer, World runtime, int width, int height)
    {
        renderer.Prepare(runtime, height);
        int eyeWidth = Math.Max(1, width / 2);
        Size(eyeWidth, height);
        var camera = Camera.MainOf(runtime.Scene);
        float depth = camera != null ? EyeView.DepthOfGaze(runtime.Physics, camera.Transform) : EyeView.ComfortFar;

        BeginTextureMode(_left);
        renderer.DrawView(runtime, eyeWidth, height, new EyeView(-Ipd / 2, depth));
        EndTextureMode();
        BeginTextureMode(_right);
        renderer.DrawView(runtime, eyeWidth, height, new EyeView(Ipd / 2, depth));
        EndTextureMode();
        renderer.PaintAhead();

        ClearBackground(RL.Color.Black);
        if (_lens)
        {
            SetShaderValue(_lensShader, GetShaderLocation(_lensShader, "aspect"), eyeWidth / (float)height, RL.ShaderUniformDataType.Float);
            BeginShaderMode(_lensShader);
        }
        // Render textures are stored bottom-up: a negative source height turns them the right way up.
        var source = new RL.Rectangle(0, 0, eyeWidth, -height);
        DrawTexturePro(_left.Texture, source, new RL.Rectangle(0, 0, eyeWidth, height), Vector2.Zero, 0, RL.Color.White);
        DrawTexturePro(_right.Texture, source, new RL.Rectangle(eyeWidth, 0, eyeWidth, height), Vector2.Zero, 0, RL.Color.White);
        if (_lens) EndShaderMode();
        // A dark line where a viewer's partition stands keeps each eye to its own half.
        DrawRectangle(eyeWidth - Divider / 2, 0, Divider, height, RL.Color.Black);
    }

    void Size(int width, int height)
    {
        if (width == _width && height == _height) return;
        Free();
        _left = LoadRenderTexture(width, height);
        _right = LoadRenderTexture(width, height);
        SetTextureFilter(_left.Texture, RL.TextureFilter.Bilinear);
        SetTextureFilter(_right.Texture, RL.TextureFilter.Bilinear);
        _width = width;
        _height = height;
    }

    void Free()
    {
        if (_width == 0) return;
        UnloadRenderTexture(_left);
        UnloadRenderTexture(_right);
        _width = _height = 0;
    }

    public void Dispose()
    {
        Free();
        if (_lens) UnloadShader(_lensShader);
    }
}
