namespace Engine;

/// <summary>How a field type is read from content; worked out once per type.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Integer,
    Real,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Array,
    List,
    Nullable,
    GameObject,
    Transform,
    Component,
    Asset,
    Record,
}
