namespace Responder.Engine;

/// <summary>
/// Marks a screen whose picture only drifts by itself while the player does nothing (a menu over a
/// slowly moving backdrop): once no input has come for <see cref="afterSeconds"/>, the window draws
/// at most <see cref="framesPerSecond"/>, and the first input brings its full frame cap back.
/// Screens where the game runs on without the player (play, a timer) carry none.
/// </summary>
public sealed class IdleFrameRate : Component
{
    /// <summary>The most frames a second drawn while idle (a cap already lower stays); 0 keeps the full rate.</summary>
    public int framesPerSecond = 30;
    /// <summary>Seconds without input, from the last input or the screen's opening, before the rate drops.</summary>
    public float afterSeconds = 1f;

    public override void OnEnable() => gameObject._runtime.RenderSettings.idleFrameRate = this;

    public override void OnDisable()
    {
        var settings = gameObject._runtime.RenderSettings;
        if (ReferenceEquals(settings.idleFrameRate, this)) settings.idleFrameRate = null;
    }
}
