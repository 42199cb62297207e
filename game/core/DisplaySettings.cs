using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The window's frame cap and render scale as the settings panel stores them; the window host reads
/// them every frame (so a change applies at once), and its command line's own values win over them.
/// </summary>
public static class DisplaySettings
{
    public const string FrameCapKey = "frame_cap", RenderScaleKey = "render_scale";

    /// <summary>The caps the panel steps through, in frames a second; 0 is no cap (the display's vsync alone).</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };
    /// <summary>
    /// Without a stored choice: the display's refresh rate, which the window reads; this when it
    /// cannot be known (under a virtual display vsync holds nothing back, so the cap is what keeps
    /// an idle menu from drawing on every core).
    /// </summary>
    public const int DefaultFrameCap = 60;

    /// <summary>The render scales the panel steps through: 0 is automatic (about 1280×720 worth of pixels at most), else the share of the window's width and height.</summary>
    public static readonly float[] RenderScales = { 0f, 0.5f, 0.75f, 1f };
    public const float DefaultRenderScale = 0f;
    /// <summary>Pixels the automatic render scale allows the 3D view.</summary>
    public const float AutoPixelBudget = 1280f * 720f;

    /// <summary>The stored cap, or the default when none (or one the panel does not offer) is stored.</summary>
    public static int FrameCap(KeyValueStore store)
    {
        int v = store.GetInt(FrameCapKey, DefaultFrameCap);
        return Array.IndexOf(FrameCaps, v) >= 0 ? v : DefaultFrameCap;
    }

    public static float RenderScale(KeyValueStore store)
    {
        float v = store.GetFloat(RenderScaleKey, DefaultRenderScale);
        return Array.IndexOf(RenderScales, v) >= 0 ? v : DefaultRenderScale;
    }

    /// <summary>The next value after <paramref name="current"/> in <paramref name="values"/>, wrapping; the first for a value not in the list.</summary>
    public static T Next<T>(T[] values, T current)
    {
        int i = Array.IndexOf(values, current);
        return values[(i + 1) % values.Length];
    }

    public static string FrameCapLabel(int cap) => cap <= 0 ? "FPS: NO CAP" : $"FPS: {cap}";
    public static string RenderScaleLabel(float scale) => scale <= 0f ? "SCALE: AUTO" : $"SCALE: {MathF.Round(scale * 100f)}%";

    /// <summary>
    /// The size the 3D view is drawn at for a window of <paramref name="width"/> × <paramref name="height"/>:
    /// the window times the scale, or for the automatic scale the window shrunk evenly to at most
    /// <see cref="AutoPixelBudget"/> pixels (never enlarged).
    /// </summary>
    public static (int width, int height) SceneSize(int width, int height, float scale)
    {
        float s = scale > 0f ? MathF.Min(scale, 1f) : MathF.Min(1f, MathF.Sqrt(AutoPixelBudget / MathF.Max(1f, (float)width * height)));
        return (Math.Max(1, (int)MathF.Round(width * s)), Math.Max(1, (int)MathF.Round(height * s)));
    }
}
