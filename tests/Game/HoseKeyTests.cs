using System.Numerics;
using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class HoseKeyTests
{
    [Theory]
    // frames the key is held (1/60 s each), the stick's deflection at release
    [InlineData(3, 0.125f)]  // a tap nudges the jet
    [InlineData(12, 0.5f)]
    [InlineData(24, 1f)]     // full in 0.4 s
    [InlineData(40, 1f)]
    public void Keys_move_the_hose_stick_gradually_and_it_springs_back(int frames, float deflection)
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar");
        var input = f.Runtime.Input;
        Assert.Equal(KeyRamp.Steering, input.GetKeyRamp("Horizontal"));
        Assert.Null(input.GetKeyRamp("Vertical"));
        f.Press("ActiveWaterHouseController");
        f.Step(2);
        var nozzle = ChangePlatform.instance.waterhose.transform;
        var rest = nozzle.forward;

        input.SetKey(KeyCode.D, true);
        input.SetKey(KeyCode.W, true);
        float h = 0f, v = 0f;
        for (int i = 0; i < frames; i++) { f.Step(); h = Input.GetAxis("Horizontal"); v = Input.GetAxis("Vertical"); }
        input.SetKey(KeyCode.D, false);
        input.SetKey(KeyCode.W, false);
        Assert.Equal(deflection, h, 2);
        Assert.Equal(deflection, v, 2);
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(nozzle.forward, rest), -1f, 1f)) * MathX.Rad2Deg;
        Assert.InRange(turned, 0.2f, 60f * deflection + 1f); // its way, never further than the stick asks

        // let go: the stick is back at the centre within 0.15 s and the nozzle returns to its rest
        f.Step(10);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.True(f.RunUntil(() => Vector3.Dot(nozzle.forward, rest) > 0.9999f, 3), "the nozzle did not spring back");

        f.Press("Deactivate1stHose");
        f.Step();
        Assert.Equal(KeyRamp.Steering, input.GetKeyRamp("Horizontal"));
        Assert.Null(input.GetKeyRamp("Vertical"));
    }
}
