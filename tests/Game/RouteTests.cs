/*
 * Checks route finding at two levels. RoadGraphTests searches a six-point graph small enough to
 * work out each length by hand, with no engine running. RouteGuideTests starts real levels and
 * checks what RouteGuide makes of such paths: which goal it picks, when it plans again and when
 * its line is hidden. There the steps follow play order: skip the opening, board the vehicle,
 * step, then read the guide.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;

namespace Responder.Tests.Game;

/// <summary>Shortest paths on a small hand-made graph, and the route the level draws from them.</summary>
public sealed class RoadGraphTests
{
    //  (0,20) ------ (20,20)
    //    |              |
    //  (0,0) ------- (20,0) ------- (40,0)
    //                                  : foot link to (40,10)
    private static RoadGraph Square()
    {
        // The lines meet where they name the same point, so (0,0) and (20,0) join the bottom road
        // to the loop, and (40,0) joins the foot link to the road.
        var g = new RoadGraph();
        g.Line(EdgeKind.Road, P(0, 0), P(20, 0), P(40, 0));
        g.Line(EdgeKind.Road, P(0, 0), P(0, 20), P(20, 20), P(20, 0));
        g.Line(EdgeKind.Foot, P(40, 0), P(40, 10));
        return g;
    }

    private static Vector3 P(float x, float z) => new(x, 0f, z);

    private static float Length(IReadOnlyList<Vector3> path)
    {
        float l = 0f;
        for (int i = 1; i < path.Count; i++) l += Vector3.Distance(path[i - 1], path[i]);
        return l;
    }

    // A parked car standing on the top road.
    private static readonly Vector3 Prop = P(10, 20);

    /// <summary>
    /// Lengths are summed by hand. From (0,15) to (20,15) over the top is 5 + 20 + 5 = 30; with the
    /// top road closed it is 15 + 20 + 15 = 50 along the bottom.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, float, Vector3[]> Cases => new()
    {
        // name, from, to, prop on the top road, length, points the path must pass (in order)
        { "along one road", P(2, 0), P(18, 0), false, 16f, new[] { P(2, 0), P(18, 0) } },
        { "round a corner", P(0, 10), P(10, 20), false, 20f, new[] { P(0, 20) } },
        { "the short way over the top", P(0, 15), P(20, 15), false, 30f, new[] { P(0, 20), P(20, 20) } },
        { "round a prop on the top road", P(0, 15), P(20, 15), true, 50f, new[] { P(0, 0), P(20, 0) } },
        { "a goal off the road joins at its nearest point", P(0, 0), P(30, -6), false, 36f, new[] { P(30, 0), P(30, -6) } },
        { "a goal at the end of a foot link", P(0, 0), P(40, 10), false, 50f, new[] { P(40, 0), P(40, 10) } },
        { "a start beside the road", P(-5, 10), P(0, 20), false, 15f, new[] { P(-5, 10), P(0, 10), P(0, 20) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_path_is_the_shortest_open_way_through_the_given_points(string name, Vector3 from, Vector3 to, bool prop, float length, Vector3[] through)
    {
        var g = Square();
        // Exactly one edge may close: the prop lies on the top road, and the nearest side roads
        // are 10 m away, far outside the 1.5 m limit.
        if (prop) Assert.Equal(1, g.BlockWhere((a, b) => RoadGraph.DistanceToSegment(Prop, a, b, out _) < 1.5f));
        var path = g.Path(from, to);
        Assert.NotNull(path);
        Assert.True(MathF.Abs(Length(path!) - length) < 0.01f, $"{name}: {Length(path!)} m through {string.Join(" ", path!)}");
        // This index only moves forward through the path, so the points must turn up in the given
        // order; other points may lie between them.
        int at = 0;
        foreach (var p in through)
        {
            while (at < path!.Count && Vector3.Distance(path[at], p) > 0.01f) at++;
            Assert.True(at < path.Count, $"{name}: {p} is not on {string.Join(" ", path)} in order");
        }
        Assert.Equal(to, path![^1]);
    }

    [Fact]
    public void Searching_again_into_one_list_gives_each_time_what_a_fresh_graph_gives()
    {
        // the guide plans again and again on one graph into one list: nothing of a search may leak into the next
        var g = Square();
        // The list starts with a stray point, which the first search has to clear away.
        var into = new List<Vector3> { P(99, 99) };
        for (int round = 0; round < 2; round++)
            foreach (var row in Cases)
            {
                var (name, from, to, prop) = ((string)row[0], (Vector3)row[1], (Vector3)row[2], (bool)row[3]);
                // Prop rows are left out because a blocked edge would stay closed on this shared
                // graph for the rows after it.
                if (prop) continue;
                Assert.True(g.Path(from, to, into), name);
                Assert.Equal(Square().Path(from, to), into);
            }
        // Both ends must have X of at least 20 and Z of 0, so only the road from (20,0) to (40,0)
        // closes and the foot link is cut off from the loop.
        g.BlockWhere((a, b) => a.X >= 20f && b.X >= 20f && a.Z == 0f && b.Z == 0f);
        Assert.False(g.Path(P(0, 0), P(40, 10), into));
        Assert.Empty(into);
        // After a failed search the same list and graph must still serve a goal inside the loop. A
        // fresh, unblocked graph is a fair comparison, as this path does not use the closed road.
        Assert.True(g.Path(P(0, 10), P(10, 20), into));
        Assert.Equal(Square().Path(P(0, 10), P(10, 20)), into);
    }

    [Fact]
    public void A_goal_cut_off_by_closed_edges_has_no_path_and_a_point_on_a_road_splits_it()
    {
        var g = Square();
        int nodes = g.Nodes.Count, edges = g.Edges.Count;
        // The point (30,0) splits the road from (20,0) to (40,0) in two: one node more, and two
        // edges in place of one. The block below must then close both halves.
        g.Node(P(30, 0));
        Assert.Equal((nodes + 1, edges + 1), (g.Nodes.Count, g.Edges.Count));
        g.BlockWhere((a, b) => a.X >= 20f && b.X >= 20f && a.Z == 0f && b.Z == 0f);
        Assert.Null(g.Path(P(0, 0), P(40, 10)));
    }
}

[Collection("Engine")]
public sealed class RouteGuideTests
{
    private static RouteGuide Guide => RouteGuide.instance!;

    /// <summary>
    /// Needs a level played with the fire truck, past its opening. The player is put 3 m beside the
    /// parked truck before the boarding button is pressed.
    /// </summary>
    private static void BoardTheTruck(GameFixture f)
    {
        var h = GamePlayHandler.instance;
        f.Put(h.Player[1], h.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar");
    }

    [Fact]
    public void On_foot_the_route_leads_to_the_vehicle_first_and_the_vehicle_carries_a_marker()
    {
        using var f = MechanicsFixture.StartLevel(6);
        f.SkipOpening();
        f.Step(2);
        var ambulance = ChangePlatform.instance.DummyAmbulanceTruck;
        Assert.Equal(RouteGoal.Vehicle, Guide.Goal);
        // The route lies on the ground, so the vehicle's height is dropped before comparing.
        Assert.True(Vector3.Distance(Guide.Path[^1], ambulance.transform.position with { Y = 0f }) < 0.01f);
        Assert.True(Guide.Shown);
        var marker = Guide.vehicleMarker!;
        Assert.True(marker.activeInHierarchy);
        Assert.True(new Vector2(marker.transform.position.X - ambulance.transform.position.X, marker.transform.position.Z - ambulance.transform.position.Z).Length() < 0.01f);

        var h = GamePlayHandler.instance;
        f.Put(h.Player[2], ambulance.transform.position + new Vector3(3f, 0f, 0f));
        f.Press("HospitalPlayerToCar");
        f.Step(2);
        Assert.Equal(RouteGoal.Patient, Guide.Goal);
        Assert.False(marker.activeInHierarchy);
        Assert.True(Vector3.Distance(Guide.Path[^1], TownLayout.ParkPatient.Patient.Position with { Y = 0f }) < 0.6f);
        // Out of the bay by its own link, then along the roads only.
        var roads = TownRoads.Build();
        foreach (var p in Guide.Path) Assert.True(TownRoads.OnRoadOrPath(roads, p), $"{p} is off the roads");
    }

    [Fact]
    public void Straying_more_than_8_m_finds_the_path_again_from_where_the_player_is()
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        BoardTheTruck(f);
        f.Step(2);
        var truck = ChangePlatform.instance.PlayerFireFighterCar;
        int plans = Guide.Plans;
        Assert.Equal(RouteGoal.Fire, Guide.Goal);

        // A few metres beside the path: the same path.
        var on = Guide.Path[1];
        // Path[1] lies on the route, so the truck is at most 4 m off it, inside the 8 m allowed,
        // and the plan count must not move.
        f.Put(truck, on + new Vector3(4f, 0f, 0f));
        Assert.Equal(plans, Guide.Plans);

        // Out across the town: a new path from there.
        var away = new Vector3(-90f, 0f, -60f);
        f.Put(truck, away);
        // No Step follows the Put, so the new plan is expected as soon as it returns, and exactly
        // one plan, not several.
        Assert.Equal(plans + 1, Guide.Plans);
        Assert.True(Vector3.Distance(Guide.Path[0], away) < 0.5f);
        Assert.True(RoadGraph.DistanceToPolyline(truck.transform.position, Guide.Path) < 1f);
        Assert.NotEmpty(Guide.Ahead);
    }

    [Fact]
    public void Hose_mode_and_the_pause_panel_take_the_line_off_the_road()
    {
        using var f = MechanicsFixture.StartLevel(3);
        f.SkipOpening();
        BoardTheTruck(f);
        f.Step(2);
        Assert.True(Guide.Shown);
        // Seeing a chevron here gives meaning to the later checks that none is active.
        Assert.Contains(Guide.chevrons, c => c.activeInHierarchy);
        f.Press("ActiveWaterHouseController");
        f.Step(2);
        Assert.False(Guide.Shown);
        Assert.DoesNotContain(Guide.chevrons, c => c.activeInHierarchy);
        // Hose mode hides the line but keeps the goal, so the route can show again once the hose
        // is put away.
        Assert.Equal(RouteGoal.Fire, Guide.Goal);
        f.Press("Deactivate1stHose");
        f.Step(2);
        Assert.True(Guide.Shown);
        f.Press("OnGamePausePannelShow");
        f.Run(1);
        Assert.DoesNotContain(Guide.chevrons, c => c.activeInHierarchy);
    }
}
