namespace Engine;

/// <summary>
/// A click event: the authored <see cref="bindings"/> run first, in order, then the listeners added in code,
/// in the order they were added. A binding that cannot be called and a listener that throws are logged
/// (naming the owner) and the rest still run.
/// </summary>
public sealed class UiEvent
{
    public List<MethodBinding> bindings = new();

    private readonly List<Action> m_listeners = new();

    public int listenerCount => m_listeners.Count;

    public void AddListener(Action listener) => m_listeners.Add(listener);

    public void RemoveListener(Action listener) => m_listeners.Remove(listener);

    public void RemoveAllListeners() => m_listeners.Clear();

    /// <summary>Every binding's problem, as "binding N: why" (empty when all can be called).</summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            var why = binding is null ? "is empty" : binding.Check();
            if (why != null) problems.Add($"binding {i + 1} {why}");
        }
        return problems;
    }

    /// <summary>Runs everything; <paramref name="owner"/> names the source in log lines.</summary>
    public void Invoke(Component owner)
    {
        string ownerName = owner.OwnerUnchecked?.name ?? owner.name;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b is null) continue;
            if (b.target is not null && b.target.IsDestroyed) continue; // its owner is gone: nothing to call
            try
            {
                if (!b.TryInvoke(out var error))
                    Debug.LogError($"{owner.GetType().Name} '{ownerName}': onClick binding {i + 1} {error}; skipped.");
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                Runtime.Current.ReportHookException(owner, $"onClick binding {b.target?.GetType().Name}.{b.method}", e.InnerException);
            }
        }
        if (m_listeners.Count == 0) return;
        foreach (var listener in m_listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Runtime.Current.ReportHookException(owner, "onClick listener", e);
            }
        }
    }
}
