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
    // The gradient, the glow round the sun and the cloud coordinates are worked out per vertex of a
    // fine sphere; per pixel only the cloud texture and the sun's disc remain (pixels are what a
    // software renderer pays for).
    private const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform vec3 zenithColor;
uniform vec3 horizonColor;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform float rotation;
uniform float panorama;
out vec3 fragDirection;
out vec3 fragSky;
out vec2 fragUV;
out float fragCloud;
const float TAU = 6.2831853;
void main()
{
    vec3 d = normalize(vertexPosition);
    float u = vertexTexCoord.x + rotation / TAU;
    float y = d.y;
    if (panorama > 0.5) {
        fragSky = vec3(0.0);
        fragUV = vec2(u, 0.5 - asin(clamp(y, -1.0, 1.0)) / 3.14159265);
        fragCloud = 0.0;
    } else {
        vec3 sky;
        if (y > 0.0) sky = mix(horizonColor, zenithColor, pow(y, 0.55));
        else sky = mix(horizonColor, horizonColor * 0.8, clamp(-y * 3.0, 0.0, 1.0));
        float s = max(dot(d, -sunDirection), 0.0);
        fragSky = sky + sunColor * pow(s, 12.0) * 0.12;
        fragUV = vec2(u, clamp(1.0 - y * 1.4, 0.0, 1.0));
        fragCloud = y > 0.0 ? smoothstep(0.0, 0.22, y) * 0.9 : 0.0;
    }
    fragDirection = vertexPosition;
    vec4 p = mvp * vec4(vertexPosition, 1.0);
    // pinned just short of the far plane: it passes the depth test only where nothing was drawn
    gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
}";

    private const string Fragment = @"#version 330
in vec3 fragDirection;
in vec3 fragSky;
in vec2 fragUV;
in float fragCloud;
uniform sampler2D texture0;
uniform vec3 horizonColor;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform float panorama;
out vec4 finalColor;
void main()
{
    if (panorama > 0.5) { finalColor = vec4(texture(texture0, fragUV).rgb, 1.0); return; }
    float c = texture(texture0, fragUV).r * fragCloud;
    vec3 sky = mix(fragSky, mix(vec3(1.0), horizonColor, 0.25), c);
    float s = dot(normalize(fragDirection), -sunDirection);
    sky += sunColor * (smoothstep(0.994, 0.9995, s) * 1.5);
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
        _sphere = MakeSphere(24, 32);
        _clouds = MakeClouds(256, 128, seed: 7);
    }

    /// <summary>Draws the sky behind everything drawn so far (no depth writes); the caller's view has no translation.</summary>
    public void Draw(Material sky, Camera cam, TextureCache textures)
    {
        var zenith = sky.color;
        Raylib.SetShaderValue(_shader, _zenith, new Vector3(zenith.r, zenith.g, zenith.b), ShaderUniformDataType.Vec3);
        var fog = RenderSettings.fogColor;
        Raylib.SetShaderValue(_shader, _horizon, new Vector3(fog.r, fog.g, fog.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunDir, RenderSettings.sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, Gpu.Rgb(RenderSettings.sunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _rotation, sky.GetFloat("_Rotation") * MathF.PI / 180f, ShaderUniformDataType.Float);
        var panorama = sky.texture;
        Raylib.SetShaderValue(_shader, _panorama, panorama != null ? 1f : 0f, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = panorama != null ? textures.Get(panorama) : _clouds;

        float r = MathF.Max(cam.nearClipPlane * 4f, MathF.Min(cam.farClipPlane * 0.5f, 200f));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_sphere, _material, Gpu.ToRaylib(Matrix4x4.CreateScale(r)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// A unit sphere of latitude rings; u runs once round from the +X axis towards +Z (a seam column
    /// of its own, so the clouds wrap without a smear), matching the azimuth the rotation turns.
    /// </summary>
    private static Raylib_cs.Mesh MakeSphere(int rings, int slices)
    {
        int verts = (rings + 1) * (slices + 1);
        var m = new Raylib_cs.Mesh(verts, rings * slices * 2);
        m.AllocVertices(); m.AllocTexCoords(); m.AllocNormals(); m.AllocIndices();
        var pos = new Span<float>(m.Vertices, verts * 3);
        var nrm = new Span<float>(m.Normals, verts * 3);
        var uv = new Span<float>(m.TexCoords, verts * 2);
        var idx = new Span<ushort>(m.Indices, rings * slices * 6);
        int v = 0;
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * (r / (float)rings - 0.5f); // bottom to top
            for (int sl = 0; sl <= slices; sl++, v++)
            {
                float az = 2f * MathF.PI * sl / slices;
                var d = new Vector3(MathF.Cos(az) * MathF.Cos(lat), MathF.Sin(lat), MathF.Sin(az) * MathF.Cos(lat));
                pos[v * 3] = d.X; pos[v * 3 + 1] = d.Y; pos[v * 3 + 2] = d.Z;
                nrm[v * 3] = -d.X; nrm[v * 3 + 1] = -d.Y; nrm[v * 3 + 2] = -d.Z;
                uv[v * 2] = sl / (float)slices; uv[v * 2 + 1] = r / (float)rings;
            }
        }
        int k = 0;
        for (int r = 0; r < rings; r++)
            for (int sl = 0; sl < slices; sl++)
            {
                ushort a = (ushort)(r * (slices + 1) + sl), b = (ushort)(a + 1), c = (ushort)(a + slices + 1), e = (ushort)(c + 1);
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = e;
            }
        Raylib.UploadMesh(ref m, false);
        return m;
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
        return Gpu.TextureFromPixels(pixels, w, h, TextureWrap.Repeat);
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_clouds);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadShader(_shader);
    }
}
