using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>The doors of level 5 that open once, when the last fire is out; nothing closes them again.</summary>
public class oneTimeDoorOpen : Component
{
    /// <summary>The registered door opener of the level in play.</summary>
    public static oneTimeDoorOpen? instance;
    /// <summary>The two doors.</summary>
    public List<GameObject> Door = new();
    /// <summary>Local Euler angles of each door when open.</summary>
    public List<Vector3> DoorOpenPositions = new();

    /// <summary>Set once <see cref="OpenDoors"/> has run.</summary>
    public bool Opened { get; private set; }

    static oneTimeDoorOpen() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake() => InstanceSlot.Claim(ref instance, this);

    public override void OnDestroy() => InstanceSlot.Release(ref instance, this);

    /// <summary>Swings both doors open over 1.5 s.</summary>
    public void OpenDoors()
    {
        Opened = true;
        for (int i = 0; i < 2; i++)
        {
            if (i < Door.Count && i < DoorOpenPositions.Count && Door[i] != null)
                Door[i].transform.DOLocalRotate(DoorOpenPositions[i], 1.5f);
            else Debug.LogWarning("One-time doors: door " + i + " is missing");
        }
    }
}
