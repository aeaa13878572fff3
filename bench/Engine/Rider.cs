using Engine;

namespace Bench.Engine;

/// <summary>A mover for the contact benchmark: contact hooks only; the benchmark moves it between steps.</summary>
public sealed class Rider : Component
{
    public BenchLayout.WalkerSpec spec;
    public float angle;
    public int touches;
    public int exits;

    protected override void OnTriggerEnter(Collider other) => touches++;
    protected override void OnTriggerStay(Collider other) => touches++;
    protected override void OnTriggerExit(Collider other) => exits++;

    public void Move(float dt)
    {
        angle += spec.Speed * dt;
        transform.localPosition = BenchLayout.PlaceOn(spec, angle);
    }
}
