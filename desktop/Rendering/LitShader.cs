using System.Numerics;
using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// One directional light, ambient, distance fog, material colour × vertex colour × tint, emission
/// (1 = fully self-lit; unlit materials use 1). Everything is computed in the engine's world space.
/// </summary>
internal sealed unsafe class LitShader
{
    // Light is worked out per vertex (exact for the flat faces most meshes have) and fog per pixel
    // from the interpolated vector to the eye (exact on large triangles too): on a software
    // renderer each instruction per pixel shows in the frame time.
    private const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform float emission;
out vec3 fragToEye;
out vec3 fragLight;
out vec4 fragColor;
out vec2 fragTexCoord;
void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    float diffuse = max(dot(n, -sunDirection), 0.0);
    // a little light from below and the sides keeps shadowed faces readable
    float fill = 0.15 * (0.5 + 0.5 * n.y);
    vec3 lit = ambientColor + sunColor * diffuse + vec3(fill);
    float e = clamp(emission, 0.0, 1.0);
    fragLight = mix(lit, vec3(1.0 + 0.25 * emission), e);
    fragToEye = world - viewPosition;
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    private const string Fragment = @"#version 330
in vec3 fragToEye;
in vec3 fragLight;
in vec4 fragColor;
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 fogColor;
uniform vec2 fogRange; // (1 / (end - start), -start / (end - start))
out vec4 finalColor;
void main()
{
    vec4 base = colDiffuse * fragColor * texture(texture0, fragTexCoord);
    float fog = clamp(length(fragToEye) * fogRange.x + fogRange.y, 0.0, 1.0);
    finalColor = vec4(mix(base.rgb * fragLight, fogColor, fog), base.a);
}";

    public Shader Shader { get; }
    public Material Material;
    private readonly int _sunDir, _sunColor, _ambient, _fogColor, _fogRange, _viewPos, _emission;
    private float _lastEmission = float.NaN;
    private readonly Texture2D _white;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        _white = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Scene-wide values, once a frame.</summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPosition)
    {
        Set(_sunDir, sunDirection); Set(_sunColor, sunColor); Set(_ambient, ambient);
        Set(_fogColor, fogColor); Set(_viewPos, viewPosition);
        // the fog factor is a straight line in the distance: its slope and offset, ready for the pixel
        float span = MathF.Max(fogRange.Y - fogRange.X, 0.001f);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(1f / span, -fogRange.X / span), ShaderUniformDataType.Vec2);
        _lastEmission = float.NaN;
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>Per-draw colour, emission and texture; uniforms are only touched when they change.</summary>
    public void SetSurface(Color color, float emission, Texture2D? texture)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
        }
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
