using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD.ETC;

/// <summary>
/// The mission's banned towers inside the battle: a button that opens a panel with their icons, by tier. It removes
/// itself from any run that is not a mission with bans.
/// </summary>
public class BanListDisplayTool : Component
{
    public Image[] commonTowers = Array.Empty<Image>();
    public Image[] uncommonTowers = Array.Empty<Image>();
    public Image[] rareTowers = Array.Empty<Image>();
    public Image[] epicTowers = Array.Empty<Image>();
    public Canvas? tooltipCanvas;
    public CoverButton? coverButton;
    public TowerLibrary towerLibrary = new TowerLibrary();

    public List<int> banList { get; private set; } = new List<int>();

    /// <summary>The towers shown, in the order they were placed (tests and the pictures read it).</summary>
    public readonly List<TowerData> shown = new List<TowerData>();

    protected override void Start()
    {
        var bans = GameMaster.questGamePlay ? GameManager.instance?.GetQuestBanList() : null;
        if (bans == null || bans.Count == 0)
        {
            Destroy(GameObject);
            return;
        }

        banList = new List<int>(bans);
        foreach (var images in new[] { commonTowers, uncommonTowers, rareTowers, epicTowers })
        {
            foreach (var image in images)
                image.Enabled = false;
        }

        int[] used = new int[4];
        foreach (int id in banList)
        {
            var data = towerLibrary.GetTowerData(id);
            if (data == null || (int)data.tier > (int)Tier.Epic)
                continue;
            var images = arrayOf(data.tier);
            int t = (int)data.tier;
            if (used[t] >= images.Length)
                continue;
            LabIcons.Show(images[used[t]++], LabIcons.Tower(data));
            shown.Add(data);
        }
    }

    private Image[] arrayOf(Tier tier) => tier switch
    {
        Tier.Common => commonTowers,
        Tier.Uncommon => uncommonTowers,
        Tier.Rare => rareTowers,
        _ => epicTowers,
    };

    /// <summary>The button: opens the panel of banned towers (a touch anywhere closes it).</summary>
    public void OnButtonClicked()
    {
        if (tooltipCanvas != null)
            DialogSystem.ShowDelgateTooltip(tooltipCanvas);
    }
}
