using System.Numerics;

namespace MERIDAX;

/// <summary>Small helpers shared across the game.</summary>
public static class GameUtils
{
    /// <summary>The vector on the ground plane: its height set to 0.</summary>
    public static Vector3 ResetY(Vector3 vector) => new(vector.X, 0f, vector.Z);
}
