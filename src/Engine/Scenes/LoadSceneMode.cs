namespace Engine;

public enum LoadSceneMode
{
    /// <summary>The loaded scene replaces every loaded scene; objects kept with DontDestroyOnLoad survive.</summary>
    Single,
    /// <summary>The loaded scene is added beside the loaded ones.</summary>
    Additive,
}
