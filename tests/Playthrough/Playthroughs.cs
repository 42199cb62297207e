using Xunit.Abstractions;
using Responder.Desktop.Autopilot;
using Responder.Game;
using Responder.Game.Content;
using Responder.Tests.Game;

namespace Responder.Tests.Playthrough;

/// <summary>Opens a level as the player would pick it and lets the scripted player win it, narrating to the test output.</summary>
internal static class Playthroughs
{
    /// <summary>
    /// Wins the level, and watches the route all the way: the goals it leads to, in order, must be the
    /// level's sequence, and every point it shows must lie on a road or a path.
    /// </summary>
    public static LevelRun Win(int level, ITestOutputHelper output)
    {
        var (truck, ambulance) = Playbook.VehiclesFor(level);
        using var f = MechanicsFixture.StartLevel(level, truck, ambulance);
        var goals = new List<RouteGoal>();
        var roads = TownRoads.Build();
        var offRoad = new List<string>();
        int frame = 0;
        var watch = new CameraWatch();
        var p = new ScriptedPlayer(f.Host, output.WriteLine, () =>
        {
            f.Host.Step();
            watch.Check(f.Runtime);
            var guide = RouteGuide.instance;
            if (guide?.Goal is RouteGoal g && (goals.Count == 0 || goals[^1] != g)) goals.Add(g);
            if (guide != null && frame++ % 15 == 0)
                foreach (var q in guide.Ahead)
                    if (!TownRoads.OnRoadOrPath(roads, q) && offRoad.Count < 5) offRoad.Add($"({q.X:0.0}, {q.Z:0.0}) leading to {guide.Goal}");
        });
        var run = Playbook.Play(p, level);
        Assert.True(run.Completed, $"level {level} did not end on the level-complete panel");
        Assert.True(run.TimeLeft >= run.TotalTime / 3f, $"only {run.TimeLeft} of {run.TotalTime} s left");
        Assert.Equal(RouteGoals.Sequence(level), goals);
        Assert.True(offRoad.Count == 0, "route points off the roads and paths: " + string.Join(", ", offRoad));
        Assert.True(watch.Frames > 0);
        Assert.True(watch.Faults.Count == 0, $"level {level}: the camera stood inside things ({watch.Frames} frames watched):\n" + string.Join("\n", watch.Faults));
        return run;
    }
}
