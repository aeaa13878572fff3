using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Scenes of colliders stepped one physics step per frame.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected const float StepLength = 0.02f;

    protected void StepOnce() => Rt.Step(StepLength);

    /// <summary>A square trigger area, like a fixture's.</summary>
    protected static GameObject Area(string name, Vector3 at, float size = 2f, bool body = false)
    {
        var go = Make(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, 1f, size);
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>A sphere, by default a solid one on a kinematic body, like a walking character.</summary>
    protected static GameObject Ball(string name, Vector3 at, float radius = 0.25f, bool trigger = false, bool body = true)
    {
        var go = Make(name);
        go.transform.position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>The contact hooks heard since the last call, then forgets them.</summary>
    protected static string[] TakeContacts()
    {
        var lines = HookLog.Lines.Where(l => l.StartsWith("Enter ") || l.StartsWith("Stay ") || l.StartsWith("Exit ")).ToArray();
        HookLog.Clear();
        return lines;
    }
}
