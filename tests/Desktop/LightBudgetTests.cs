using System.Numerics;
using Responder.Desktop.Rendering;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Tests.Desktop;

/// <summary>
/// The town's daylight worked through the renderer's own light sum: sunlit level ground must stay
/// short of white (pale paving used to burn out), and walls turned from the sun must stay readable.
/// </summary>
[Collection("Engine")]
public sealed class LightBudgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private static Vector3 Light(Vector3 normal) =>
        LitShader.FaceLight(normal, RenderSettings.sunDirection, Rgb(RenderSettings.sunColor), Rgb(RenderSettings.ambientLight));

    public static TheoryData<string> Ground => new() { "Yard", "Paving", "Sidewalk", "Concrete", "Grass", "Asphalt" };

    [Theory]
    [MemberData(nameof(Ground))]
    public void Sunlit_ground_of_the_town_stays_short_of_white(string name)
    {
        TownBuilder.ApplyLook();
        var colour = Rgb((Color)typeof(TownPalette).GetField(name)!.GetValue(null)!);
        var seen = colour * Light(Vector3.UnitY);
        float brightest = MathF.Max(seen.X, MathF.Max(seen.Y, seen.Z));
        Assert.True(brightest <= 0.9f, $"{name} shows at {seen} in full sun: it washes out");
    }

    [Fact]
    public void Walls_turned_from_the_sun_stay_readable_and_level_ground_is_lit_about_fully()
    {
        TownBuilder.ApplyLook();
        var sunward = -RenderSettings.sunDirection;
        var away = Vector3.Normalize(new Vector3(-sunward.X, 0f, -sunward.Z));
        var shaded = Light(away);
        var top = Light(Vector3.UnitY);
        Assert.True(MathF.Min(shaded.X, MathF.Min(shaded.Y, shaded.Z)) >= 0.35f, $"a wall in shade gets {shaded}: too dark to read");
        Assert.InRange(top.Y, 0.9f, 1.1f);
    }
}
