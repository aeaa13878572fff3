using Engine;
using MERIDAX;

namespace Bench.Interface;

/// <summary>
/// The first level of the game's own content booted headless; its upgrade panel is opened once, then its eight
/// rows are refreshed again and again while the wallet swings between affording every row and affording
/// none, as a currency change refreshes them. Reports the bytes allocated by the opening and per refresh
/// (goal: 0 per refresh after the first) and the time per refresh against a baseline that writes the same
/// widgets from the same record with every lookup done beforehand: the upgrade, its items, the level's
/// multiplier and the player controller held in locals.
/// </summary>
public sealed class UpgradePanelBenchmark : IBenchmark
{
    public string Name => "upgrade-panel";
    public string Description => "opening the upgrade panel and refreshing its rows on a currency change (goal: no allocation per refresh)";

    private const int Rich = 1_000_000;
    private const int Poor = 10;
    private const int Refreshes = 20_000;
    private const int Rounds = 3;

    private sealed class BaselineRow
    {
        public required Upgrade Upgrade;
        public required EButton Button;
        public required Image Background;
        public required Text Cost;
        public required string[] CostTexts;
    }

    public bool Run(TextWriter output)
    {
        var rt = Runtime.Create(1);
        BenchGame.UseContent();
        DataDirectory.Override = Path.Combine(Path.GetTempPath(), "meridax-bench-upgrade-" + Environment.ProcessId);
        Prefs.Use(new PreferenceStore(Path.Combine(DataDirectory.Override, "prefs.json")));
        Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 3); // past the tutorial
        try
        {
            BenchGame.StartLevel(rt);
            var hud = InterfaceManager.Instance;
            var panel = EngineObject.FindObjectOfType<UIUpgradePanel>()!;
            var player = GameManager.Instance.GetPlayerController()!.GetPlayer();
            player.Currency = Rich;

            long before = GC.GetAllocatedBytesForCurrentThread();
            hud.OpenUpgradePanel();
            long openBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            rt.RunFor(0.5f);

            int swing = 0;
            void Refresh()
            {
                player.Currency = (swing++ & 1) == 0 ? Poor : Rich;
                panel.UpdateContent();
            }
            var baseline = BaselineRows(panel);
            var multiplier = LevelService.GetCurrentLevel()!.Multiplier;
            var settings = BootstrapManager.Instance.GetGameSettings();
            void Direct()
            {
                player.Currency = (swing++ & 1) == 0 ? Poor : Rich;
                foreach (var row in baseline)
                {
                    int next = player.GetUpgradeLevel(row.Upgrade.Type) + 1;
                    if (next >= row.CostTexts.Length) continue;
                    int cost = (int)(multiplier * row.Upgrade.Items[next].Cost);
                    bool affordable = cost != 0 && player.Currency >= cost;
                    row.Button.interactable = affordable;
                    row.Background.color = affordable ? settings.DefaultButtonColor : settings.NoInteractableButtonColor;
                    row.Cost.text = row.CostTexts[next];
                }
            }

            bool ok = true;
            var ratios = new List<double>();
            output.WriteLine($"upgrade panel: {baseline.Count} rows, {Refreshes} refreshes a round, wallet swinging between {Poor} and {Rich}");
            output.WriteLine($"  opening: {openBytes} bytes (the fade and the first refresh's texts)");
            for (int r = 0; r < Rounds; r++)
            {
                double perRefresh = Measure.AllocatedBytesPerCall(Refresh, Refreshes);
                var (panelUs, baselineUs, ratio) = Measure.Paired(Refresh, Direct, calls: Refreshes / 10);
                ratios.Add(ratio);
                output.WriteLine($"  round {r + 1}: {perRefresh:0.##} bytes a refresh; {panelUs * 1000:0} ns a refresh against {baselineUs * 1000:0} ns for the baseline: {ratio:0.00}x");
                ok &= perRefresh == 0;
            }
            output.WriteLine($"  ratio to the baseline: {Measure.Spread(ratios)} (median, min to max of {Rounds} rounds)");
            output.WriteLine(ok ? "  goal met: no allocation per refresh" : "  GOAL MISSED: a refresh allocates");
            return ok;
        }
        finally
        {
            rt.Quit();
            EventService.RemoveAllListener();
            try { Directory.Delete(DataDirectory.Override!, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The rows' widgets and upgrades found once, with every price text made beforehand.</summary>
    private static List<BaselineRow> BaselineRows(UIUpgradePanel panel)
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        float multiplier = LevelService.GetCurrentLevel()!.Multiplier;
        var rows = new List<BaselineRow>();
        foreach (var button in panel.GetComponentsInChildren<UIUpgradeButton>())
        {
            var upgrade = settings.Upgrades.Single(u => u.Type == button.GetUpgrade()!.Type);
            var buy = button.transform.Find("Buy")!;
            rows.Add(new BaselineRow
            {
                Upgrade = upgrade,
                Button = buy.gameObject.GetComponent<EButton>()!,
                Background = buy.gameObject.GetComponent<Image>()!,
                Cost = buy.Find("Cost")!.gameObject.GetComponent<Text>()!,
                CostTexts = upgrade.Items.OrderBy(i => i.Level).Select(i => NumberFormatter.Format((int)(multiplier * i.Cost))).ToArray(),
            });
        }
        return rows;
    }
}
