#nullable enable
using Responder.Desktop.Autopilot;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;

namespace Responder.Desktop.Bench;

/// <summary>
/// Every level played by the <see cref="RouteFollower"/>, which sees only the state report: the time
/// left at the win, the route's length against the straight line at the level's start, and the share
/// of the route points shown that lie on roads or paths.
/// </summary>
public static class RouteFollowerCase
{
    public static BenchResult Run(TextWriter? err = null)
    {
        var result = new BenchResult("route");
        int won = 0, withThird = 0;
        double onRoad = 0, points = 0;
        var roads = TownRoads.Build();
        for (int level = 1; level <= Playbook.Levels; level++)
        {
            using var game = BenchGame.InLevel(level);
            var rt = game.Runtime;
            var driver = new RouteFollower(rt);
            float total = GamePlayHandler.instance.GameLevels[level - 1].Time;
            double ratio = 0, straight = 0;
            int levelOn = 0, levelPoints = 0, frame = 0;
            bool measured = false, measuredCall = false, complete = false;
            double callRatio = 0, callStraight = 0;
            double end = game.Host.Clock.Now + total + 60;
            while (game.Host.Clock.Now < end)
            {
                driver.Act();
                game.Host.Step();
                var guide = RouteGuide.instance;
                // The way to the first goal, and to the first one reached by driving (the call itself).
                if (guide != null && guide.Shown && guide.GoalPoint is { } goal && StateSnapshot.Take(rt).Pos is { } at)
                {
                    if (!measured) { measured = true; (ratio, straight) = Measure(guide, goal, at); }
                    if (!measuredCall && guide.Goal != RouteGoal.Vehicle) { measuredCall = true; (callRatio, callStraight) = Measure(guide, goal, at); }
                }
                if (guide != null && frame++ % 10 == 0)
                    foreach (var p in guide.Ahead) { levelPoints++; if (TownRoads.OnRoadOrPath(roads, p)) levelOn++; }
                if (UIManager.Instance.LevelCompletePannel.activeSelf) { complete = true; break; }
                if (UIManager.Instance.LevelFailedPannel.activeSelf || UIManager.Instance.WatchVideoPannel.activeSelf) break;
            }
            driver.Release();
            var timer = GamePlayHandler.instance.Timer.GetComponent<TimerScript>();
            float left = complete ? timer.timeLeft : 0f;
            if (complete) won++;
            if (complete && left >= total / 3f) withThird++;
            if (!complete) err?.WriteLine($"route follower: level {level} not won ({string.Join(" ", driver.Pressed)})");
            onRoad += levelOn; points += levelPoints;
            result.Add($"level{level}_left_s", left).Add($"level{level}_of_s", total)
                .Add($"level{level}_route_vs_straight", ratio).Add($"level{level}_straight_m", straight)
                .Add($"level{level}_call_route_vs_straight", callRatio).Add($"level{level}_call_straight_m", callStraight)
                .Add($"level{level}_on_roads", levelPoints > 0 ? (double)levelOn / levelPoints : 1.0);
        }
        return result.Add("won", won).Add("won_with_a_third_left", withThird).Add("on_roads", points > 0 ? onRoad / points : 1.0);
    }

    /// <summary>The path's length over the straight line from the player to the goal.</summary>
    private static (double ratio, double straight) Measure(RouteGuide guide, System.Numerics.Vector3 goal, System.Numerics.Vector3 at)
    {
        double straight = new System.Numerics.Vector2(goal.X - at.X, goal.Z - at.Z).Length();
        double length = 0;
        for (int i = 1; i < guide.Path.Count; i++) length += System.Numerics.Vector3.Distance(guide.Path[i - 1], guide.Path[i]);
        return (straight > 0.01 ? length / straight : 1, straight);
    }
}
