using Responder.Desktop.Autopilot;
using Responder.Game;
using Responder.Tests.Game;

namespace Responder.Tests.Playthrough;

/// <summary>
/// Every level won by a driver that knows no town and sees only the state report, a reaction delay
/// late: the route and the goals alone must be enough to win with a third of the time left.
/// </summary>
[Collection("Engine")]
public sealed class RouteFollowerPlaythroughs
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void The_route_alone_wins_the_level(int level)
    {
        var (truck, ambulance) = Playbook.VehiclesFor(level);
        using var f = MechanicsFixture.StartLevel(level, truck, ambulance);
        var driver = new RouteFollower(f.Runtime);
        float total = GamePlayHandler.instance.GameLevels[level - 1].Time;
        double end = f.Runtime.Clock.Now + total + 30;
        while (!UIManager.Instance.LevelCompletePannel.activeSelf && f.Runtime.Clock.Now < end)
        {
            driver.Act();
            f.Step(1);
        }
        driver.Release();
        Assert.True(UIManager.Instance.LevelCompletePannel.activeSelf, $"level {level} not won; pressed {string.Join(", ", driver.Pressed)}");
        float left = GamePlayHandler.instance.Timer.GetComponent<TimerScript>().timeLeft;
        Assert.True(left >= total / 3f, $"only {left} of {total} s left");
    }
}
