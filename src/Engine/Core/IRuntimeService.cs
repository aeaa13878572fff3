namespace Engine;

/// <summary>
/// A per-runtime system (tasks, tweens, navigation, cameras...). Created on first use through
/// <see cref="Runtime.GetService{T}"/>, it registers the phases it runs in when attached.
/// </summary>
public interface IRuntimeService
{
    void Attach(Runtime runtime);
}
