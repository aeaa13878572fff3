/*
 * Holds an index and a flag that the load checksum reads.
 */
using Engine;

namespace Bench.Content;

public sealed class BenchSlot : Component
{
    public int Index;
    public bool Interactable = true;
}
