using Engine;

namespace MERIDAX;

/// <summary>One level definition. The level played is the one whose Id is the progress counter modulo the level count.</summary>
public class Level : BaseScriptableObject
{
    /// <summary>Also the level part of every per-level data key: never renumber a shipped level.</summary>
    public int Id;
    /// <summary>Factor of fixture prices, upgrade costs, customer payments and courier cash.</summary>
    public float Multiplier = 1f;
    public string SceneName = "";
    /// <summary>The level's content, instantiated when its world is assembled.</summary>
    public GameObject? Prefab;
    public Theme? Theme;
    public int CustomerBaseMinPayment;
    /// <summary>Not included in the range of a payment.</summary>
    public int CustomerBaseMaxPayment;
    public int CourierBasePayment;
    public int EndGameBonusCurrency;
}
