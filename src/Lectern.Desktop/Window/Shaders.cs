namespace Lectern.Desktop.Window;

/// <summary>
/// The renderer's GLSL: lit surfaces (sun, sky light, an optional sheen) with exponential-squared fog, unlit
/// surfaces, the sky's gradient, canvas quads, and the spreading of a scene drawn at a lower resolution.
/// </summary>
static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What the fragment shaders of meshes share: the vertex outputs, the material, the view and the fog.
    const string SurfaceInputs = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform float fogDensity;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;

        """;

    // Light from the sun where a surface faces it, light from the sky blending to the ground's below, a sheen
    // toward the sun on glossy surfaces (water), then the fog.
    public const string Lit = SurfaceInputs + """
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float specular;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float key = max(dot(n, sunDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, 0.5 + 0.5 * n.y);
            vec3 lit = base.rgb * (ambient + sunColor * key);
            float alpha = base.a;
            if (specular > 0.0)
            {
                vec3 toView = normalize(viewPos - fragPosition);
                float glint = pow(max(dot(n, normalize(sunDir + toView)), 0.0), 80.0) * specular;
                lit += sunColor * glint;
                alpha = min(1.0, alpha + glint);
            }
            float d = length(viewPos - fragPosition) * fogDensity;
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(fogColor.rgb, lit, visible), alpha);
        }
        """;

    // Things that give their own light: their colour as it is, without shade or fog.
    public const string Unlit = SurfaceInputs + """
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // Canvas quads: premultiplied texels; fully clear ones are dropped so they leave the depth buffer alone
    // and never hide what lies behind a canvas's transparent parts (a cursor fill behind its ring's empty centre).
    public const string CanvasQuad = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (texel.a < 0.004) discard;
            finalColor = texel;
        }
        """;

    // A canvas with a part that scrolls: its fixed texture, and inside the part's clip, over it, the part's content
    // from a strip of texture that holds a band of rows about the view, row r at row r modulo its height (it repeats
    // up and down), moved by whole texels as the content scrolls. Both are sampled everywhere, outside any branch,
    // so that their mipmaps are chosen from smooth derivatives. A rectangle lifted out of the fixed texture (the
    // scrollbar's handle) is laid over it as painting it there would have shown it: each texel whose centre it covers
    // takes its colour, and the filter blends between texels as it blends the texture's own.
    public const string CanvasScrollQuad = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D scrolled;
        uniform vec4 colDiffuse;
        uniform vec2 canvasTexels;
        uniform vec4 clipTexels;
        uniform vec2 shift;
        uniform vec2 stripTexels;
        uniform vec4 liftedTexels;
        uniform vec4 liftedColour;
        out vec4 finalColor;
        void main()
        {
            vec2 t = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) * canvasTexels;
            // Across, the strip is clamped to its own texels: the filter must not read its far edge's at the near one.
            vec2 c = vec2(clamp(t.x - clipTexels.x - shift.x, 0.5, stripTexels.x - 0.5), t.y - shift.y);
            vec4 base = texture(texture0, fragTexCoord);
            vec2 below = floor(t - 0.5) + 0.5;
            vec2 covered0 = step(liftedTexels.xy, below) * (1.0 - step(liftedTexels.zw, below));
            vec2 covered1 = step(liftedTexels.xy, below + 1.0) * (1.0 - step(liftedTexels.zw, below + 1.0));
            vec2 cover = mix(covered0, covered1, t - below);
            float lifted = cover.x * cover.y;
            base = liftedColour * lifted + base * (1.0 - liftedColour.a * lifted);
            vec4 part = texture(scrolled, vec2(c.x / stripTexels.x, 1.0 - c.y / stripTexels.y));
            vec2 inside = step(clipTexels.xy, t) * (1.0 - step(clipTexels.zw, t));
            float w = inside.x * inside.y;
            vec4 texel = part * w + base * (1.0 - part.a * w);
            texel *= colDiffuse * fragColor;
            if (texel.a < 0.004) discard;
            finalColor = texel;
        }
        """;

    // The 3-D scene drawn at a lower resolution, spread over the whole view: its colour blended between texels, its
    // depth taken as it is, so what is drawn after it is still hidden behind what stands in front.
    public const string SpreadScene = """
        #version 330
        uniform sampler2D sceneColour;
        uniform sampler2D sceneDepth;
        uniform vec2 viewSize;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / viewSize;
            finalColor = vec4(texture(sceneColour, uv).rgb, 1.0);
            gl_FragDepth = texture(sceneDepth, uv).r;
        }
        """;

    // The dome fades from the horizon colour (the fog's, when there is fog) to its own colour overhead, and
    // brightens softly toward the sun.
    public const string Sky = SurfaceInputs + """
        uniform vec3 horizonColor;
        uniform float sunGlow;
        void main()
        {
            vec3 dir = normalize(fragPosition - viewPos);
            float t = smoothstep(-0.05, 0.6, dir.y);
            vec4 top = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 horizon = fogDensity > 0.0 ? fogColor.rgb : horizonColor;
            vec3 sky = mix(horizon, top.rgb, t);
            float toSun = max(dot(dir, sunDir), 0.0);
            sky += sunColor * sunGlow * (0.5 * pow(toSun, 6.0) + 0.5 * pow(toSun, 90.0));
            finalColor = vec4(sky, 1.0);
        }
        """;

    // A dome that carries an image (a 360° still) shows it as it is: no gradient, light or fog.
    public const string Panorama = SurfaceInputs + """
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(texel.rgb, 1.0);
        }
        """;
}
