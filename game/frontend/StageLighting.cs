using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The sky, sun, ambient light and fog of a front-end screen. The scene-wide settings outlive a
/// scene, so this sets them when its scene opens and puts the engine's neutral ones back when its
/// scene goes — unless the next scene has already put its own sky up.
/// </summary>
public sealed class StageLighting : Component
{
    public Material? sky;
    public Vector3 sunDirection = new(-0.4f, -1f, 0.3f);
    public Color sunColor = Color.white, ambient = new(0.45f, 0.5f, 0.58f), fogColor = new(0.7f, 0.8f, 0.9f);
    public bool fog = true;
    public float fogStart = 60f, fogEnd = 180f;

    private bool _applied;

    public override void Awake()
    {
        RenderSettings.skybox = sky;
        RenderSettings.sunDirection = sunDirection;
        RenderSettings.sunColor = sunColor;
        RenderSettings.ambientLight = ambient;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        _applied = true;
    }

    // Back to the engine's neutral daylight, so a scene that sets no look of its own never
    // inherits the menu's dusk.
    public override void OnDestroy()
    {
        if (!_applied || !ReferenceEquals(RenderSettings.skybox, sky)) return;
        RenderSettings.skybox = null;
        RenderSettings.sunDirection = new Vector3(-0.4f, -1f, 0.3f);
        RenderSettings.sunColor = new Color(1f, 0.96f, 0.88f);
        RenderSettings.ambientLight = new Color(0.45f, 0.5f, 0.58f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.7f, 0.8f, 0.9f);
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 180f;
    }
}
