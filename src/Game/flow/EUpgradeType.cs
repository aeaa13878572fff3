/// <summary>The eight upgrades. Stored as integers in the player record, so the values never change.</summary>
public enum EUpgradeType
{
    PlayerMaxStock = 0,
    PlayerStockSpeed = 1,
    CustomerPopulation = 2,
    ExtraCash = 3,
    Cashier = 4,
    Asistant1 = 5,
    Asistant2 = 6,
    Asistant3 = 7,
}
