namespace Engine;

/// <summary>What a marked object adds to the walkable map.</summary>
public enum NavMeshModifierKind
{
    /// <summary>A floor: its top is walkable.</summary>
    Walkable,
    /// <summary>Blocks the floor under it, grown by the agent radius.</summary>
    Obstacle,
}
