#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>The hose of fire truck model 1.</summary>
public class WaterHose2Controller : HoseController
{
    /// <summary>The water spray (tag "Water"); active means water is flowing.</summary>
    public GameObject WaterPartical2;
    /// <summary>The drivable fire truck that owns this hose.</summary>
    public GameObject PlayerCar2;
    /// <summary>The nozzle that is turned.</summary>
    public GameObject waterhose2;

    protected override GameObject Spray => WaterPartical2;
    protected override GameObject Truck => PlayerCar2;
    protected override GameObject Nozzle => waterhose2;

    /// <summary>Leaves hose mode and drives again.</summary>
    public void Deactivate2ndHous() => LeaveHose();
}
