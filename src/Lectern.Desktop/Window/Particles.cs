using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// Draws the live particles of each particle system as soft round billboards, at the colour and size the runtime
/// gives them. They leave the depth buffer alone, so their clear corners never cut into one another; systems
/// marked additive brighten what lies behind them, as light does.
/// </summary>
sealed class Particles : IDisposable
{
    /// <summary>Pixels across the soft round dot every particle is drawn with; bilinear filtering scales it smoothly.</summary>
    const int DotPixels = 32;

    RL.Texture2D? _dot;

    RL.Texture2D Dot
    {
        get
        {
            if (_dot is { } d) return d;
            var img = GenImageGradientRadial(DotPixels, DotPixels, 0f, RL.Color.White, new RL.Color(255, 255, 255, 0));
            var t = LoadTextureFromImage(img);
            UnloadImage(img);
            SetTextureFilter(t, RL.TextureFilter.Bilinear);
            _dot = t;
            return t;
        }
    }

    public void Draw(RL.Camera3D camera, IEnumerable<ParticleSystem> systems)
    {
        RL.Rlgl.DisableDepthMask();
        foreach (var s in systems)
        {
            if (s.ParticleCount == 0) continue;
            if (s.additive) BeginBlendMode(RL.BlendMode.Additive);
            foreach (var p in s.Particles)
                DrawBillboard(camera, Dot, ToRaylib.Point(p.Position), p.Size, ToRaylib.Colour(p.Color));
            RL.Rlgl.DrawRenderBatchActive();
            if (s.additive) EndBlendMode();
        }
        RL.Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (_dot is { } d) UnloadTexture(d);
    }
}
