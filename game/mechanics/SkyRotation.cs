using Responder.Engine;

namespace Responder.Game;

/// <summary>Turns the sky slowly with game time (it stands still while the game is paused).</summary>
public class SkyRotation : Component
{
    private float rotationSpeed = 0.5f;

    public override void Update() => RenderSettings.skybox?.SetFloat("_Rotation", Time.time * rotationSpeed);
}
