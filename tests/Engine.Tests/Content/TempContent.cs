/*
 * Gives a content test its own folder under the system temp path: the constructor creates it and
 * writes the files, and Dispose removes it again. Fixture only builds the path of ready-made
 * content and creates nothing.
 */
namespace Engine.Tests.Content;

/// <summary>A throwaway content folder written from (path, text) pairs, deleted on dispose.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "meridax-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // A content folder gets a manifest without scenes unless the caller passes one under
        // exactly this path.
        if (!files.Any(f => f.Path == "manifest.json")) Write("manifest.json", "{ \"scenes\": [] }");
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Root { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        // Lets a path such as scenes/bad.json name a subfolder; a folder that already exists is
        // left alone.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try
        {
            // An IOException, for instance from a file still open, leaves the folder behind rather
            // than failing the test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The fixture content copied beside the test assembly.</summary>
    public static string Fixture(string name = "content") => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
}
