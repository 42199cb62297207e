using Responder.Engine;

namespace Responder.Game;

/// <summary>One level's description, as the gameplay scene fills it (entry <c>LevelSelected − 1</c> of <see cref="GamePlayHandler.GameLevels"/>).</summary>
public sealed class Levels
{
    /// <summary>Seconds allowed for the level.</summary>
    public float Time;
    /// <summary>Start point of each on-foot character by character index; a set entry selects that character.</summary>
    public Transform[] PlayerPos = System.Array.Empty<Transform>();
    /// <summary>Parking place per vehicle: 0 and 1 the fire trucks, 2 and 3 the ambulances; null = none.</summary>
    public Transform[] PlayerCarPos = System.Array.Empty<Transform>();
    /// <summary>The level's own objects, activated when the level starts.</summary>
    public required GameObject LevelsProps;
    /// <summary>Where the safe-place marker goes; null = none.</summary>
    public Transform? SafePlace;
    /// <summary>The objective typed out in the objective panel.</summary>
    public string Objective = "";
    /// <summary>The closing cut-scene camera; null = none.</summary>
    public GameObject? EndCam;
    /// <summary>The level's fires; the fire work is done when this many have been put out.</summary>
    public GameObject[] Fires = System.Array.Empty<GameObject>();
    /// <summary>The target whose direction indicator is switched on when play begins; null = none.</summary>
    public GameObject? Box;
}
