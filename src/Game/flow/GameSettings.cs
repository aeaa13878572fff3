using Engine;

namespace MERIDAX;

/// <summary>The global tuning values and the list of levels.</summary>
public class GameSettings : BaseScriptableObject
{
    public float BootstrapDelay;
    public int RayonCountForUpgrade;
    public float PlayerSpeed;
    public int PlayerPaySpeed;
    public float BoxPositionLerpSpeed;
    public float BoxRotationLerpSpeed;
    public Level[] Levels = Array.Empty<Level>();
    public Color DefaultRayonColor;
    public Color OutOfStockRayonColor;
}
