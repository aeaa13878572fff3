using Engine;

namespace Bench.Engine;

/// <summary>A benchmark object: walks a circle every frame and counts the contacts it is told about.</summary>
public sealed class Walker : Component
{
    public BenchLayout.WalkerSpec spec;
    public float angle;
    public int touches;
    public int exits;

    protected override void Update()
    {
        angle += spec.Speed * Time.deltaTime;
        transform.localPosition = BenchLayout.PlaceOn(spec, angle);
    }

    protected override void OnTriggerEnter(Collider other) => touches++;
    protected override void OnTriggerStay(Collider other) => touches++;
    protected override void OnTriggerExit(Collider other) => exits++;
}
