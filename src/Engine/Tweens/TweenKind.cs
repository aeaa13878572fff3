namespace Engine;

/// <summary>What the tween runner calls to advance a tween: the common kinds directly, the rest through the virtual path.</summary>
internal enum TweenKind : byte
{
    Other,
    Float,
    Vector3,
    Quaternion,
    Sequence,
}
