/*
 * Builds the real town in a small scene of its own and questions it through its renderers, its
 * colliders and the physics world. Both test classes register a Build iterator as a scene and load
 * it, which fills _town, then step the physics so that queries find the colliders. Solidity is
 * asked with circles of a walker's or a vehicle's size, and Flood joins many such circles into a
 * search for what can be reached. Tests that open doors or remove planks change only their own
 * town, since xUnit creates a new instance for every test case.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Tests.Game;

/// <summary>
/// The town as built for the gameplay scene: its size on screen, what is static and solid, and
/// whether every place a level uses can be reached by vehicle and on foot.
/// </summary>
[Collection("Engine")]
public sealed class TownTests : IDisposable
{
    private const string Scene = "TownOnly";
    private readonly GameFixture _fx = new();
    /// <summary>
    /// Null until the scene load in the constructor has run Build; tests may then use it freely.
    /// </summary>
    private Town _town = null!;

    public TownTests()
    {
        _fx.Register(Scene, Build);
        _fx.Load(Scene);
        _fx.Step(3); // the physics steps index the colliders
    }

    /// <summary>
    /// The scene's build routine: it passes on the builder's progress values, and the town is
    /// complete only once the sequence has been run to its end.
    /// </summary>
    private IEnumerable<float> Build()
    {
        _town = new Town();
        foreach (var p in TownBuilder.BuildSteps(new GameObject("World").transform, _town)) yield return p;
    }

    public void Dispose() => _fx.Dispose();

    private PhysicsWorld Physics => _fx.Runtime.Physics;

    /// <summary>
    /// Includes renderers on inactive objects, so hidden parts count towards the triangle budget
    /// and the static check too.
    /// </summary>
    private IEnumerable<MeshRenderer> Renderers() => _town.Root.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    [Fact]
    public void TownStaysWithinItsTriangleBudgetAndSharedMaterials()
    {
        int triangles = Renderers().Sum(r => r.mesh!.TriangleCount);
        // the renderer draws the town as merged batches; this keeps it smooth on a software rasteriser
        Assert.InRange(triangles, 1, 110_000);
        // Merged batches depend on few materials, so a renderer with one from outside
        // TownPalette.All fails even if it looks the same.
        var materials = Renderers().Select(r => r.material).Distinct().ToList();
        Assert.All(materials, m => Assert.Contains(m, TownPalette.All));
    }

    [Fact]
    public void SceneryIsStaticAndOnlyTheMovingPartsAreNot()
    {
        // The full list of things allowed to move. A new moving part of the town has to be added
        // here, or the loop below reports it as scenery that is not static.
        var moving = new HashSet<GameObject>(_town.Shutters.Select(s => s.Door))
            { _town.RescueDoorLeft, _town.RescueDoorRight, _town.Wood, _town.Outfit };
        foreach (var s in _town.Spinners) moving.Add(s);
        foreach (var r in Renderers())
        {
            bool underMoving = false;
            // Walks up to the root, because a mesh may be a child of the moving object: a renderer
            // below a shutter door counts as moving although only the door is in the set.
            for (var t = r.transform; t != null; t = t.parent) underMoving |= moving.Contains(t.gameObject);
            // On two booleans, != means exactly one is true: moving and not static, or static and
            // not moving. Both other pairs fail, so the check works in both directions.
            Assert.True(underMoving != r.gameObject.isStatic, $"{r.gameObject.name}: static {r.gameObject.isStatic}, moving part {underMoving}");
        }
    }

    // What a street thing is drawn as from a distance (over the ground): in full, as its coarse
    // stand-in, as cards turned to the camera (trees), or not at all; each switch exactly at its distance.
    [Theory]
    [InlineData("SmallTree", 0f, "near")]
    [InlineData("SmallTree", TownProps.TreeFar - 0.01f, "near")]
    [InlineData("SmallTree", TownProps.TreeFar, "far")]
    [InlineData("SmallTree", TownProps.TreeCards - 0.01f, "far")]
    [InlineData("SmallTree", TownProps.TreeCards, "cards")]
    [InlineData("SmallTree", TownProps.StreetHidden - 0.01f, "cards")]
    [InlineData("SmallTree", TownProps.StreetHidden, "none")]
    [InlineData("EdgeTrees", TownProps.TreeFar - 0.01f, "near")]
    [InlineData("EdgeTrees", TownProps.TreeCards, "cards")]
    [InlineData("EdgeTrees", TownProps.StreetHidden, "none")]
    [InlineData("LampPost", TownProps.LampFar - 0.01f, "near")]
    [InlineData("LampPost", TownProps.LampFar, "far")]
    [InlineData("LampPost", TownProps.SmallHidden, "none")]
    [InlineData("Hedge", TownProps.HedgeFar, "far")]
    [InlineData("Hedge", TownProps.StreetHidden - 0.01f, "far")]
    [InlineData("Hedge", TownProps.StreetHidden, "none")]
    [InlineData("Bin", TownProps.SmallFar, "far")]
    [InlineData("Bin", TownProps.SmallHidden - 0.01f, "far")]
    [InlineData("Bin", TownProps.SmallHidden, "none")]
    public void A_street_thing_is_drawn_in_full_coarse_as_cards_or_not_at_all_by_its_distance(string kind, float distance, string expected)
    {
        // Anchored only at the end, so a numbered name with a street prefix, such as
        // Street03SmallTree9, matches SmallTree.
        var pattern = new System.Text.RegularExpressions.Regex(kind + @"\d*$");
        var r = Renderers().First(r => pattern.IsMatch(r.gameObject.name) && r.material == TownPalette.Painted && r.mesh!.detail != null);
        var mesh = r.mesh!;
        var detail = mesh.detail!;
        // a model of many things: one of its trees (a piece with cards)
        int piece = Enumerable.Range(0, detail.Count).First(p => detail.Near(p).count > 0 && (kind != "EdgeTrees" || detail.Range(mesh, p, MeshDetail.DistantLevel).count > 0));
        // The level comes from the distance alone. Hidden has nothing to draw, so Range is asked
        // only for the other levels.
        int level = detail.LevelAt(piece, distance);
        var (drawn, start, count) = level == MeshDetail.Hidden ? (null, 0, 0) : detail.Range(mesh, piece, level);
        // Tells the levels apart by which mesh Range handed back, not by the level number, so a
        // level that points at the wrong mesh is caught. An empty range counts as not drawn.
        string actual = drawn == null || count == 0 ? "none" : drawn == mesh ? "near" : drawn == detail.Far ? "far" : drawn == detail.Distant ? "cards" : "?";
        Assert.Equal(expected, actual);
        int near = detail.Near(piece).count;
        if (actual == "far") Assert.True(count < near, $"the stand-in has {count} triangles, the thing itself {near}");
        if (actual == "cards")
        {
            // The cards may have at most a quarter of the full triangles: a tree of 200 may use up
            // to 50.
            Assert.True(count * 4 <= near, $"the cards have {count} triangles, the tree itself {near}");
            // The range is given in triangles and the index list holds three entries for each, so
            // start 10 and count 4 read entries 30 to 41. Every corner must carry the card mark in
            // its uv, as an unmarked one would not turn to the camera with the rest.
            for (int t = start * 3; t < (start + count) * 3; t++) Assert.True(MeshDetail.CardVertex(drawn!.uv[drawn.triangles[t]]));
        }
    }

    [Fact]
    public void EveryBuildingBlocksAVehicle()
    {
        Assert.True(_town.Buildings.Count > 40, $"only {_town.Buildings.Count} buildings");
        foreach (var b in _town.Buildings)
        {
            // Triggers are skipped because they stop nothing; a building with only trigger boxes
            // must fail.
            var col = b.GetComponentsInChildren<BoxCollider>().FirstOrDefault(c => !c.isTrigger);
            Assert.True(col != null, b.name + " has no solid collider");
            var (min, max) = col.WorldBounds;
            var mid = (min + max) * 0.5f;
            // The middle of the collider's bounds is taken at ground level, so a box that begins
            // above a 3 m vehicle would not pass as blocking.
            Assert.True(Physics.CheckCircle(new Vector3(mid.X, 0f, mid.Z), 1.2f, height: 3f), b.name + " lets a vehicle through");
        }
    }

    /// <summary>
    /// The same spot is asked twice with different heights: at 3.2 m the circle reaches the crown
    /// and must hit, at 1.8 m it stays under the leaves and must not.
    /// </summary>
    [Fact]
    public void TreeCrownsStopAVehicleBrushingPastThemButNotAWalkerUnderThem()
    {
        var crowns = _town.Root.gameObject.GetComponentsInChildren<ViewObstacles>(includeInactive: true);
        int checkedTrees = 0;
        foreach (var o in crowns)
            foreach (var sp in o.spheres)
            {
                // The spheres are stored in the object's local space, so they need its transform
                // before they can be compared with the world. One object may hold many crowns, as
                // a row of trees does.
                var c = o.transform.TransformPoint(new Vector3(sp.X, sp.Y, sp.Z));
                // beside the trunk, clear of it, under the leaves as drawn
                var beside = new Vector3(c.X + 0.9f, 0f, c.Z);
                Assert.True(Physics.CheckCircle(beside, 0.3f, height: 3.2f), $"a vehicle drives into the crown of {o.name} at ({c.X:0.0}, {c.Z:0.0})");
                checkedTrees++;
            }
        // Guards against an empty pass: with no crowns found, the loops above would check nothing
        // and succeed.
        Assert.True(checkedTrees > 200, $"only {checkedTrees} crowns");
        // a garden tree by the street the play-tester's ambulance drove into: walkers still pass under it
        var tree = crowns.Single(o => o.name == "Street03SmallTree9");
        var under = tree.transform.position + new Vector3(0.9f, 0f, 0f);
        Assert.True(Physics.CheckCircle(under, 0.3f, height: 3.2f));
        Assert.False(Physics.CheckCircle(under, 0.3f, height: 1.8f), "a walker under the crown is blocked");
    }

    [Fact]
    public void TheBenchBeforeTheLockersIsSolidAndTheChangingSpotIsClearOfIt()
    {
        var spot = TownLayout.LockerSpot.Position;
        // Takes X and height from the changing spot and only Z from the bench, so this point lies
        // on the bench straight along Z from where the player changes.
        Assert.True(Physics.CheckCircle(new Vector3(spot.X, spot.Y, -98.65f), 0.3f, height: 1.8f), "a walker walks into the bench");
        Assert.False(Physics.CheckCircle(spot, 0.35f, height: 1.8f), "the changing spot is inside something");
    }

    // A building: in full, coarse (no sills or curtains), then its windows as glass alone; each switch exactly at its distance.
    [Theory]
    [InlineData(0f, MeshDetail.NearLevel)]
    [InlineData(TownModel.BuildingFar - 0.01f, MeshDetail.NearLevel)]
    [InlineData(TownModel.BuildingFar, MeshDetail.FarLevel)]
    [InlineData(TownModel.BuildingDistant - 0.01f, MeshDetail.FarLevel)]
    [InlineData(TownModel.BuildingDistant, MeshDetail.DistantLevel)]
    [InlineData(1000f, MeshDetail.DistantLevel)]
    public void A_building_is_drawn_in_full_coarse_or_with_bare_windows_by_its_distance(float distance, int expected)
    {
        // A house built directly from its shape, apart from the loaded town; its paint mesh is the
        // one that carries the detail levels.
        var house = TownShapes.House(new HouseStyle(9f, 8f, 2, TownPalette.Walls[0], TownPalette.Roofs[0], TownPalette.Door, true, 2.4f)).Paint!;
        var detail = house.detail!;
        Assert.Equal(expected, detail.LevelAt(0, distance));
        var (drawn, _, count) = detail.Range(house, 0, expected);
        // Indexed by level further down, so the order must stay near, far, distant, in step with
        // the values of the MeshDetail constants.
        Assert.NotNull(drawn);
        // each step cheaper than the one before, and the farthest keeps the whole outline
        int[] counts = { house.TriangleCount, detail.FarRange(0).count, detail.Range(house, 0, MeshDetail.DistantLevel).count };
        Assert.True(counts[0] > counts[1] && counts[1] > counts[2], string.Join(" > ", counts));
        Assert.Equal(counts[expected], count);
        var farthest = detail.Distant!;
        // Compares the two corners of the bounding boxes and allows 0.1 m, so the outline may not
        // shrink visibly when the farthest build takes over.
        Assert.True(Vector3.Distance(farthest.BoundsMin, house.BoundsMin) < 0.1f && Vector3.Distance(farthest.BoundsMax, house.BoundsMax) < 0.1f);
        Assert.False(farthest.uv.Any(MeshDetail.CardVertex), "a building's farthest build stands as it is, it is not turned to the camera");
    }

    /// <summary>
    /// Each row is a name, a point and the radius that must be free there: about 0.4 m for someone
    /// on foot, 1.2 to 1.3 m for a vehicle, and more where a crash or the hospital finish needs
    /// space. It is static and runs before any town exists, so it may read only TownLayout.
    /// </summary>
    public static TheoryData<string, Vector3, float> ClearPlaces()
    {
        var data = new TheoryData<string, Vector3, float>
        {
            { "on-foot start", TownLayout.OnFootStart.Position, 0.4f },
            { "locker spot", TownLayout.LockerSpot.Position, 0.4f },
            { "fire truck parking", TownLayout.FireTruckParking.Position, 1.3f },
            { "second fire truck parking", TownLayout.FireTruckParkingAlt.Position, 1.3f },
            { "ambulance bay", TownLayout.AmbulanceParking.Position, 1.3f },
            { "paramedic start", TownLayout.ParamedicStart.Position, 0.4f },
            { "hospital entrance", TownLayout.HospitalEntrance.Position, 0.4f },
            { "hospital finish", TownLayout.HospitalFinishCenter with { Y = 0f }, 3f },
            { "hospital return point", TownLayout.HospitalReturnPoint.Position, 1.3f },
            { "rescue reach point", TownLayout.RescueReachPoint, 0.4f },
            { "trapped person", TownLayout.TrappedPerson.Position, 0.4f },
        };
        // The rows below follow the layout's own lists, so a site added there is tested without a
        // change here.
        foreach (var s in TownLayout.FireSites) data.Add(s.Name + " truck stop", s.TruckStop.Position, 1.3f);
        foreach (var c in TownLayout.CrashSites)
        {
            data.Add(c.Name + " impact", c.Impact, 2f);
            data.Add(c.Name + " A", c.ApproachA.Position, 1.2f);
            data.Add(c.Name + " B", c.ApproachB.Position, 1.2f);
            data.Add(c.Name + " C", c.ApproachC.Position, 1.2f);
        }
        foreach (var p in TownLayout.PatientSites)
        {
            data.Add(p.Name, p.Patient.Position, 0.5f);
            data.Add(p.Name + " ambulance stop", p.AmbulanceStop.Position, 1.3f);
        }
        for (int i = 0; i < TownLayout.RescueWaypoints.Length; i++) data.Add("rescue waypoint " + i, TownLayout.RescueWaypoints[i], 0.4f);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClearPlaces))]
    public void NamedPlacesAreFreeOfSolids(string place, Vector3 at, float radius)
    {
        Assert.False(Physics.CheckCircle(at, radius, height: 2.5f), place + " is inside a solid");
    }

    public static TheoryData<string, TownSpot> ParkingSpots() => new()
    {
        { "fire truck", TownLayout.FireTruckParking },
        { "second fire truck", TownLayout.FireTruckParkingAlt },
        { "ambulance", TownLayout.AmbulanceParking },
    };

    [Theory]
    [MemberData(nameof(ParkingSpots))]
    public void ParkedVehiclesHaveRoomAroundThemForTheGetInVolume(string vehicle, TownSpot spot)
    {
        // an 8 × 11 m volume around a parked vehicle must meet nothing of the town, only the player
        var hits = new List<Collider>();
        // The box lies along the world axes and ignores the way the spot faces: 4 m to each side
        // in X and 5.5 m in Z, up to 2.4 m.
        Physics.QueryBounds(spot.Position + new Vector3(-4f, 0f, -5.5f), spot.Position + new Vector3(4f, 2.4f, 5.5f), hits);
        // The query returns every collider in the box, so only those below the town's root are
        // held against the parking spot.
        var town = hits.Where(c => c.transform.IsChildOf(_town.Root)).Select(c => c.gameObject.name).ToList();
        Assert.True(town.Count == 0, $"the {vehicle} parking touches {string.Join(", ", town)}");
    }

    /// <summary>
    /// Roofs are filled by camera-only colliders: the chase camera is kept out, while rays such as
    /// the one at the end pass through. Both halves matter, since a solid roof would shield its
    /// fires from water.
    /// </summary>
    [Fact]
    public void TheChaseCameraKeepsClearOfHouseRoofsUpToTheEavesButWaterAndPeoplePassThem()
    {
        var houses = _town.Buildings.Where(b => b.name == "House").ToList();
        Assert.True(houses.Count > 20, $"only {houses.Count} houses");
        foreach (var h in houses)
        {
            // The walls are the first box that is neither a trigger nor camera-only; the test
            // points are measured from its size. With walls 5 m high and 8 m deep they are (0,
            // 4.95, 4.3) and (0, 6.2, 0).
            var walls = h.GetComponents<BoxCollider>().First(c => !c.isTrigger && !c.cameraOnly);
            // under the eave, just out from the front wall, and high on the roof over the ridge line
            var points = new[] { new Vector3(0f, walls.size.Y - 0.05f, walls.size.Z / 2 + 0.3f), new Vector3(0f, walls.size.Y + 1.2f, 0f) };
            foreach (var local in points)
            {
                var w = h.transform.TransformPoint(local);
                Assert.True(h.GetComponents<BoxCollider>().Any(c => c.cameraOnly && c.Contains(w)), $"{h.name} at {h.transform.position}: the roof at {w} is open to the camera");
            }
        }
        var fire = TownLayout.FireSites.SelectMany(s => s.FireAnchors).First(a => a.Y > 4f);
        // Starts 3 m above the fire and ends 0.1 m short of it, so whatever the fire stands on
        // cannot count as a hit.
        Assert.False(Physics.Raycast(fire + Vector3.UnitY * 3f, -Vector3.UnitY, 2.9f, out _), "a ray to a fire on a roof is stopped by the roof");
    }

    [Fact]
    public void NoFireBurnsInsideASolid()
    {
        var anchors = TownLayout.FireSites.SelectMany(s => s.FireAnchors).Concat(TownLayout.CrashSites.SelectMany(c => c.FireAnchors));
        foreach (var a in anchors)
        {
            // Camera-only boxes are left out because a fire on a roof may lie within one without
            // being hidden from anything else.
            var inside = Physics.Colliders.Where(c => !c.isTrigger && !c.cameraOnly && c.Contains(a)).Select(c => c.gameObject.name).ToList();
            Assert.True(inside.Count == 0, $"fire at {a} is inside {string.Join(", ", inside)}");
        }
    }

    [Fact]
    public void EveryLevelsSiteCanBeDrivenToFromTheFireStationAndTheHospital()
    {
        // The start may be near one edge of the town and a target near the opposite one, so the
        // search may go twice the half size from it. The default range could cut off such a target
        // and report it as unreachable.
        var reach = Flood(TownLayout.FireTruckParking.Position, radius: 1.3f, cell: 2f, range: 2 * TownLayout.TownHalf);
        var targets = new List<(string, Vector3)>
        {
            ("ambulance bay", TownLayout.AmbulanceParking.Position),
            ("hospital finish", TownLayout.HospitalFinishCenter),
            ("hospital return point", TownLayout.HospitalReturnPoint.Position),
            ("second fire truck parking", TownLayout.FireTruckParkingAlt.Position),
        };
        targets.AddRange(TownLayout.FireSites.Select(s => (s.Name, s.TruckStop.Position)));
        targets.AddRange(TownLayout.CrashSites.SelectMany(c => new[] { (c.Name, c.Impact), (c.Name + " A", c.ApproachA.Position), (c.Name + " B", c.ApproachB.Position), (c.Name + " C", c.ApproachC.Position) }));
        targets.AddRange(TownLayout.PatientSites.Select(p => (p.Name, p.AmbulanceStop.Position)));
        foreach (var (name, at) in targets) Assert.True(reach(at), name + " cannot be reached by road");
    }

    /// <summary>
    /// The stages run in order on one town: doors closed, doors open with the planks standing,
    /// planks gone. Each stage needs a new Flood, because a finished one keeps the cells it found
    /// before the change.
    /// </summary>
    [Fact]
    public void TheTrappedPersonIsReachableOnlyOnceTheDoorsAndPlanksAreOpen()
    {
        var outside = new Vector3(TownLayout.RescueDoorway.X, TownLayout.LotTop, 50f);
        Assert.False(Flood(outside, 0.35f, 0.5f, 20f)(TownLayout.RescueReachPoint), "the closed doors let a walker in");

        _town.RescueDoorLeft.transform.localEulerAngles = TownLayout.RescueDoorLeftOpen;
        _town.RescueDoorRight.transform.localEulerAngles = TownLayout.RescueDoorRightOpen;
        // The step lets the physics take in the turned doors before the next search asks it.
        _fx.Step();
        var inFront = Flood(outside, 0.35f, 0.5f, 20f);
        Assert.True(inFront(TownLayout.RescueReachPoint), "the open doors do not let a walker in");
        Assert.False(inFront(TownLayout.TrappedPerson.Position), "the planks do not block the way to the trapped person");

        _town.Wood.SetActive(false);
        _fx.Step();
        // Searches outwards from the trapped person this time, the way the rescued person runs;
        // the planks must be inactive for this to leave the room.
        var free = Flood(TownLayout.TrappedPerson.Position, 0.35f, 0.5f, 20f);
        foreach (var w in TownLayout.RescueWaypoints) Assert.True(free(w), $"the rescued person cannot run to {w}");
    }

    [Fact]
    public void ShuttersStandClosedInTheirBaysFromWestToEast()
    {
        // Sorted by rising X, which is west to east here. The shutter list must already be in that
        // order, since index and name are both matched to it: index 0 is Shutter1 in the
        // westernmost bay.
        var bays = TownLayout.BayCenters.OrderBy(x => x).ToArray();
        Assert.Equal(bays.Length, _town.Shutters.Count);
        for (int i = 0; i < bays.Length; i++)
        {
            var s = _town.Shutters[i];
            Assert.Equal("Shutter" + (i + 1), s.Door.name);
            Assert.Equal(bays[i], s.Door.transform.position.X, 2);
            // Height is compared in the fire station's space, the shutter's parent, while the bay
            // position above is in world space.
            Assert.Equal(TownLayout.ShutterClosedHeight, s.Door.transform.localPosition.Y, 3);
            Assert.Equal(TownLayout.ShutterOpenHeight, s.OpenHeight);
            Assert.Same(_town.FireStation.transform, s.Door.transform.parent);
        }
    }

    [Fact]
    public void OpenedDoorsSwingIntoTheHouse()
    {
        foreach (var (door, open) in new[] { (_town.RescueDoorLeft, TownLayout.RescueDoorLeftOpen), (_town.RescueDoorRight, TownLayout.RescueDoorRightOpen) })
        {
            var col = door.GetComponent<BoxCollider>();
            Assert.True(col!.WorldBounds.min.Z > TownLayout.RescueDoorway.Z - 0.3f, door.name + " does not stand in the doorway when closed");
            door.transform.localEulerAngles = open;
            // WorldBounds follows the new rotation at once, so no physics step is needed. Inwards
            // is towards smaller Z: the open door must reach more than 1 m past the doorway and
            // hardly stand out in front.
            var (min, max) = col.WorldBounds;
            Assert.True(max.Z < TownLayout.RescueDoorway.Z + 0.05f && min.Z < TownLayout.RescueDoorway.Z - 1f, door.name + " does not swing inwards");
        }
    }

    [Fact]
    public void BuildingInStepsReportsRisingProgressToTheEnd()
    {
        // ToList runs the builder to its end, giving a second town beside the loaded one.
        var steps = TownBuilder.BuildSteps(new GameObject("Again").transform, new Town()).ToList();
        Assert.True(steps.Count > 5);
        // Equal to its own sorted copy means the progress never falls; two equal values in a row
        // are allowed.
        Assert.Equal(steps.OrderBy(p => p), steps);
        Assert.Equal(1f, steps[^1]);
    }

    /// <summary>
    /// The cells a circle of <paramref name="radius"/> can reach from <paramref name="start"/>
    /// moving between free cells of <paramref name="cell"/> metres (within <paramref name="range"/>
    /// of the start when given); returns a test for a point.
    /// </summary>
    private Func<Vector3, bool> Flood(Vector3 start, float radius, float cell, float range = 160f)
    {
        // Rounds to the nearest cell counted from the start: with 2 m cells and an origin of 10, a
        // value of 13.2 gives 1.6 and so cell 2.
        int Index(float v, float origin) => (int)MathF.Round((v - origin) / cell);
        float ox = start.X, oz = start.Z;
        int n = (int)(range / cell);
        var seen = new HashSet<(int, int)>();
        var queue = new Queue<(int, int)>();
        // A cell is free when it is in range, inside the town and its circle touches no solid.
        // Only cell centres are tested, so the radius must be more than half the cell: 1.3 m at 2
        // m, or 0.35 m at 0.5 m, leaves no gap for a wall between neighbours. The start's height
        // is used throughout.
        bool Free(int i, int j) => Math.Abs(i) <= n && Math.Abs(j) <= n &&
            MathF.Abs(ox + i * cell) < TownLayout.TownHalf && MathF.Abs(oz + j * cell) < TownLayout.TownHalf &&
            !Physics.CheckCircle(new Vector3(ox + i * cell, start.Y, oz + j * cell), radius, height: 2.5f);
        // The start counts as reached without a Free test, so callers must pass a clear spot.
        seen.Add((0, 0));
        queue.Enqueue((0, 0));
        while (queue.Count > 0)
        {
            var (i, j) = queue.Dequeue();
            foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var next = (i + di, j + dj);
                if (seen.Contains(next) || !Free(next.Item1, next.Item2)) continue;
                // Marked when queued, not when taken out, so a cell next to several reached ones
                // enters the queue once and the search ends.
                seen.Add(next);
                queue.Enqueue(next);
            }
        }
        return p =>
        {
            // the nearest cells around the point: it is reached when any of them is
            int i = Index(p.X, ox), j = Index(p.Z, oz);
            // Allows about one and a half cells on each axis, 3 m at 2 m cells, so a target
            // between centres is not missed. A test that expects no access needs all nine cells
            // unreached. The point's height plays no part.
            for (int a = -1; a <= 1; a++)
                for (int b = -1; b <= 1; b++)
                    if (seen.Contains((i + a, j + b))) return true;
            return false;
        };
    }
}

/// <summary>The light street objects vehicles knock over, and the edges that keep vehicles and walkers off water.</summary>
[Collection("Engine")]
public sealed class TownStreetObjectTests : IDisposable
{
    private readonly GameFixture _fx = new();
    private Town _town = null!;

    public TownStreetObjectTests()
    {
        _fx.Register("TownOnly", Build);
        _fx.Load("TownOnly");
        _fx.Step(3);
    }

    private IEnumerable<float> Build()
    {
        _town = new Town();
        foreach (var p in TownBuilder.BuildSteps(new GameObject("World").transform, _town)) yield return p;
    }

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void EveryKindOfStreetObjectStandsInTheTownSolidAndKnockable()
    {
        var all = _town.Root.gameObject.GetComponentsInChildren<Knockable>(includeInactive: true);
        // Keeps the loop and the search by kind from passing on a town with hardly any objects.
        Assert.True(all.Length > 300, $"only {all.Length} street objects");
        foreach (var k in all)
        {
            var solid = k.GetComponent<BoxCollider>();
            // The three conditions go together: a missing, trigger or disabled box would let a
            // vehicle drive through without knocking anything over.
            Assert.True(solid != null && !solid.isTrigger && solid.enabled, k.name + " is not solid");
            Assert.True(k.gameObject.isStatic, k.name + " is not static");
            Assert.False(k.IsDown);
        }
        // each kind the town has is there under its own name (cones come with the levels)
        foreach (var kind in StreetObjects.Kinds.Where(x => x != StreetObjectKind.Cone))
            Assert.Contains(all, k => k.name.Contains(kind.ToString()));
    }

    [Fact]
    public void ThePondIsEdgedAllRoundSoNoOneGetsOntoTheWater()
    {
        var c = TownParks.Pond;
        for (int i = 0; i < 64; i++)
        {
            // Sixty-four points, 5.625 degrees apart: i = 0 lies towards +Z and i = 16 towards +X.
            // PondKerb is the radius of the ring, so a larger pond spreads the points further
            // apart and could need more of them.
            float a = i * MathF.PI * 2f / 64f;
            var rim = c + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * TownParks.PondKerb;
            // a walker's feet anywhere on the rim meet the kerb: there is no gap to walk through
            Assert.True(_fx.Runtime.Physics.CheckCircle(rim with { Y = TownLayout.LotTop }, 0.3f, height: 1.8f), $"a gap in the pond's edge at {rim}");
        }
        // ...and the kerb is higher than a step, so a vehicle stops at it
        Assert.True(_fx.Runtime.Physics.CheckCircle(c + new Vector3(0f, 0f, TownParks.PondKerb) with { Y = 0f }, 0.3f, height: 3f));
    }
}
