namespace Engine;

/// <summary>What an authored <see cref="TweenAnimation"/> animates on its object's transform.</summary>
public enum TweenAnimationKind
{
    Move,
    LocalMove,
    /// <summary>World rotation to Euler angles.</summary>
    Rotate,
    /// <summary>Local rotation to Euler angles.</summary>
    LocalRotate,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>Local rotation swung by the end value (degrees) and back.</summary>
    PunchRotation,
}
