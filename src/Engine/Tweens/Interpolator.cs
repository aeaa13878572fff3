namespace Engine;

/// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at eased progress <paramref name="t"/> (which may leave [0, 1] for overshooting eases).</summary>
public delegate T Interpolator<T>(T from, T to, float t);
