namespace Tempo.Engine.Desktop;

/// <summary>The scene's GLSL 3.30 shaders. Names of inputs and matrices are the ones the window
/// library fills in by itself (vertexPosition, mvp, matModel, matNormal, colDiffuse, texture0...).</summary>
static class SceneShaders
{
    /// <summary>Lit or unlit surfaces: the main texture (scrolled and scaled) times the material
    /// colour, shaded by one directional light plus the ambient colour, plus emission.</summary>
    public const string SurfaceVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matNormal;
uniform vec2 texOffset;
uniform vec2 texScale;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    fragTexCoord = vertexTexCoord * texScale + texOffset;
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    public static readonly string SurfaceFragment = SurfaceFragmentWith(SingleInputs, "texture(texture0, fragTexCoord) * colDiffuse", "lit", "emission");

    /// <summary>The same surface for a material without a texture: its colour alone. The texture in
    /// its place would be the white one, whose texels read exactly 1, so the picture is the same;
    /// a software rasteriser saves the texture lookup on every pixel of every untextured surface.</summary>
    public static readonly string SurfacePlainFragment = SurfaceFragmentWith(SingleInputs, "colDiffuse", "lit", "emission");

    const string SingleInputs = @"in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform int lit;
";

    /// <summary>A surface's colour, glow and lit flag come from <paramref name="inputs"/> under the given names.</summary>
    static string SurfaceFragmentWith(string inputs, string baseColour, string isLit, string glow) => "#version 330\n" + inputs + @"uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
out vec4 finalColor;
void main()
{
    vec4 base = " + baseColour + @";
    vec3 rgb = base.rgb;
    if (" + isLit + @" == 1)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        float d = max(dot(n, -lightDir), 0.0);
        rgb = base.rgb * (ambient + lightColor * d);
    }
    finalColor = vec4(rgb + " + glow + @", base.a);
}
";

    /// <summary>The plain surface for a run of meshes drawn at once (<see cref="SurfaceBatch"/>):
    /// each vertex's member place (in the texture coordinate's first channel) picks its matrices,
    /// colour, glow and lit flag; the arithmetic is the single mesh's, value for value.</summary>
    public const string SurfaceBatchVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvps[16];
uniform mat4 normals[16];
uniform vec4 colours[16];
uniform vec3 glows[16];
uniform int lits[16];
out vec3 fragNormal;
flat out vec4 fragColour;
flat out vec3 fragGlow;
flat out int fragLit;
void main()
{
    int i = int(vertexTexCoord.x);
    fragNormal = (normals[i] * vec4(vertexNormal, 0.0)).xyz;
    fragColour = colours[i];
    fragGlow = glows[i];
    fragLit = lits[i];
    gl_Position = mvps[i] * vec4(vertexPosition, 1.0);
}
";

    public static readonly string SurfaceBatchFragment = SurfaceFragmentWith(@"in vec3 fragNormal;
flat in vec4 fragColour;
flat in vec3 fragGlow;
flat in int fragLit;
", "fragColour", "fragLit", "fragGlow");

    /// <summary>The outline hull: the mesh pushed out along its (smoothed) normals by a width in
    /// world units, or by a width in screen pixels (the normal's direction on screen), in one flat
    /// colour; <c>depthPush</c> moves it a little farther, so a narrower hull drawn after it in
    /// another colour wins where the two overlap. Drawn with front faces culled, so only the rim shows.</summary>
    public const string OutlineVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform float outlineWidth;
uniform float outlinePixels;
uniform vec2 viewSize;
uniform float depthPush;
void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = (matNormal * vec4(vertexNormal, 0.0)).xyz;
    bool hasNormal = dot(n, n) > 1e-12;
    if (hasNormal) { n = normalize(n); world.xyz += n * outlineWidth; }
    mat4 viewProjection = matProjection * matView;
    vec4 clip = viewProjection * world;
    if (hasNormal && outlinePixels > 0.0 && clip.w > 1e-4)
    {
        vec4 ahead = viewProjection * vec4(world.xyz + n * 0.01, 1.0);
        vec2 onScreen = (ahead.xy / max(ahead.w, 1e-4) - clip.xy / clip.w) * viewSize;
        if (dot(onScreen, onScreen) > 1e-12) clip.xy += normalize(onScreen) / viewSize * 2.0 * outlinePixels * clip.w;
    }
    clip.z += depthPush * clip.w;
    gl_Position = clip;
}
";

    public const string OutlineFragment = @"#version 330
uniform vec4 colDiffuse;
out vec4 finalColor;
void main() { finalColor = colDiffuse; }
";

    /// <summary>Sprites through the immediate batch, optionally cut by one sprite mask: the mask's
    /// matrix takes a world point to its sprite's 0..1 square, whose alpha decides.</summary>
    public const string SpriteVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 worldPos;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    worldPos = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    public const string SpriteFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D maskTex;
uniform mat4 maskMatrix;
uniform vec4 maskUvRect;
uniform int maskMode;
uniform float maskCutoff;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    if (maskMode != 0)
    {
        vec4 m = maskMatrix * vec4(worldPos, 1.0);
        float a = 0.0;
        if (m.x >= 0.0 && m.x <= 1.0 && m.y >= 0.0 && m.y <= 1.0)
            a = texture(maskTex, mix(maskUvRect.xy, maskUvRect.zw, m.xy)).a;
        bool inside = a > maskCutoff;
        if ((maskMode == 1) != inside) discard;
    }
    if (c.a <= 0.004) discard;
    finalColor = c;
}
";
}
