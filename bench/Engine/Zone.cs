using Engine;

namespace Bench.Engine;

/// <summary>A benchmark trigger area: counts the contacts it is told about.</summary>
public sealed class Zone : Component
{
    public int touches;
    public int exits;

    protected override void OnTriggerEnter(Collider other) => touches++;
    protected override void OnTriggerStay(Collider other) => touches++;
    protected override void OnTriggerExit(Collider other) => exits++;
}
