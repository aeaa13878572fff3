namespace Engine;

/// <summary>
/// The parameters that drive a figure's animation: floats, bools and triggers by name. A trigger stays
/// set until the animation that reacts to it takes it (<see cref="ConsumeTrigger"/>) or it is reset.
/// Names are not declared up front; an unknown float reads 0 and an unknown bool false.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> m_bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed of the poses this animator drives (1 = authored speed, 0 = frozen).</summary>
    public float speed = 1f;

    public void SetFloat(string name, float value) => m_floats[name] = value;
    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => m_bools[name] = value;
    public bool GetBool(string name) => m_bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => m_triggers.Add(name);
    public void ResetTrigger(string name) => m_triggers.Remove(name);

    /// <summary>True while the trigger is set and not yet taken.</summary>
    public bool IsTriggerSet(string name) => m_triggers.Contains(name);

    /// <summary>Takes a set trigger: true once per <see cref="SetTrigger"/>.</summary>
    public bool ConsumeTrigger(string name) => m_triggers.Remove(name);
}
