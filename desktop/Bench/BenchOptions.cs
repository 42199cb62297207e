namespace Responder.Desktop.Bench;

/// <summary>What one <c>responder bench</c> run measures, and how long.</summary>
public sealed class BenchOptions
{
    public int[] Levels = { 3, 9 };
    /// <summary>Measured logic frames per level, after <see cref="WarmupFrames"/>.</summary>
    public int LogicFrames = 3000;
    public int WarmupFrames = 300;
    /// <summary>Wall time of the throw-away play before the logic case measures, so the runtime's optimised code is in place as it would be seconds into a real game.</summary>
    public double WarmupSeconds = 2.0;
    /// <summary>Measured drawn frames per level (and as many for the baseline).</summary>
    public int RenderFrames = 600;
    public int Width = 1280, Height = 720;
    /// <summary>How long the idle case leaves the main menu open.</summary>
    public double IdleSeconds = 10;
    public bool JsonOnly;
    /// <summary>Where the render case writes its two pictures per level; null for none.</summary>
    public string? ScreenshotDirectory;
    /// <summary>Measured frames to keep as pictures instead of the one halfway (indices from 0); empty for that one.</summary>
    public int[] ScreenshotFrames = System.Array.Empty<int>();
    /// <summary>Where the render case writes one line per measured frame of each scene (see <see cref="FrameTrace"/>); null for none.</summary>
    public string? FrameTraceDirectory;
    /// <summary>Frames of a level's play drawn, unmeasured, before the render case's warm-up begins.</summary>
    public int RenderStartFrame;
    public bool Logic = true, Render = true, Build = true, Playthrough = true, Sweep = true, Idle = true, Route = true, Handling = true;

    /// <summary>A short run that proves every case still works; its figures mean little.</summary>
    public void MakeQuick()
    {
        LogicFrames = 300;
        WarmupFrames = 30;
        WarmupSeconds = 0;
        RenderFrames = 60;
        IdleSeconds = 2;
    }
}
