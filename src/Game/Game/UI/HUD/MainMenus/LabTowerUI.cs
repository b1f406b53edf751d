using System.Globalization;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>One tower of the lab's list: plain data, shown by whichever grid cell is in sight.</summary>
public sealed class LabTowerItemData
{
    public int index;
    public TowerData towerData = null!;

    /// <summary>The game manager's own record of the tower's lab level (shared, so a level-up shows without rereading).</summary>
    public UpgradeLevelData? upgradeLevelData;

    public void Init(int index, TowerData towerData)
    {
        this.index = index;
        this.towerData = towerData ?? throw new ArgumentNullException(nameof(towerData));
        ReadUpgradeData();
    }

    public void ReadUpgradeData() => upgradeLevelData = GameManager.instance?.GetTowerUpgradeLevel(towerData.id);

    public int level => upgradeLevelData?.level ?? 0;
}

/// <summary>The pictures of the lab's entries; an image without a picture is hidden rather than drawn blank.</summary>
public static class LabIcons
{
    /// <summary>The tower's picture in the art, or none.</summary>
    public static Engine.Rendering.Sprite? Tower(TowerData data)
        => Looks.TowerLook.ArtPathOf(data) is { } path ? ArtSprites.TryGet(path) : null;

    public static void Show(Image? image, Engine.Rendering.Sprite? sprite)
    {
        if (image == null)
            return;
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }
}

/// <summary>A cell of the tower lab's grid: the tower's icon in its tier's colour and its lab level.</summary>
public sealed class LabTowerUI : Component
{
    public Image? towerIcon;
    public Image? border;
    public Label? upgradeLevelLabel;
    public Image? imageSelect;
    public Action<int>? onSelect;
    public LabTowerItemData? itemData;

    public void InitTowerUI(LabTowerItemData item)
    {
        itemData = item ?? throw new ArgumentNullException(nameof(item));
        LabIcons.Show(towerIcon, LabIcons.Tower(item.towerData));
        if (border != null)
        {
            var c = Color.ParseHex(EWData.GetRarityColorString(item.towerData.tier));
            border.Color = new Color(c.R, c.G, c.B, 1f);
        }

        UpdateTowerLevel();
    }

    public void UpdateTowerLevel()
    {
        if (upgradeLevelLabel != null && itemData?.upgradeLevelData != null)
            upgradeLevelLabel.Text = itemData.upgradeLevelData.level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetItemSelected(bool selected)
    {
        if (imageSelect != null)
            imageSelect.Enabled = selected;
    }

    public void OnClick()
    {
        if (itemData != null)
            onSelect?.Invoke(itemData.index);
    }
}
