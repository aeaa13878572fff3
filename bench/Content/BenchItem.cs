/*
 * Holds one entry of a shelf's item list as plain data.
 */
namespace Bench.Content;

public sealed class BenchItem
{
    public int Level;
    public int Cost;
    public float Value;
}
