namespace Engine;

/// <summary>
/// A check of the values a game relies on (ranges, uniqueness, references between assets and scenes), run
/// by the content check once every file has loaded. The engine knows the files; a game gives its own rules
/// in its <see cref="GameDefinition"/>, since only it knows what its values mean.
/// </summary>
public interface IContentRule
{
    void Check(ContentCheckContext content);
}
