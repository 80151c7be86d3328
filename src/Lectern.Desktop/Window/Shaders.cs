namespace Lectern.Desktop.Window;

/// <summary>The renderer's GLSL: lit surfaces with exponential-squared fog, and the sky's gradient.</summary>
static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What the lit surfaces' and the sky's fragment shaders share: the vertex outputs, material and fog.
    const string SurfaceInputs = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;

        """;

    // A soft key light from above and behind the viewer, a sky-coloured fill, then the fog.
    public const string Lit = SurfaceInputs + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = normalize(vec3(0.35, 0.85, 0.4));
            float key = max(dot(n, toLight), 0.0);
            float fill = 0.5 + 0.5 * n.y;
            vec3 lit = base.rgb * (0.42 + 0.2 * fill + 0.45 * key);
            float d = length(viewPos - fragPosition) * fogDensity;
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(fogColor.rgb, lit, visible), base.a);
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

    // The dome fades from the horizon colour (the fog's, when there is fog) to its own colour overhead.
    public const string Sky = SurfaceInputs + """
        void main()
        {
            vec3 dir = normalize(fragPosition - viewPos);
            float t = smoothstep(-0.05, 0.6, dir.y);
            vec4 top = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 horizon = fogDensity > 0.0 ? fogColor.rgb : mix(top.rgb, vec3(1.0), 0.45);
            finalColor = vec4(mix(horizon, top.rgb, t), 1.0);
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
