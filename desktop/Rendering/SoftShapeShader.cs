using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// The programs the flat patches on the ground and the particles are drawn with through Raylib's
/// immediate-mode batch. Blended pixels are most of what those passes cost on a software renderer,
/// and a texture fetch is the dearest part of such a pixel: the soft dot and the soft rounded box
/// are worked out from the texture coordinates instead, and plain sheets take the vertex colour as
/// it is.
/// </summary>
internal sealed class SoftShapeShader
{
    /// <summary>
    /// Added to a corner's first texture coordinate to mark the patch as a rounded box; a soft dot
    /// carries −1…1 as it is.
    /// </summary>
    public const float BoxMark = 4f;
    /// <summary>Where the rounded box starts to soften, in its half-extent (the rest is the soft edge).</summary>
    public const float BoxInner = 0.55f;

    private const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // across the patch x and y run from -1 to 1; x beyond BOX_MARK / 2 marks the rounded box
    private const string SoftFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
void main()
{
    float box = step(BOX_MARK * 0.5, fragTexCoord.x);
    vec2 p = vec2(fragTexCoord.x - BOX_MARK * box, fragTexCoord.y);
    vec2 q = max(abs(p) - vec2(BOX_INNER * box), 0.0);
    float a = clamp(1.0 - length(q) / mix(1.0, 1.0 - BOX_INNER, box), 0.0, 1.0);
    finalColor = vec4(fragColor.rgb, fragColor.a * a * a * (3.0 - 2.0 * a));
}";

    private const string FlatFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }";

    public readonly Shader Soft, Flat;

    public SoftShapeShader()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Soft = Raylib.LoadShaderFromMemory(Vertex, SoftFragment
            .Replace("BOX_MARK", BoxMark.ToString("0.0###", inv)).Replace("BOX_INNER", BoxInner.ToString("0.0###", inv)));
        Flat = Raylib.LoadShaderFromMemory(Vertex, FlatFragment);
    }

    public void Unload()
    {
        Raylib.UnloadShader(Soft);
        Raylib.UnloadShader(Flat);
    }
}
