namespace Engine;

/// <summary>The part of a transform a shortcut tween writes directly, without a getter and a setter.</summary>
internal enum TransformChannel : byte
{
    /// <summary>Not a transform shortcut: the tween goes through its getter and setter.</summary>
    None,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
}
