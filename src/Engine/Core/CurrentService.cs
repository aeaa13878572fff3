namespace Engine;

/// <summary>
/// The current runtime's instance of a service, remembered for static faces called by the thousand (waits,
/// tweens): the runtime's own lookup is a hash. Looked up again whenever another runtime has become current.
/// </summary>
internal static class CurrentService<T> where T : class, IRuntimeService, new()
{
    // one reference, so a reader never sees one runtime's service paired with another runtime
    private sealed class Entry
    {
        public readonly Runtime Runtime;
        public readonly T Service;

        public Entry(Runtime runtime, T service)
        {
            Runtime = runtime;
            Service = service;
        }
    }

    private static Entry? s_entry;

    public static T Get()
    {
        var entry = s_entry;
        var runtime = Runtime.Current;
        if (entry != null && ReferenceEquals(entry.Runtime, runtime)) return entry.Service;
        var service = runtime.GetService<T>();
        s_entry = new Entry(runtime, service);
        return service;
    }
}
