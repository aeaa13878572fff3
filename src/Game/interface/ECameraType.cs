namespace MERIDAX;

/// <summary>The kinds of view the store has cameras for; the tours pick theirs by tutorial step.</summary>
public enum ECameraType
{
    MAIN = 0,
    DOOR = 1,
    RAYON = 2,
    UPGRADES = 3,
    WAREHOUSE = 4,
    CASHBOX = 5,
}
