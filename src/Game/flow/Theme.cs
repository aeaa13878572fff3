using Engine;

namespace MERIDAX;

/// <summary>The materials of a level's look.</summary>
public class Theme : BaseScriptableObject
{
    public Material? SkyBox;
    public Material? Floor;
    public Material? Wall_01;
    public Material? Wall_02;
}
