using MERIDAX;

/// <summary>The levels of one upgrade type. The player starts at level 0; the highest item level is the last.</summary>
public class Upgrade : BaseScriptableObject
{
    public EUpgradeType Type;
    public UpgradeItem[] Items = [];
    /// <summary>Bought once and for all: its button reads "OWNED" at the last level.</summary>
    public bool ForOnce;
}
