using System.Numerics;
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// One thing the player sets out to do: get into a fixture's area and stand there until it is done (a shelf
/// filled, a price paid, a queue served), or until standing longer would not help.
/// </summary>
public sealed class Errand
{
    public Errand(string name, Collider area, Func<bool> isDone, float maxStand, Component? target = null)
    {
        Name = name;
        Area = area;
        IsDone = isDone;
        MaxStand = maxStand;
        Target = target;
    }

    public string Name { get; }

    /// <summary>The trigger area the worker goes into.</summary>
    public Collider Area { get; }

    public Func<bool> IsDone { get; }

    /// <summary>Seconds of standing in the area after which the errand is given up.</summary>
    public float MaxStand { get; }

    /// <summary>What the errand is about (a shelf, a courier, a fixture for sale), so a failed one can rest a while.</summary>
    public Component? Target { get; }

    /// <summary>Seconds of walking after which the errand is given up.</summary>
    public float MaxWalk { get; init; } = 40f;

    public float Walking { get; set; }

    public float Standing { get; set; }

    /// <summary>Where in the area the worker stands, chosen on the walkable map when the walk starts.</summary>
    public Vector3? Spot { get; set; }

    public override string ToString() => Name;
}
