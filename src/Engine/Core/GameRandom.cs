namespace Engine;

/// <summary>The runtime's one seeded random source.</summary>
public static class GameRandom
{
    /// <summary>[a, b); a when b &lt;= a.</summary>
    public static int Range(int a, int b) => Runtime.Current.Random.Range(a, b);

    /// <summary>[a, b], both ends included.</summary>
    public static float Range(float a, float b) => Runtime.Current.Random.Range(a, b);

    /// <summary>[0, 1], both ends included.</summary>
    public static float value => Runtime.Current.Random.Value;

    public static void InitState(int seed) => Runtime.Current.Random.Reseed(seed);
}
