/*
 * An asset that refers to ProbeSettings, which refers back, allowing cycles.
 */
namespace Engine.Tests.Content.Probes;

public class ProbeLevel : Asset
{
    public int Id;
    public string SceneName = "";
    public GameObject? Prefab;
    public ProbeSettings? Settings;
}
