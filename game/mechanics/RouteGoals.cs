using System.Collections.Generic;

namespace Responder.Game;

/// <summary>What the route leads to.</summary>
public enum RouteGoal { Vehicle, Lockers, Fire, Doors, Person, Patient, Hospital, Finish }

/// <summary>The order in which each level sends the player from place to place.</summary>
public static class RouteGoals
{
    /// <summary>The name the state report gives a goal ("vehicle", "lockers" …).</summary>
    public static string Name(RouteGoal goal) => goal switch
    {
        RouteGoal.Vehicle => "vehicle",
        RouteGoal.Lockers => "lockers",
        RouteGoal.Fire => "fire",
        RouteGoal.Doors => "doors",
        RouteGoal.Person => "person",
        RouteGoal.Patient => "patient",
        RouteGoal.Hospital => "hospital",
        _ => "finish",
    };

    /// <summary>
    /// The goals a level leads through when played straight, repeats merged (every fire is one
    /// "fire" stage; getting back into the vehicle after a pick-up is a "vehicle" stage of its own).
    /// </summary>
    public static IReadOnlyList<RouteGoal> Sequence(int level) => level switch
    {
        1 => new[] { RouteGoal.Lockers },
        2 or 3 or 4 => new[] { RouteGoal.Vehicle, RouteGoal.Fire },
        5 => new[] { RouteGoal.Vehicle, RouteGoal.Fire, RouteGoal.Doors, RouteGoal.Person },
        6 => new[] { RouteGoal.Vehicle, RouteGoal.Patient },
        7 => new[] { RouteGoal.Vehicle, RouteGoal.Patient, RouteGoal.Vehicle, RouteGoal.Finish },
        8 => new[] { RouteGoal.Vehicle, RouteGoal.Patient, RouteGoal.Vehicle, RouteGoal.Hospital },
        9 => new[]
        {
            RouteGoal.Vehicle, RouteGoal.Patient, RouteGoal.Vehicle, RouteGoal.Hospital,
            RouteGoal.Patient, RouteGoal.Vehicle, RouteGoal.Hospital,
        },
        10 => new[]
        {
            RouteGoal.Vehicle, RouteGoal.Patient, RouteGoal.Vehicle, RouteGoal.Hospital,
            RouteGoal.Vehicle, RouteGoal.Patient, RouteGoal.Vehicle, RouteGoal.Hospital,
        },
        _ => System.Array.Empty<RouteGoal>(),
    };
}
