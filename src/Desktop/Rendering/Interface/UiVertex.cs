using System.Numerics;

namespace Desktop;

/// <summary>One corner of an interface triangle: screen pixels (origin top-left, y down) and texture coordinates.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
