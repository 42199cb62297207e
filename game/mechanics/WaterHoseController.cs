#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>The hose of fire truck model 0.</summary>
public class WaterHoseController : HoseController
{
    /// <summary>The water spray (tag "Water"); active means water is flowing.</summary>
    public GameObject WaterPartical;
    /// <summary>The drivable fire truck that owns this hose.</summary>
    public GameObject PlayerCar;
    /// <summary>The nozzle that is turned.</summary>
    public GameObject waterhose;

    protected override GameObject Spray => WaterPartical;
    protected override GameObject Truck => PlayerCar;
    protected override GameObject Nozzle => waterhose;

    /// <summary>Leaves hose mode and drives again.</summary>
    public void Deactivate1stHose() => LeaveHose();
}
