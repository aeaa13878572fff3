namespace Engine.Tests;

/// <summary>A fresh seeded runtime per test; a hook that throws fails the test.</summary>
public abstract class EngineTest
{
    protected Runtime Rt { get; }

    protected EngineTest()
    {
        HookLog.Clear();
        Recorder.Observer = null;
        Rt = Runtime.Create(1);
        Rt.RethrowHookExceptions = true;
    }

    /// <summary>A scene object with a <see cref="Recorder"/>, optionally under a parent and inactive.</summary>
    protected static GameObject Make(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        go.AddComponent<Recorder>();
        if (parent != null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>An object outside every scene (a template or a tree being loaded) with a <see cref="Recorder"/>.</summary>
    protected static GameObject MakeDetached(string name, GameObject? parent = null, bool active = true)
    {
        var go = GameObject.CreateDetached(name, active);
        go.AddComponent<Recorder>();
        if (parent != null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>True when the object counts as absent by every presence test.</summary>
    protected static bool Absent(EngineObject? o)
    {
        bool equalsNull = o == null, differsFromNull = o != null, present = o;
        Assert.Equal(equalsNull, !differsFromNull);
        Assert.Equal(equalsNull, !present);
        return equalsNull;
    }
}
