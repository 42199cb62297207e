using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// A door (or pair of doors) with a trigger volume: in the fire levels it swings open by itself
/// when the player arrives; in the hospital levels the player gets open and close buttons.
/// </summary>
public class DoorOpen : Component
{
    /// <summary>Local Euler angles of door i when open.</summary>
    public List<Vector3> DoorOpenPositions = new();
    /// <summary>Local Euler angles of door i when closed.</summary>
    public List<Vector3> DoorClosePositions = new();
    /// <summary>One or two doors.</summary>
    public List<GameObject> Door = new();
    public GameObject? DoorButton;
    public GameObject? CloseDoorButton;
    /// <summary>Activated when the doors are opened by button.</summary>
    public GameObject? Stature;
    /// <summary>The doors are closed, so the open button is the one to offer.</summary>
    public bool check = true;

    private static int Level => GameManager.instance.LevelSelected;

    public override void OnTriggerEnter(Collider other)
    {
        bool player = other.CompareTag("Player");
        if ((player && Level <= 5) || Level == 10) Turn(0, DoorOpenPositions);
        if (player && Level >= 6)
        {
            if (check) DoorButton?.SetActive(true);
            else CloseDoorButton?.SetActive(true);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || Level < 6) return;
        DoorButton?.SetActive(false);
        CloseDoorButton?.SetActive(false);
    }

    /// <summary>Opens the doors (bound to the open button).</summary>
    public void OpenDoors()
    {
        Stature?.SetActive(true);
        Turn(0, DoorOpenPositions);
        if (Door.Count > 1) Turn(1, DoorOpenPositions);
        check = false;
    }

    /// <summary>Closes the doors (bound to the close button).</summary>
    public void CloseDoors()
    {
        Turn(0, DoorClosePositions);
        if (Door.Count > 1) Turn(1, DoorClosePositions);
        check = true;
    }

    private void Turn(int i, List<Vector3> angles)
    {
        if (i < Door.Count && i < angles.Count && Door[i] != null) Door[i].transform.DOLocalRotate(angles[i], 1.5f);
    }
}
