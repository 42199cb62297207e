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
    //
    // Two programs from one source: surfaces without a texture (nearly all of them) skip the
    // texture fetch and its interpolated coordinates, the dearest part of a pixel on llvmpipe.
    /// <summary>The fill light an upward face gets on top of sun and ambient (half of it on a wall, none from below).</summary>
    internal const float FillLight = 0.15f;

    /// <summary>
    /// The light the vertex program gives a lit, non-emissive face with unit normal <paramref name="n"/>;
    /// the same sum in C#, for checking a scene's light budget without a GPU.
    /// </summary>
    internal static Vector3 FaceLight(Vector3 n, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient)
    {
        float diffuse = MathF.Max(Vector3.Dot(n, -Vector3.Normalize(sunDirection)), 0f);
        return ambient + sunColor * diffuse + new Vector3(FillLight * (0.5f + 0.5f * n.Y));
    }

    private const string Vertex = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform float emission;
out vec3 fragToEye;
out vec3 fragLight;
out vec4 fragColor;
#ifdef TEXTURED
out vec2 fragTexCoord;
#endif
void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
#ifndef TEXTURED
    // A card turned to the camera about the upright axis (far trees): each corner sits at the
    // card's centre and carries its offset in the card's plane, lifted by CARD_MARK (texture
    // coordinates never come near it); its normal is in the card's frame.
    bool card = vertexTexCoord.y > CARD_MARK * 0.5;
    if (card)
    {
        vec2 level = viewPosition.xz - world.xz;
        vec2 f = dot(level, level) > 1e-6 ? normalize(level) : vec2(0.0, 1.0);
        vec3 toEye = vec3(f.x, 0.0, f.y), right = vec3(-f.y, 0.0, f.x);
        world += right * vertexTexCoord.x + vec3(0.0, vertexTexCoord.y - CARD_MARK, 0.0);
        n = normalize(right * vertexNormal.x + vec3(0.0, vertexNormal.y, 0.0) + toEye * vertexNormal.z);
    }
#endif
    float diffuse = max(dot(n, -sunDirection), 0.0);
    // a little light from below and the sides keeps shadowed faces readable
    float fill = FILL * (0.5 + 0.5 * n.y);
    vec3 lit = ambientColor + sunColor * diffuse + vec3(fill);
    float e = clamp(emission, 0.0, 1.0);
    fragLight = mix(lit, vec3(1.0 + 0.25 * emission), e);
    fragToEye = world - viewPosition;
    fragColor = vertexColor;
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord;
#endif
#ifndef TEXTURED
    if (card) { gl_Position = matProjection * (matView * vec4(world, 1.0)); return; }
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    private const string Fragment = @"
in vec3 fragToEye;
in vec3 fragLight;
in vec4 fragColor;
uniform vec4 colDiffuse;
#ifdef TEXTURED
in vec2 fragTexCoord;
uniform sampler2D texture0;
#endif
uniform vec3 fogColor;
uniform vec2 fogRange; // (1 / (end - start), -start / (end - start))
#ifdef SEE_THROUGH
uniform vec3 viewPosition;
uniform vec3 seeMin[4];
uniform vec3 seeMax[4];
uniform vec4 seeAmount;
uniform float seeDepth;
const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
#endif
out vec4 finalColor;
void main()
{
#ifdef SEE_THROUGH
    // Thin things between the camera and its subject are drawn as a screen door: no sorting, and
    // the static batches they are merged into stay as they are.
    if (length(fragToEye) < seeDepth)
    {
        vec3 p = viewPosition + fragToEye;
        float cut = 0.0;
        for (int i = 0; i < 4; i++)
            if (all(greaterThanEqual(p, seeMin[i])) && all(lessThanEqual(p, seeMax[i]))) cut = max(cut, seeAmount[i]);
        ivec2 q = ivec2(gl_FragCoord.xy) & 3;
        if (cut * 0.75 > (bayer[q.y * 4 + q.x] + 0.5) / 16.0) discard;
    }
#endif
#ifdef TEXTURED
    vec4 base = colDiffuse * fragColor * texture(texture0, fragTexCoord);
#else
    vec4 base = colDiffuse * fragColor;
#endif
    float fog = clamp(length(fragToEye) * fogRange.x + fogRange.y, 0.0, 1.0);
    finalColor = vec4(mix(base.rgb * fragLight, fogColor, fog), base.a);
}";

    /// <summary>One compiled variant with its uniform locations.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public Material Material;
        public readonly int SunDir, SunColor, Ambient, FogColor, FogRange, ViewPos, Emission;
        public readonly int SeeMin, SeeMax, SeeAmount, SeeDepth;
        public readonly int ColorLoc, ModelLoc, NormalLoc, MvpLoc, ViewLoc, ProjectionLoc;
        public readonly bool Textured;
        public float LastEmission = float.NaN;
        // what the next draw of this program is to have, and what its uniforms hold now
        public Vector4 Color, LastColor = new(float.NaN);
        public uint TextureId;
        public Matrix4x4 LastModel;
        public bool HasModel;

        public Program(bool textured, bool seeThrough = false)
        {
            string head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (seeThrough ? "#define SEE_THROUGH\n" : "");
            Shader = Raylib.LoadShaderFromMemory(head + Vertex.Replace("FILL", FillLight.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture))
                .Replace("CARD_MARK", Responder.Engine.MeshDetail.CardMark.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)), head + Fragment);
            SunDir = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            SeeMin = Raylib.GetShaderLocation(Shader, "seeMin");
            SeeMax = Raylib.GetShaderLocation(Shader, "seeMax");
            SeeAmount = Raylib.GetShaderLocation(Shader, "seeAmount");
            SeeDepth = Raylib.GetShaderLocation(Shader, "seeDepth");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = ModelLoc = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = NormalLoc = Raylib.GetShaderLocation(Shader, "matNormal");
            Shader.Locs[(int)ShaderLocationIndex.MatrixView] = ViewLoc = Raylib.GetShaderLocation(Shader, "matView");
            Shader.Locs[(int)ShaderLocationIndex.MatrixProjection] = ProjectionLoc = Raylib.GetShaderLocation(Shader, "matProjection");
            ColorLoc = Raylib.GetShaderLocation(Shader, "colDiffuse");
            MvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
            Textured = textured;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }
    }

    private readonly Program _plain, _textured, _plainSee, _texturedSee;
    private readonly Program[] _programs;
    private Program _current;
    private bool _seeThrough;
    private int _seeCount;
    private float _seeDepth;
    private Vector3 _eye;
    private readonly Program[] _seePrograms;
    private readonly Vector3[] _seeMin = new Vector3[4], _seeMax = new Vector3[4];
    private readonly float[] _seeAmount = new float[4];
    private readonly Texture2D _white;
    // the lean draw path's GL state: the program in use and the texture on unit 0 (null / 0: not known)
    private Program? _bound;
    private bool _inRun;
    private uint _boundTexture;
    private Matrix4x4 _view, _projection; // as Raylib holds them (see Gpu.ToRaylib)

    /// <summary>The material of the variant the last <see cref="SetSurface"/> chose; draw with it.</summary>
    public Material Material => _current.Material;

    public LitShader()
    {
        _plain = new Program(textured: false);
        _textured = new Program(textured: true);
        _plainSee = new Program(textured: false, seeThrough: true);
        _texturedSee = new Program(textured: true, seeThrough: true);
        _current = _plain;
        _programs = new[] { _plain, _textured, _plainSee, _texturedSee };
        _seePrograms = new[] { _plainSee, _texturedSee };
        _white = _textured.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>
    /// Whether any pixel of a sphere may be looked through this frame: it meets a region and comes
    /// nearer the eye than the see-through depth. One that cannot is drawn by the program without
    /// the test, whose pixels the renderer may reject by depth before shading (the test's discard
    /// rules that out) and which is cheaper anyway.
    /// </summary>
    public bool SeenThrough(Vector3 center, float radius)
    {
        if (!_seeThrough || Vector3.Distance(center, _eye) - radius >= _seeDepth) return false;
        for (int i = 0; i < _seeCount; i++)
        {
            if (_seeAmount[i] <= 0f) continue;
            var nearest = Vector3.Clamp(center, _seeMin[i], _seeMax[i]);
            if (Vector3.DistanceSquared(nearest, center) <= radius * radius) return true;
        }
        return false;
    }

    /// <summary>Scene-wide values, once a frame.</summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPosition)
    {
        _eye = viewPosition;
        // the fog factor is a straight line in the distance: its slope and offset, ready for the pixel
        float span = MathF.Max(fogRange.Y - fogRange.X, 0.001f);
        var fogLine = new Vector2(1f / span, -fogRange.X / span);
        foreach (var p in _programs)
        {
            Set(p.Shader, p.SunDir, sunDirection); Set(p.Shader, p.SunColor, sunColor); Set(p.Shader, p.Ambient, ambient);
            Set(p.Shader, p.FogColor, fogColor); Set(p.Shader, p.ViewPos, viewPosition);
            Raylib.SetShaderValue(p.Shader, p.FogRange, fogLine, ShaderUniformDataType.Vec2);
            p.LastEmission = float.NaN;
            p.LastColor = new Vector4(float.NaN);
            p.HasModel = false;
        }
        _bound = null; // setting values above made each program current in turn
        _boundTexture = 0;
    }

    /// <summary>
    /// What the camera looks through this frame (<see cref="Responder.Engine.Camera.seeThrough"/>);
    /// with none, surfaces are drawn by the programs without the test.
    /// </summary>
    public void SetSeeThrough(Responder.Engine.SeeThroughRegion[] regions, int count, float depth)
    {
        _seeThrough = count > 0;
        _seeCount = Math.Min(count, 4);
        _seeDepth = depth;
        if (!_seeThrough) return;
        for (int i = 0; i < 4; i++)
        {
            bool used = i < count;
            _seeMin[i] = used ? regions[i].min : new Vector3(1e9f);
            _seeMax[i] = used ? regions[i].max : new Vector3(-1e9f);
            _seeAmount[i] = used ? Math.Clamp(regions[i].amount, 0f, 1f) : 0f;
        }
        var amount = new Vector4(_seeAmount[0], _seeAmount[1], _seeAmount[2], _seeAmount[3]);
        foreach (var p in _seePrograms)
        {
            Raylib.SetShaderValueV(p.Shader, p.SeeMin, _seeMin, ShaderUniformDataType.Vec3, 4);
            Raylib.SetShaderValueV(p.Shader, p.SeeMax, _seeMax, ShaderUniformDataType.Vec3, 4);
            Raylib.SetShaderValue(p.Shader, p.SeeAmount, amount, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(p.Shader, p.SeeDepth, depth, ShaderUniformDataType.Float);
        }
    }

    private static void Set(Shader shader, int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>Per-draw colour, emission and texture; uniforms are only touched when they change.</summary>
    public void SetSurface(Color color, float emission, Texture2D? texture, bool seeThrough = true)
    {
        bool see = _seeThrough && seeThrough;
        var p = _current = texture != null ? (see ? _texturedSee : _textured) : (see ? _plainSee : _plain);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        p.Color = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        p.TextureId = (texture ?? _white).Id;
        if (emission != p.LastEmission)
        {
            p.LastEmission = emission;
            if (_inRun)
            {
                Use(p);
                Rlgl.SetUniform(p.Emission, &emission, (int)ShaderUniformDataType.Float, 1);
            }
            // outside a run Raylib's DrawMesh draws, and unbinds the program after each mesh
            else Raylib.SetShaderValue(p.Shader, p.Emission, emission, ShaderUniformDataType.Float);
        }
    }

    private void Use(Program p)
    {
        if (_bound == p) return;
        Rlgl.EnableShader(p.Shader.Id);
        _bound = p;
    }

    /// <summary>
    /// Starts a run of <see cref="Draw"/> calls seen through <paramref name="view"/> and
    /// <paramref name="projection"/> (engine convention, row vectors). Raylib's DrawMesh unbinds the program, the vertex array and
    /// the texture after every mesh and sets every matrix again; on a software renderer each of those
    /// re-validates the pipeline, so this path binds once and only sends what changed.
    /// </summary>
    public void BeginDraws(in Matrix4x4 view, in Matrix4x4 projection)
    {
        _inRun = true;
        _view = Gpu.ToRaylib(view);
        _projection = Gpu.ToRaylib(projection);
        foreach (var p in _programs) p.HasModel = false;
        _bound = null;
        _boundTexture = 0;
    }

    /// <summary>Draws a mesh part with the surface the last <see cref="SetSurface"/> chose, placed by <paramref name="world"/> (engine convention).</summary>
    public void Draw(in Mesh part, in Matrix4x4 world) => Draw(part.VaoId, 0, part.TriangleCount * 3, world);

    /// <summary>Draws <paramref name="indexCount"/> indices of a vertex array from <paramref name="firstIndex"/>, as <see cref="Draw(in Mesh, in Matrix4x4)"/>.</summary>
    public void Draw(uint vao, int firstIndex, int indexCount, in Matrix4x4 world)
    {
        var p = _current;
        Use(p);
        if (p.Color != p.LastColor)
        {
            var c = p.Color;
            Rlgl.SetUniform(p.ColorLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
            p.LastColor = c;
        }
        if (p.Textured && p.TextureId != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(p.TextureId);
            _boundTexture = p.TextureId;
        }
        if (!p.HasModel)
        {
            // camera-facing cards place their corners in view space themselves
            Rlgl.SetUniformMatrix(p.ViewLoc, _view);
            Rlgl.SetUniformMatrix(p.ProjectionLoc, _projection);
        }
        if (!p.HasModel || p.LastModel != world)
        {
            // the GL side reads column vectors: each matrix goes over transposed, and the normal
            // matrix, the inverse's transpose, goes over as the inverse itself
            var model = Gpu.ToRaylib(world);
            Rlgl.SetUniformMatrix(p.ModelLoc, model);
            if (world.IsIdentity) Rlgl.SetUniformMatrix(p.NormalLoc, Matrix4x4.Identity);
            else
            {
                Matrix4x4.Invert(world, out var inverse);
                Rlgl.SetUniformMatrix(p.NormalLoc, inverse);
            }
            // multiplied in the order and precision Raylib's own drawing uses, so vertices land on the same pixels
            Rlgl.SetUniformMatrix(p.MvpLoc, Gpu.RaylibMultiply(Gpu.RaylibMultiply(model, _view), _projection));
            p.LastModel = world;
            p.HasModel = true;
        }
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
    }

    /// <summary>Ends a run of <see cref="Draw"/> calls, leaving GL as Raylib's own drawing expects it.</summary>
    public void EndDraws()
    {
        Rlgl.DisableVertexArray();
        if (_boundTexture != 0) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        Rlgl.DisableShader();
        _bound = null;
        _boundTexture = 0;
        _inRun = false;
    }

    public void Unload()
    {
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
    }
}
