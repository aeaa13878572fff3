/*
 * Gives a test its own directory under the system temp path, named with a new GUID so that tests
 * running together do not share files, and deletes it with its contents on Dispose.
 */
namespace Engine.Tests.Devices;

/// <summary>A fresh directory for one test, removed afterwards.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "meridax-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).ToArray()!;

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the directory behind instead of
        // failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
