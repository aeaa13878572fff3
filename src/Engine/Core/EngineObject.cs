using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Base of everything the runtime owns: scene objects, components and content assets.
/// A destroyed object compares equal to null (==, != and bool conversion), so presence
/// tests written as `if (obj)` or `obj != null` see it as gone.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    private readonly int m_instanceId = Interlocked.Increment(ref s_nextId);
    private string m_name = "";

    /// <summary>Set once the deferred destroy has run.</summary>
    internal bool m_destroyed;

    /// <summary>Set by Destroy; the object still counts as alive until the phase ends.</summary>
    internal bool m_destroyQueued;

    /// <summary>Components and transforms share their object's name.</summary>
    public virtual string name
    {
        get => m_name;
        set => m_name = value ?? "";
    }

    public int GetInstanceID() => m_instanceId;

    public bool IsDestroyed => m_destroyed;

    /// <summary>Throws with the object's name when it has been destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected internal void ThrowIfDestroyed()
    {
        if (m_destroyed) ThrowDestroyed();
    }

    // apart, so that the check above is small enough to inline into every accessor; left for the JIT to see
    // that it never returns (it then keeps nothing alive across the call, where NoInlining would make it save
    // the accessor's values on the stack and read them back)
    [DoesNotReturn]
    private void ThrowDestroyed() =>
        throw new MissingReferenceException($"The {GetType().Name} '{name}' has been destroyed but is still being accessed.");

    /// <summary>Present and not destroyed; the compiler then knows <paramref name="o"/> is not null.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.m_destroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = IsAlive(a), aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>
    /// Identity, unlike ==: two destroyed objects are both "null" to ==, but collections must still tell
    /// them apart (removing one destroyed entry from a list must not remove another).
    /// </summary>
    public override bool Equals(object? obj) => obj is null ? !IsAlive(this) : ReferenceEquals(this, obj);

    public override int GetHashCode() => m_instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- lifetime --------------------------------------------------------------------------

    /// <summary>Destroys at the end of the running loop phase.</summary>
    public static void Destroy(EngineObject? obj) => Runtime.Current.QueueDestroy(obj, 0f);

    /// <summary>Destroys once <paramref name="seconds"/> of game time have passed.</summary>
    public static void Destroy(EngineObject? obj, float seconds) => Runtime.Current.QueueDestroy(obj, seconds);

    /// <summary>Destroys at once, running destruction hooks inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.DestroyNow(obj);

    public static void DontDestroyOnLoad(EngineObject target) => Runtime.Current.MakePersistent(target);

    // ---- instantiate -----------------------------------------------------------------------

    /// <summary>A copy in the active scene at the template's own world placement.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Runtime.Current.Instantiate(original, null, false, default, default);

    /// <summary>A copy under <paramref name="parent"/>, keeping the template's local placement relative to it.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Runtime.Current.Instantiate(original, parent, false, default, default);

    /// <summary>A copy placed at a world position and rotation, without a parent.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject
        => Runtime.Current.Instantiate(original, null, true, position, rotation);

    /// <summary>A copy under a parent, placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject
        => Runtime.Current.Instantiate(original, parent, true, position, rotation);

    // ---- finds -----------------------------------------------------------------------------

    /// <summary>The first component of type T in hierarchy order (persistent objects first).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindAll<T>(includeInactive).ToArray();
}
