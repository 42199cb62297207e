using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>A roller shutter of the fire station and the local height it rises to.</summary>
public sealed record Shutter(GameObject Door, float OpenHeight);

/// <summary>
/// The built town: its root and the few objects gameplay moves or hides (shutters, the rescue
/// house's doors, the planks, the running loop, the outfit). Places are in <see cref="TownLayout"/>.
/// Everything else is static scenery. The town's builder sets every object before the town is handed out.
/// </summary>
public sealed class Town
{
    /// <summary>The town's root object.</summary>
    public Transform Root { get; internal set; } = null!;

    /// <summary>The fire station's root (static).</summary>
    public GameObject FireStation { get; internal set; } = null!;
    /// <summary>The station's roller shutters, "Shutter1" to "Shutter3" from west to east (not static: they rise).</summary>
    public List<Shutter> Shutters { get; } = new();
    /// <summary>The fire fighter's outfit on its stand beside the lockers (not static: level 1 may hide it).</summary>
    public GameObject Outfit { get; internal set; } = null!;

    /// <summary>The hospital's root (static).</summary>
    public GameObject Hospital { get; internal set; } = null!;

    /// <summary>The rescue house's root (static).</summary>
    public GameObject RescueHouse { get; internal set; } = null!;
    /// <summary>Left door pivot ("DoorLeft"), hinged on its west edge; open angles in <see cref="TownLayout.RescueDoorLeftOpen"/>.</summary>
    public GameObject RescueDoorLeft { get; internal set; } = null!;
    /// <summary>Right door pivot ("DoorRight"), hinged on its east edge; open angles in <see cref="TownLayout.RescueDoorRightOpen"/>.</summary>
    public GameObject RescueDoorRight { get; internal set; } = null!;
    /// <summary>The planks in front of the trapped person ("wood"), solid until hidden.</summary>
    public GameObject Wood { get; internal set; } = null!;
    /// <summary>
    /// The rescued person's running loop ("RescueWaypoints"): its children "Waypoint0".. in running
    /// order. Not called "Waypoints": that name belongs to the parent of the on-screen target marker.
    /// </summary>
    public GameObject Waypoints { get; internal set; } = null!;

    /// <summary>Moving ambient parts that an ambient spinner may turn (the park's windmill rotor, about its local Z).</summary>
    public List<GameObject> Spinners { get; } = new();

    /// <summary>Every building (one solid collider each, or one per wall for the hollow ones).</summary>
    public List<GameObject> Buildings { get; } = new();
    /// <summary>Every static object with a solid (non-trigger) collider: buildings, walls, fences, trunks, parked cars.</summary>
    public List<GameObject> Solids { get; } = new();
}
