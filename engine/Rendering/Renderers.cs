using System.Runtime.CompilerServices;
using System.Numerics;

namespace Responder.Engine;

/// <summary>How a surface is drawn.</summary>
public sealed class Material
{
    public string name = "";
    public Color color = Color.white;
    /// <summary>Light the surface gives off itself (0 none, 1 fully self-lit); lamps, screens, flames.</summary>
    public float emission;
    /// <summary>Drawn without lighting (sky, markers).</summary>
    public bool unlit;
    /// <summary>Alpha-blended; drawn after opaque surfaces.</summary>
    public bool transparent;
    public Texture2D? texture;
    private readonly Dictionary<string, float> _floats = new();

    public Material() { }
    public Material(string name, Color color, float emission = 0f) { this.name = name; this.color = color; this.emission = emission; }

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => _floats.ContainsKey(property);
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material? _material;
    private Color _tint = Color.white;

    public Mesh? mesh { get => _mesh; set { if (!ReferenceEquals(value, _mesh)) { _mesh = value; Changed(); } } }
    public Material? material { get => _material; set { if (!ReferenceEquals(value, _material)) { _material = value; Changed(); } } }
    /// <summary>Optional per-renderer tint multiplied over the material (a blinking light, a highlight).</summary>
    public Color tint { get => _tint; set { if (value != _tint) { _tint = value; Changed(); } } }

    // a renderer may have merged what a static object shows: it is told through the run's static version
    private void Changed()
    {
        if (gameObject is { _everStatic: true } go) go._runtime.StaticChanged();
    }
}

/// <summary>A camera. Of the active, enabled cameras the one of highest depth renders.</summary>
public sealed class Camera : Component
{
    public float depth;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 400f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f);
    /// <summary>Width / height of the output; hosts set it to the window's aspect.</summary>
    public float aspect = 16f / 9f;
    /// <summary>What the camera looks through (the first <see cref="seeThroughCount"/>), set by whatever aims it.</summary>
    public readonly SeeThroughRegion[] seeThrough = new SeeThroughRegion[ChaseCamera.MaxSeeThrough];
    public int seeThroughCount;
    /// <summary>Only surfaces nearer the camera than this are looked through: never the subject or what is beyond it.</summary>
    public float seeThroughDepth;

    public override void OnEnable() => gameObject._runtime.Cameras.Add(this);
    public override void OnDisable() => gameObject._runtime.Cameras.Remove(this);

    /// <summary>The camera that renders now (enabled, on an active object, highest depth), or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var list = Runtime.Current.Cameras;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed) continue;
                if (best == null || c.depth > best.depth || c.depth == best.depth && c.gameObject.CompareTag("MainCamera") && !best.gameObject.CompareTag("MainCamera"))
                    best = c;
            }
            return best;
        }
    }

    /// <summary>World-to-view matrix: view space is left-handed, +Z in front of the camera.</summary>
    public Matrix4x4 ViewMatrix
    {
        get { Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out var v); return v; }
    }

    /// <summary>
    /// Projects a world point to the UI reference space (1280×720, origin top left); Z is the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, UISystem.ReferenceWidth, UISystem.ReferenceHeight);

    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float z = v.Z;
        float f = 1f / MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
        float a = width / height;
        float zz = MathF.Abs(z) < 1e-5f ? 1e-5f : MathF.Abs(z);
        float nx = v.X * f / a / zz, ny = v.Y * f / zz;
        if (z < 0) { nx = -nx; ny = -ny; }
        return new Vector3((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height, z);
    }

    /// <summary>Whether a world sphere lies at least partly inside the view and fog range.</summary>
    public bool CanSee(Vector3 center, float radius, float maxDistance) => Volume.CanSee(center, radius, maxDistance);

    /// <summary>What the camera sees as it stands now, for testing many spheres against it.</summary>
    public ViewVolume Volume => new(ViewMatrix, fieldOfView, aspect);
}

/// <summary>
/// A camera's view worked out once (its view matrix and the slopes of its sides), so a frame can
/// test thousands of spheres against it without building the matrix again for each.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Matrix4x4 _view;
    private readonly float _tanV, _tanH, _reachX, _reachY;

    public ViewVolume(in Matrix4x4 view, float fieldOfView, float aspect)
    {
        _view = view;
        float half = fieldOfView * MathX.Deg2Rad / 2f;
        _tanV = MathF.Tan(half);
        _tanH = _tanV * aspect;
        // how far a sphere's centre may lie outside a side per unit of radius
        _reachX = MathF.Sqrt(1 + _tanH * _tanH);
        _reachY = MathF.Sqrt(1 + _tanV * _tanV);
    }

    /// <summary>Whether a world sphere lies at least partly inside the view and nearer than <paramref name="maxDistance"/>.</summary>
    public bool CanSee(Vector3 center, float radius, float maxDistance)
    {
        var v = Vector3.Transform(center, _view);
        if (v.Z < -radius || v.Z - radius > maxDistance) return false;
        float limitX = _tanH * MathF.Max(v.Z, 0) + radius * _reachX;
        float limitY = _tanV * MathF.Max(v.Z, 0) + radius * _reachY;
        return MathF.Abs(v.X) <= limitX && MathF.Abs(v.Y) <= limitY;
    }
}

/// <summary>The scene-wide look of one run: sky, sun, ambient light and fog.</summary>
public sealed class RenderSettingsState
{
    public Material? skybox;
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color sunColor = new(1f, 0.96f, 0.88f);
    public Color ambient = new(0.45f, 0.5f, 0.58f);
    public bool fog = true;
    public Color fogColor = new(0.7f, 0.8f, 0.9f);
    public float fogStart = 60f, fogEnd = 180f;
    /// <summary>The open screen's own idle rate, while it has one enabled.</summary>
    public IdleFrameRate? idleFrameRate;
}

/// <summary>Scene-wide look of the running engine: sky, sun, ambient light and fog.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => Runtime.Current.RenderSettings;

    /// <summary>The sky's material; its float "_Rotation" (degrees) turns the sky.</summary>
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static Vector3 sunDirection { get => S.sunDirection; set => S.sunDirection = Vector3.Normalize(value); }
    public static Color sunColor { get => S.sunColor; set => S.sunColor = value; }
    public static Color ambientLight { get => S.ambient; set => S.ambient = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStart; set => S.fogStart = value; }
    public static float fogEndDistance { get => S.fogEnd; set => S.fogEnd = value; }
}
