using System.Numerics;
using Engine;

namespace Bench.Engine;

/// <summary>A benchmark object: walks a circle every frame and counts the contacts it is told about.</summary>
public sealed class Walker : Component
{
    public Vector3 centre;
    public float radius = 1f;
    public float speed = 1f;
    public float angle;
    public int touches;

    protected override void Update() => Tick();
    protected override void OnTriggerEnter(Collider other) => Touch(other);
    protected override void OnTriggerStay(Collider other) => Touch(other);

    /// <summary>The frame hook's body, also called straight from the flat baseline.</summary>
    public void Tick()
    {
        angle += speed * Time.deltaTime;
        var (s, c) = MathF.SinCos(angle);
        transform.localPosition = new Vector3(centre.X + c * radius, 0f, centre.Z + s * radius);
    }

    /// <summary>The contact hooks' body.</summary>
    public void Touch(Collider other) => touches++;
}
