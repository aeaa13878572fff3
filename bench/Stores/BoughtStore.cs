using Engine;
using MERIDAX;

namespace Bench.Stores;

/// <summary>
/// A store saved late in the game, written into the preference store in use: on one level every store area,
/// shelf, automatic cash box, delivery point and the gate bought (shelves come up full, their places being new)
/// and every upgrade at its top level, the cashier and the three assistants among them.
/// </summary>
public static class BoughtStore
{
    // more than any level has of each kind of fixture
    private const int MostFixtures = 32;

    public static void Seed(int levelId, int progress)
    {
        Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, progress);
        string[] fixtures = [CommonTypes.STAGE_DATA_KEY, CommonTypes.RAYON_DATA_KEY, CommonTypes.AUTO_CASH_BOX_DATA_KEY, CommonTypes.DELIVERY_DATA_KEY];
        for (int id = 0; id < MostFixtures; id++)
            foreach (var key in fixtures)
                Prefs.SetString($"{key}_{levelId}_{id}", Bought(id));
        Prefs.SetString($"{CommonTypes.NEXT_LEVEL_DATA_KEY}_{levelId}", Bought(0));

        var player = new Player();
        foreach (var upgrade in ContentDatabase.LoadAll<Upgrade>())
            foreach (var entry in player.UpgradeDatas)
                if (entry.Type == upgrade.Type) entry.Level = upgrade.Items.Max(i => i.Level);
        Prefs.SetString($"{CommonTypes.PLAYER_DATA_KEY}_{levelId}", DataService.ObjectToJson(player));
    }

    private static string Bought(int id) => $"{{\"Id\":{id},\"LeftPrice\":0,\"IsInitialized\":true}}";
}
