using System.Numerics;
using Raylib_cs;
using Responder.Engine;
using Material = Responder.Engine.Material;

namespace Responder.Desktop.Rendering;

/// <summary>
/// The sky: a sphere around the camera shaded as a gradient from the fog colour at the horizon to
/// the skybox material's colour at the zenith, with procedural clouds turned by the material's
/// float "_Rotation" (degrees) about the vertical. A skybox with a texture shows it as a panorama.
/// </summary>
internal sealed unsafe class SkyRenderer
{
    private const string Vertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
out vec3 fragDirection;
void main()
{
    fragDirection = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    private const string Fragment = @"#version 330
in vec3 fragDirection;
uniform sampler2D texture0;
uniform vec3 zenithColor;
uniform vec3 horizonColor;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform float rotation;
uniform float panorama;
out vec4 finalColor;
const float TAU = 6.2831853;
void main()
{
    vec3 d = normalize(fragDirection);
    float az = atan(d.z, d.x) + rotation;
    float u = fract(az / TAU);
    vec3 sky;
    if (panorama > 0.5) {
        sky = texture(texture0, vec2(u, 0.5 - asin(clamp(d.y, -1.0, 1.0)) / 3.14159265)).rgb;
    } else {
        float y = d.y;
        sky = mix(horizonColor, zenithColor, pow(clamp(y, 0.0, 1.0), 0.55));
        if (y > 0.0) {
            float c = texture(texture0, vec2(u, clamp(1.0 - y * 1.4, 0.0, 1.0))).r;
            c *= smoothstep(0.0, 0.22, y);
            sky = mix(sky, mix(vec3(1.0), horizonColor, 0.25), c * 0.9);
        } else {
            sky = mix(horizonColor, horizonColor * 0.8, clamp(-y * 3.0, 0.0, 1.0));
        }
        float s = max(dot(d, -sunDirection), 0.0);
        sky += sunColor * (pow(s, 600.0) * 1.5 + pow(s, 12.0) * 0.12);
    }
    finalColor = vec4(sky, 1.0);
}";

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Raylib_cs.Mesh _sphere;
    private readonly Raylib_cs.Texture2D _clouds;
    private readonly int _zenith, _horizon, _sunDir, _sunColor, _rotation, _panorama;

    public SkyRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _zenith = Raylib.GetShaderLocation(_shader, "zenithColor");
        _horizon = Raylib.GetShaderLocation(_shader, "horizonColor");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _rotation = Raylib.GetShaderLocation(_shader, "rotation");
        _panorama = Raylib.GetShaderLocation(_shader, "panorama");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _sphere = Raylib.GenMeshSphere(1f, 10, 20);
        _clouds = MakeClouds(256, 128, seed: 7);
    }

    /// <summary>Draws the sky first, behind everything (no depth writes); the caller's view has no translation.</summary>
    public void Draw(Material sky, Camera cam, TextureCache textures)
    {
        var zenith = sky.color;
        Raylib.SetShaderValue(_shader, _zenith, new Vector3(zenith.r, zenith.g, zenith.b), ShaderUniformDataType.Vec3);
        var fog = RenderSettings.fogColor;
        Raylib.SetShaderValue(_shader, _horizon, new Vector3(fog.r, fog.g, fog.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunDir, RenderSettings.sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, Gpu.Rgb(RenderSettings.sunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _rotation, sky.GetFloat("_Rotation") * MathF.PI / 180f, ShaderUniformDataType.Float);
        bool panorama = sky.texture != null;
        Raylib.SetShaderValue(_shader, _panorama, panorama ? 1f : 0f, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = panorama ? textures.Get(sky.texture) : _clouds;

        float r = MathF.Max(cam.nearClipPlane * 4f, MathF.Min(cam.farClipPlane * 0.5f, 200f));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_sphere, _material, Gpu.ToRaylib(Matrix4x4.CreateScale(r)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Soft cloud cover that wraps round horizontally: a few octaves of value noise.</summary>
    private static Raylib_cs.Texture2D MakeClouds(int w, int h, int seed)
    {
        var rnd = new Random(seed);
        const int G = 16;
        var grid = new float[G * G];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)rnd.NextDouble();
        float Noise(float x, float y, int period)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            float V(int ix, int iy) => grid[((iy % G + G) % G) * G + ((ix % period + period) % period) % G];
            float a = V(x0, y0), b = V(x0 + 1, y0), c = V(x0, y0 + 1), d = V(x0 + 1, y0 + 1);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = 0, amp = 0.5f, norm = 0;
                for (int o = 0; o < 4; o++)
                {
                    int period = 4 << o; // whole cells across the width, so the left and right edges meet
                    n += Noise(x / (float)w * period, y / (float)h * (2 << o), period) * amp;
                    norm += amp; amp *= 0.5f;
                }
                n /= norm;
                float c = Math.Clamp((n - 0.48f) / 0.25f, 0f, 1f);
                c = c * c * (3 - 2 * c);
                byte v = (byte)(c * 255);
                int i = (y * w + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v; pixels[i + 3] = 255;
            }
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_clouds);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadShader(_shader);
    }
}
