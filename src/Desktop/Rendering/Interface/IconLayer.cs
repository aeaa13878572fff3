using System.Numerics;

namespace Desktop;

/// <summary>One convex piece of an icon's picture in its unit square (y down): painted, or cut out of what is below.</summary>
public sealed record IconLayer(bool Cut, Vector2[] Polygon);
