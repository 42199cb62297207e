using System.Numerics;

namespace Responder.Game.Content;

/// <summary>
/// The town's one road graph, made from <see cref="TownLayout"/>: the centre lines of the road grid
/// with a node at every crossroads, and short foot links from the road to the places a level sends
/// the player (the parking bays, the lockers, the rescue house's doors, every patient, the hospital's
/// finish line). The links leave the road where a driveway or the nearest kerb is, so a vehicle in a
/// bay follows its own link out onto the road.
/// </summary>
public static class TownRoads
{
    /// <summary>A fresh graph (each user may close edges on its own copy).</summary>
    public static RoadGraph Build()
    {
        var g = new RoadGraph();
        var lines = TownLayout.RoadLines;
        foreach (var l in lines)
        {
            var along = new Vector3[lines.Length];
            for (int i = 0; i < lines.Length; i++) along[i] = new Vector3(lines[i], 0f, l);
            g.Line(EdgeKind.Road, along);
            for (int i = 0; i < lines.Length; i++) along[i] = new Vector3(l, 0f, lines[i]);
            g.Line(EdgeKind.Road, along);
        }

        // The fire station's apron: out of the driveway to both truck bays and on to the lockers,
        // with a walk across the apron between them (a level starts on foot there).
        var truck = TownLayout.FireTruckParking.Position;
        var truck2 = TownLayout.FireTruckParkingAlt.Position;
        var locker = TownLayout.LockerSpot.Position;
        g.Line(EdgeKind.Foot, new(truck.X, 0, -60f), new(truck.X, 0, -66f), truck);
        g.Line(EdgeKind.Foot, new(truck2.X, 0, -60f), new(truck2.X, 0, -66f), truck2);
        g.Line(EdgeKind.Foot, new(locker.X, 0, -60f), new(locker.X, 0, -66f), new(locker.X, 0, truck.Z), locker);
        g.Line(EdgeKind.Foot, truck, truck2, new(locker.X, 0, truck.Z));

        // The hospital's forecourt: the finish line, the ambulance bay and the return point.
        var finish = TownLayout.HospitalFinishCenter;
        var bay = TownLayout.AmbulanceParking.Position;
        var back = TownLayout.HospitalReturnPoint.Position;
        g.Line(EdgeKind.Foot, new(finish.X, 0, 60f), new(finish.X, 0, 68f), finish);
        g.Line(EdgeKind.Foot, new(bay.X, 0, 60f), new(bay.X, 0, 68f), bay);
        g.Line(EdgeKind.Foot, new(back.X, 0, 60f), new(back.X, 0, 68f), back);

        // The rescue house: across the front yard to the doorway and in to the trapped person.
        var door = TownLayout.RescueDoorway;
        g.Line(EdgeKind.Foot, new(door.X, 0, 60f), new(door.X, 0, door.Z + 4f), door, TownLayout.RescueReachPoint);

        // Every patient: from the road beside their ambulance stop straight to them.
        foreach (var site in TownLayout.PatientSites)
        {
            var stop = site.AmbulanceStop.Position;
            var road = g.Nearest(stop, roadsOnly: true)!.Value.point;
            g.Line(EdgeKind.Foot, road, site.Patient.Position);
        }
        return g;
    }

    /// <summary>Whether a ground point lies on a road, a paved yard or driveway, or within 1.5 m of a foot link.</summary>
    public static bool OnRoadOrPath(RoadGraph g, Vector3 p)
    {
        if (OnRoad(p)) return true;
        foreach (var r in TownPlan.Paved) if (r.Contains(p.X, p.Z)) return true;
        foreach (var r in TownPlan.Driveways) if (r.Contains(p.X, p.Z)) return true;
        for (int e = 0; e < g.Edges.Count; e++)
        {
            var edge = g.Edges[e];
            if (edge.Kind == EdgeKind.Foot && RoadGraph.DistanceToSegment(p, g.Nodes[edge.A], g.Nodes[edge.B], out _) <= 1.5f) return true;
        }
        return false;
    }

    /// <summary>Whether a ground point lies on a road's carriageway.</summary>
    public static bool OnRoad(Vector3 p)
    {
        var lines = TownLayout.RoadLines;
        float lo = lines[0] - TownLayout.RoadHalfWidth, hi = lines[^1] + TownLayout.RoadHalfWidth;
        if (p.X < lo || p.X > hi || p.Z < lo || p.Z > hi) return false;
        foreach (var l in lines)
            if (System.MathF.Abs(p.X - l) <= TownLayout.RoadHalfWidth || System.MathF.Abs(p.Z - l) <= TownLayout.RoadHalfWidth) return true;
        return false;
    }
}
