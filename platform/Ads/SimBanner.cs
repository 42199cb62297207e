using Responder.Engine;

namespace Responder.Platform;

/// <summary>A banner of a simulated network as the host draws it: size in reference pixels, corner, visibility.</summary>
public sealed class SimBanner
{
    internal SimBanner(string network, AdKind kind, int width, int height, ScreenCorner corner)
    {
        Network = network; Kind = kind; Width = width; Height = height; Corner = corner;
    }

    public string Network { get; }
    /// <summary><see cref="AdKind.Banner"/> or <see cref="AdKind.BigBanner"/>.</summary>
    public AdKind Kind { get; }
    public int Width { get; }
    public int Height { get; }
    public ScreenCorner Corner { get; internal set; }
    public bool Visible { get; internal set; }
}
