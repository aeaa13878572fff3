namespace MERIDAX;

/// <summary>One level: its id, price multiplier, scene, content template and theme.</summary>
public class Level : BaseScriptableObject
{
    public int Id;
    public float Multiplier;
    public string SceneName = "";
    public Engine.GameObject? Prefab;
    public Theme? Theme;
}
