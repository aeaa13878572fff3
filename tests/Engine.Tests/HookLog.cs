namespace Engine.Tests;

/// <summary>What the test components heard, in order ("Hook object" or "Hook object other").</summary>
public static class HookLog
{
    public static List<string> Lines { get; } = new();

    public static void Add(string line) => Lines.Add(line);

    /// <summary>The lines about one object, in order.</summary>
    public static string[] Of(string name) => Lines.Where(l => l.Split(' ')[1] == name).ToArray();

    public static void Clear() => Lines.Clear();
}
