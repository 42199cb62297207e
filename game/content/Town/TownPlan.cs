namespace Responder.Game.Content;

/// <summary>
/// The ground plan the district builders share: which parts of the lots are paved (at
/// <see cref="TownLayout.PavedTop"/>) instead of grass, and where driveways cross the sidewalks.
/// The ground is cut around these, and the landmarks stand on them.
/// </summary>
internal static class TownPlan
{
    public static readonly TownRect StationApron = new(-50f, -100f, -8f, -68f);
    public static readonly TownRect WarehouseYard = new(8f, -88f, 52f, -68f);
    public static readonly TownRect GasForecourt = new(68f, -92f, 112f, -68f);
    public static readonly TownRect ShopFronts = new(8f, -10f, 52f, -8f);
    public static readonly TownRect ShopParking = new(8f, -52f, 52f, -24f);
    public static readonly TownRect HospitalForecourt = new(8f, 68f, 52f, 92f);
    public static readonly TownRect SchoolYard = new(-52f, 68f, -8f, 82f);
    public static readonly TownRect TownSquare = new(-52f, 8f, -8f, 34f);

    /// <summary>Paved parts of the lots.</summary>
    public static readonly TownRect[] Paved =
        { StationApron, WarehouseYard, GasForecourt, ShopFronts, ShopParking, HospitalForecourt, SchoolYard, TownSquare };

    /// <summary>Driveways: paved cuts through a sidewalk and its curb, from the lot to the road.</summary>
    public static readonly TownRect[] Driveways =
    {
        new(-48f, -68f, -18f, -65f),   // fire station apron
        new(20f, -68f, 40f, -65f),     // warehouse yard
        new(70f, -68f, 96f, -65f),     // gas station
        new(26f, -55f, 34f, -52f),     // shop car park, from the south
        new(12f, 65f, 48f, 68f),       // hospital forecourt
    };

    /// <summary>Whether a point of the ground is kept free of street furniture (driveways, with a margin).</summary>
    public static bool OnDriveway(float x, float z, float margin = 1.5f)
    {
        foreach (var d in Driveways)
            if (x >= d.X0 - margin && x <= d.X1 + margin && z >= d.Z0 - margin && z <= d.Z1 + margin) return true;
        return false;
    }
}
