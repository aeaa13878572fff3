using System.Numerics;
using Engine;

namespace Bench.Engine;

/// <summary>A mover for the contact benchmark: contact hooks only; the benchmark moves it between steps.</summary>
public sealed class Rider : Component
{
    public Vector3 centre;
    public float radius = 1f;
    public float speed = 1f;
    public float angle;
    public int touches;

    protected override void OnTriggerEnter(Collider other) => touches++;
    protected override void OnTriggerStay(Collider other) => touches++;

    public void Move(float dt)
    {
        angle += speed * dt;
        var (s, c) = MathF.SinCos(angle);
        transform.localPosition = new Vector3(centre.X + c * radius, 0f, centre.Z + s * radius);
    }
}
