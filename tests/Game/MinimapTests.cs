using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class MinimapTests
{
    [Theory]
    [InlineData(10f, 20f, 50f, 10f, 20f, false)] // inside: where it is
    [InlineData(0f, 200f, 50f, 0f, 50f, true)] // far ahead: on the rim straight up
    [InlineData(-300f, -400f, 50f, -30f, -40f, true)] // far behind-left: on the rim, same direction
    [InlineData(30f, 40f, 50f, 30f, 40f, false)] // exactly on the rim: not moved
    public void A_goal_beyond_the_map_is_held_on_the_rim_in_its_direction(float x, float y, float limit, float ex, float ey, bool onRim)
    {
        var (at, rim) = Minimap.ClampToRim(new Vector2(x, y), limit);
        Assert.Equal(onRim, rim);
        Assert.Equal(ex, at.X, 3);
        Assert.Equal(ey, at.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 10f)] // facing +Z: a point 10 m along +Z is ahead
    [InlineData(90f, 10f, 0f, 0f, 10f)] // facing +X: +X is ahead
    [InlineData(90f, 0f, -10f, 10f, 0f)] // facing +X: -Z is to the right
    [InlineData(180f, 10f, 0f, -10f, 0f)] // facing -Z: +X is to the left
    public void The_map_turns_with_the_view(float heading, float x, float z, float right, float ahead)
    {
        var v = Minimap.ToView(new Vector3(x, 0f, z), Vector3.Zero, heading);
        Assert.Equal(right, v.X, 3);
        Assert.Equal(ahead, v.Y, 3);
    }

    [Fact]
    public void The_town_picture_shows_roads_lots_water_and_buildings_where_the_town_has_them()
    {
        using var f = MechanicsFixture.StartLevel(2);
        var pic = Component.FindObjectOfType<Minimap>()!.Map!;
        var park = TownLayout.BlockCenter(1, 1);
        (Vector3 at, uint colour)[] cases =
        {
            (new(0f, 0f, 30f), TownMapPicture.Road),
            (new(-60f, 0f, -100f), TownMapPicture.Road),
            (new(park.X + 15f, 0f, park.Z + 15f), TownMapPicture.Lot),
            (TownParks.Pond, TownMapPicture.Water),
            (TownLayout.FireStation + new Vector3(0f, 0f, -6f), TownMapPicture.Building), // the hall's back wall
            (TownLayout.Hospital, TownMapPicture.Building),
            (TownLayout.AmbulanceParking.Position, TownMapPicture.Paved), // under the bay's roof, where the ambulance stands
            (new(0f, 0f, 149.5f), TownMapPicture.Outside),
        };
        foreach (var (at, colour) in cases) Assert.True(pic.At(at.X, at.Z) == colour, $"at {at}: {pic.At(at.X, at.Z):x8}, expected {colour:x8}");
    }

    private sealed class FixedRoute : IRouteSource
    {
        public List<Vector3> Points = new();
        public IReadOnlyList<Vector3> RoutePoints => Points;
        public Vector3? GoalPoint { get; set; }
    }

    /// <summary>The colour the map's view shows at a point of its square (the middle of the map pixel).</summary>
    private static uint Pixel(Minimap map, Vector2 p) => map.View!.ColourAt(new Vector2((int)p.X + 0.5f, (int)p.Y + 0.5f)) ?? 0u;

    /// <summary>Where a world point lands in the map's view as last shown.</summary>
    private static Vector2 PixelOf(Minimap map, Vector3 world) => Minimap.ToPixel(Minimap.ToView(world, map.Centre, map.Heading), map.Range);

    [Fact]
    public void In_play_the_map_draws_the_player_the_route_and_the_goal_on_the_rim_and_M_hides_it_for_good()
    {
        using var f = MechanicsFixture.StartLevel(2);
        var map = Component.FindObjectOfType<Minimap>()!;
        Assert.False(map.Showing); // not over the opening
        f.SkipOpening();
        f.Step();
        Assert.True(map.Showing);
        var centre = new Vector2(Minimap.Pixels / 2f);
        Assert.Equal(Minimap.ArrowColour, Pixel(map, centre + new Vector2(0f, -3f)));

        // the level's own route leads to the truck first: it is what the map marks
        Assert.Same(RouteGuide.instance, map.Route);
        Assert.Equal(RouteGoal.Vehicle, RouteGuide.instance!.Goal);

        // without a route's goal the objective marker's target is marked: level 2's crash is ~90 m
        // away, beyond the map on foot, so its icon sits on the rim in its direction
        map.Route = new FixedRoute();
        f.Step();
        var goal = TownLayout.CrashWest.Impact;
        var towards = PixelOf(map, goal) - centre;
        var rim = centre + Vector2.Normalize(towards) * (Minimap.Pixels / 2f - Minimap.IconRadius - 3f);
        Assert.Equal(Minimap.GoalColour, Pixel(map, rim));

        // a route ahead of the player is drawn along its points; the route's goal replaces the marker's
        var player = GameObject.FindWithTag("Player")!.transform;
        var ahead = Vector3.Normalize(new Vector3(GameObject.FindWithTag("MainCamera")!.transform.forward.X, 0f, GameObject.FindWithTag("MainCamera")!.transform.forward.Z));
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        var route = new FixedRoute { Points = { player.position, player.position + ahead * 25f }, GoalPoint = player.position + right * 20f };
        map.Route = route;
        f.Step();
        Assert.Equal(Minimap.RouteColour, Pixel(map, PixelOf(map, player.position + ahead * 18f)));
        Assert.Equal(Minimap.GoalColour, Pixel(map, PixelOf(map, route.GoalPoint.Value)));
        Assert.NotEqual(Minimap.GoalColour, Pixel(map, rim));

        // the scene's route is found again by itself
        map.Route = null;
        f.Run(2.5);
        Assert.Same(RouteGuide.instance, map.Route);

        f.Key(KeyCode.M);
        Assert.False(map.Showing);
        Assert.Equal(0, f.Store.GetInt(Minimap.PrefKey, 1));
        f.Key(KeyCode.M);
        Assert.True(map.Showing);

        f.Press("OnGamePausePannelShow");
        f.Run(1);
        Assert.False(map.Showing); // not over the pause panel
    }

    private static bool Overlap(UIRect a, UIRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Asserts that the map covers no clickable button and none of the HUD's fixed strips.</summary>
    private static void AssertMapCoversNothing(GameFixture f, string when)
    {
        var map = f.Find("MinimapView")!.GetComponent<MapView>()!.ScreenRect;
        Assert.True(map.width > 100f, $"{when}: the map is not laid out ({map})");
        var ui = f.Runtime.UI;
        foreach (var name in ui.ClickableButtons())
            Assert.False(Overlap(map, ui.FindClickableButton(name)!.ScreenRect), $"{when}: the map {map} covers the button {name}");
        foreach (var strip in new[] { "Timer", "ObjectiveBar", "LocationTag" })
            Assert.False(Overlap(map, f.Find(strip)!.GetComponent<Image>()!.ScreenRect), $"{when}: the map covers the {strip}");
    }

    [Fact]
    public void The_map_covers_no_button_nor_the_timer_objective_or_level_label_on_foot_and_driving_and_is_off_at_the_hose()
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        var map = Component.FindObjectOfType<Minimap>()!;
        AssertMapCoversNothing(f, "on foot");
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar");
        f.Run(1);
        Assert.True(map.Showing);
        AssertMapCoversNothing(f, "driving");
        f.Press("ActiveWaterHouseController");
        f.Run(1);
        Assert.False(map.Showing);
    }

    [Fact]
    public void A_map_hidden_with_M_stays_hidden_in_the_next_level()
    {
        using var f = MechanicsFixture.StartLevel(6);
        f.SkipOpening();
        f.Key(KeyCode.M);
        f.StartLevel(7);
        f.SkipOpening();
        Assert.False(Component.FindObjectOfType<Minimap>()!.Showing);
    }

    [Fact]
    public void An_arrow_on_the_rim_shows_which_way_to_turn_only_while_the_target_is_behind()
    {
        using var f = MechanicsFixture.StartLevel(3);
        f.SkipOpening();
        var arrows = Component.FindObjectOfType<BehindArrows>()!;
        var target = Handler.GameLevels[2].Box!;
        var cam = GameObject.FindWithTag("MainCamera")!.transform;
        bool Left() => arrows.Left[0].gameObject.activeSelf;
        bool Right() => arrows.Right[0].gameObject.activeSelf;

        f.Put(target, cam.position + cam.forward * 30f);
        Assert.False(arrows.AnyShown); // in front: the marker shows it
        f.Put(target, cam.position - cam.forward * 30f + cam.right * 10f);
        Assert.True(Right() && !Left());
        Assert.False(target.GetComponent<EnemyDirection>()!.WayPoint.gameObject.activeSelf);
        f.Put(target, cam.position - cam.forward * 30f - cam.right * 10f);
        Assert.True(Left() && !Right());
        // straight behind keeps the side it had, instead of flickering between the two
        f.Put(target, cam.position - cam.forward * 30f + cam.right * 0.5f);
        Assert.True(Left() && !Right());

        var player = GameObject.FindWithTag("Player")!.transform;
        f.Put(target, player.position + new Vector3(4f, 0f, 0f)); // reached: the marker is off for good, so is the arrow
        f.Put(target, cam.position - cam.forward * 30f);
        Assert.False(arrows.AnyShown);
    }
}
