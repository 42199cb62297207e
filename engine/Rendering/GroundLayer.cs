#nullable enable
using System.Runtime.CompilerServices;

namespace Responder.Engine;

/// <summary>
/// What one running engine lays flat on the ground for the renderer: contact shadows, the sun's shadows
/// of buildings, the glow of light bars and skid marks. Components add themselves while they are live, so the renderer
/// walks short lists instead of every object.
/// </summary>
public sealed class GroundLayer
{
    private static readonly ConditionalWeakTable<Runtime, GroundLayer> Layers = new();

    public static GroundLayer Of(Runtime runtime) => Layers.GetValue(runtime, static _ => new GroundLayer());

    internal readonly List<ContactShadow> _shadows = new();
    internal readonly List<ShadowSpots> _spots = new();
    internal readonly List<GroundGlow> _glows = new(16); // light bars switch on mid-level
    internal readonly List<SkidMarks> _skids = new();
    internal readonly List<SunShadowCasters> _casters = new();

    public IReadOnlyList<ContactShadow> Shadows => _shadows;
    public IReadOnlyList<ShadowSpots> Spots => _spots;
    public IReadOnlyList<GroundGlow> Glows => _glows;
    public IReadOnlyList<SkidMarks> Skids => _skids;
    public IReadOnlyList<SunShadowCasters> Casters => _casters;

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
