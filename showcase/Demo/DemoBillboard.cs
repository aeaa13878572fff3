using System.Numerics;
using Engine;

namespace Showcase;

/// <summary>Keeps a world-space panel over a target, turned to face the camera, bobbing if asked.</summary>
public sealed class DemoBillboard : Component
{
    public Engine.Transform? target;
    public Vector3 offset = new(0f, 2.2f, 0f);
    public float bobHeight;
    public float bobSeconds = 1.2f;

    protected override void Update()
    {
        var t = transform;
        if (target != null)
        {
            float bob = bobHeight > 0f ? bobHeight * 0.5f * (1f + MathF.Sin(Time.time * MathF.Tau / bobSeconds)) : 0f;
            t.position = target.position + offset + new Vector3(0f, bob, 0f);
        }
        var cam = Engine.Camera.main;
        if (cam != null) t.rotation = cam.transform.rotation;
    }
}
