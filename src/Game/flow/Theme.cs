using Engine;

namespace MERIDAX;

/// <summary>A level's materials.</summary>
public class Theme : BaseScriptableObject
{
    public Material? SkyBox;
    public Material? Floor;
    public Material? Wall_01;
    public Material? Wall_02;
}
