namespace Responder.Engine;

/// <summary>Per-run frame timing. Read through the static <see cref="Time"/> facade.</summary>
public sealed class TimeState
{
    public float time, deltaTime, unscaledTime, unscaledDeltaTime, fixedDeltaTime = 1f / 60f;
    public float timeScale = 1f;
    /// <summary>Longest frame the game sees; a hitch never teleports a vehicle.</summary>
    public float maximumDeltaTime = 0.1f;
    public int frameCount;
    /// <summary>Real time as the clock reports it, unclamped.</summary>
    public double realtimeSinceStartup;
    internal double lastClock = double.NaN;
}

/// <summary>Frame timing of the running engine.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;
    /// <summary>Game time in seconds: stands still while <see cref="timeScale"/> is 0.</summary>
    public static float time => S.time;
    public static float deltaTime => S.deltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime => S.fixedDeltaTime;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = Math.Max(0f, value);
    }
}
