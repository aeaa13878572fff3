/*
 * Works out by reflection which hooks a component type overrides and keeps the answer as flags.
 * Get reads the cache and falls back to Compute on a miss, which tests hook names one by one
 * through Overrides. The cache is static, so runtimes created one after another share it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which hooks a component type overrides, found once per type, so the loop only calls those.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    Trigger = 2,
    Start = 4,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> s_cache = new();

    public static HookSet Get(Type type) => s_cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        HookSet set = HookSet.None;
        if (Overrides(type, nameof(Component.Update))) set |= HookSet.Update;
        if (Overrides(type, nameof(Component.Start))) set |= HookSet.Start;
        // The three contact hooks share one flag, so Trigger tells that at least one is
        // overridden, not which.
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay)) || Overrides(type, nameof(Component.OnTriggerExit)))
            set |= HookSet.Trigger;
        return set;
    }

    private static bool Overrides(Type type, string method)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that merely hides the hook with "new" is its own base definition, so it
            // does not count.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
