using Engine;

namespace Bench.Engine;

/// <summary>A benchmark trigger area: counts the contacts it is told about.</summary>
public sealed class Zone : Component
{
    public int touches;

    protected override void OnTriggerEnter(Collider other) => Touch(other);
    protected override void OnTriggerStay(Collider other) => Touch(other);

    public void Touch(Collider other) => touches++;
}
