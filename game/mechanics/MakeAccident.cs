/*
 * Plays one timed crash, chosen once in Start from the selected level number. Start switches on
 * that level's moving vehicles and launches one coroutine, which waits for the crash, places
 * wrecks and explosions from where the vehicles then are, and swaps the objects by activation.
 * Each coroutine ends by switching its explosions off a second after the crash, while fires and
 * final wrecks stay on. The waits are fixed times, not collision checks, so they must match how
 * long the vehicles take to meet.
 */
#nullable disable
using System.Collections;
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The scripted crashes of fire levels 2, 3 and 4: the moving vehicles are switched on when the
/// scene starts, and at the moment of the crash they are swapped for wrecks, explosions flash and
/// the fires start.
/// </summary>
public class MakeAccident : Component
{
    /// <summary>
    /// Only the selected level's fields are read, so those of the other levels may stay unassigned.
    /// </summary>
    public GameObject Level2car, Level2DummyCars, Level2DummyCars2, Level2Fire, Explosion2;
    public GameObject Level3car, Level3Truck, Level3DummyCars, Level3DummyTruck, Level3Fire1, Level3Fire2;
    public Transform Level3Fire1Pos, Level3Fire2Pos;
    public GameObject Explosion3, Explosion3D2nd;
    public GameObject Level4car1, Level4car2, Level4Van, Level4car1Dummy, Level4car2Dummy, Level4VanDummy;
    public GameObject Level4Fire1, Level4Fire2, Level4Fire3;
    public Transform Level4Fire1Pos, Level4Fire2Pos, Level4Fire3Pos;
    public GameObject Explosion4;

    public override void Start()
    {
        switch (GameManager.instance.LevelSelected)
        {
            case 2:
                Level2car.SetActive(true);
                StartCoroutine(Level2());
                break;
            case 3:
                Level3car.SetActive(true);
                Level3Truck.SetActive(true);
                StartCoroutine(Level3());
                break;
            case 4:
                Level4car1.SetActive(true);
                Level4car2.SetActive(true);
                Level4Van.SetActive(true);
                StartCoroutine(Level4());
                break;
            default:
                Debug.Log("Not Accident in this level");
                break;
        }
    }

    private static Vector3 P(GameObject go) => go.transform.position;
    /// <summary>
    /// Sets position only; a wreck keeps the rotation it already has, whatever way the moving
    /// vehicle was facing.
    /// </summary>
    private static void MoveTo(GameObject go, Vector3 at) => go.transform.position = at;

    private IEnumerator Level2()
    {
        yield return new WaitForSeconds(6.7f);
        MoveTo(Level2DummyCars, P(Level2car));
        var wreck = P(Level2DummyCars);
        // The blast takes X and Z from the wreck but a fixed world height of 2, as the fire does
        // below.
        MoveTo(Explosion2, new Vector3(wreck.X, 2f, wreck.Z));
        Explosion2.SetActive(true);
        Level2DummyCars.SetActive(true);
        Level2car.SetActive(false);
        yield return new WaitForSeconds(1f);
        // Read again because the first wreck has been active for a second and its position may
        // have changed.
        wreck = P(Level2DummyCars);
        MoveTo(Level2Fire, new Vector3(wreck.X, 2f, wreck.Z));
        Level2Fire.SetActive(true);
        // A second swap: the first wreck gives way to another at the same spot as the fire starts.
        MoveTo(Level2DummyCars2, P(Level2DummyCars));
        Level2DummyCars2.SetActive(true);
        Level2DummyCars.SetActive(false);
        Explosion2.SetActive(false);
    }

    private IEnumerator Level3()
    {
        yield return new WaitForSeconds(5f);
        MoveTo(Level3DummyCars, P(Level3car));
        MoveTo(Level3DummyTruck, P(Level3Truck));
        var car = P(Level3car);
        var truck = P(Level3Truck);
        MoveTo(Explosion3, new Vector3(car.X, truck.Y, car.Z));
        // The two blasts trade heights: with the car at (10, 0, 5) and the truck at (14, 1, 5),
        // they land at (10, 1, 5) and (16.9775, 0.913, 5).
        MoveTo(Explosion3D2nd, new Vector3(truck.X + 2.9775f, car.Y + 0.913f, truck.Z));
        Explosion3D2nd.SetActive(true);
        Explosion3.SetActive(true);
        Level3DummyCars.SetActive(true);
        Level3DummyTruck.SetActive(true);
        // Fires go to their own position transforms, not to the wrecks, so a changed crash point
        // does not move them.
        MoveTo(Level3Fire1, Level3Fire1Pos.position);
        MoveTo(Level3Fire2, Level3Fire2Pos.position);
        Level3Fire1.SetActive(true);
        Level3Fire2.SetActive(true);
        Level3Truck.SetActive(false);
        Level3car.SetActive(false);
        yield return new WaitForSeconds(1f);
        Explosion3.SetActive(false);
        Explosion3D2nd.SetActive(false);
    }

    private IEnumerator Level4()
    {
        yield return new WaitForSeconds(5f);
        var car2 = P(Level4car2);
        // Offset from the second car along world axes, whatever its heading: a car at (10, 0, 5)
        // gives (7.54, 0.818, 5).
        MoveTo(Explosion4, new Vector3(car2.X - 2.46f, car2.Y + 0.818f, car2.Z));
        Explosion4.SetActive(true);
        MoveTo(Level4car1Dummy, P(Level4car1));
        MoveTo(Level4car2Dummy, P(Level4car2));
        MoveTo(Level4VanDummy, P(Level4Van));
        Level4car1Dummy.SetActive(true);
        Level4car2Dummy.SetActive(true);
        Level4VanDummy.SetActive(true);
        Level4car1.SetActive(false);
        Level4car2.SetActive(false);
        Level4Van.SetActive(false);
        MoveTo(Level4Fire1, Level4Fire1Pos.position);
        MoveTo(Level4Fire2, Level4Fire2Pos.position);
        MoveTo(Level4Fire3, Level4Fire3Pos.position);
        Level4Fire1.SetActive(true);
        Level4Fire2.SetActive(true);
        Level4Fire3.SetActive(true);
        yield return new WaitForSeconds(1f);
        Explosion4.SetActive(false);
    }
}
