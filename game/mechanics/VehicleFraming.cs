using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Where the chase camera stands for one vehicle: behind and above its camera target, looking a
/// little ahead of it, so the vehicle sits low in the picture and the road ahead fills the rest.
/// </summary>
public readonly record struct VehicleFraming(float Distance, float Height, float LookHeight, float LookAhead)
{
    public void ApplyTo(ChaseCamera chase)
    {
        chase.distance = Distance;
        chase.height = Height;
        chase.lookHeight = LookHeight;
        chase.lookAhead = LookAhead;
    }
}
