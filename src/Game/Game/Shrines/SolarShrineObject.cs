/*
 * Ties a shrine to the run's level counter instead of the first defend. Both setup paths, new and
 * restored, read the target level and can hook Levelup to the level's change event, which moves
 * the shrine from Wait to Activate. A tap then runs the inherited OnTouch: IsValid decides and
 * explains a refusal, OnEffect builds and upgrades the tower, and the base class spends the
 * shrine.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Shrines;

/// <summary>
/// Wakes when the run's level reaches <see cref="targetLevel"/>; tapped, it builds a random Legendary tower for free
/// on a free cell, one level above its start. It refuses (with a tooltip) while a Solar tower stands or the grid is full.
/// </summary>
public sealed class SolarShrineObject : ShrineObject
{
    public const string solarTooltipKey = "Game_UI_SolarTooltip";
    public const string fieldIsFullTooltipKey = "Game_UI_FieldIsFullTooltip";
    public const float tooltipSeconds = 1f;

    public int targetLevel = 10;

    private Action? levelUpHandler;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        targetLevel = scriptableShrine.targetLevel ?? targetLevel;
        base.Initalize(scriptableShrine);
        subscribeLevel();
    }

    /// <summary>A run level was gained: the shrine wakes at the target level.</summary>
    public void Levelup()
    {
        // The counter is compared plus one: with a target of 10 the shrine wakes once lv is 9. The
        // Wait check makes later level changes do nothing.
        if (m_State == ShrineState.Wait && LevelManager.instanceExists && LevelManager.instance!.level.lv + 1 >= targetLevel)
            ChangeState(ShrineState.Wait, ShrineState.Activate);
    }

    public override bool IsValid()
    {
        // Checked first, so a waiting or spent shrine refuses without a tooltip.
        if (m_State != ShrineState.Activate)
            return false;
        if (TowerManagement.instanceExists && !TowerManagement.instance!.fieldTraitHelper.IsValidBuildSolarTower())
        {
            refuse(solarTooltipKey);
            return false;
        }

        var grid = TowerManagement.GetGrid();
        if (grid == null || grid.IsFullPlacementArea())
        {
            refuse(fieldIsFullTooltipKey);
            return false;
        }

        return true;
    }

    public override void OnEffect()
    {
        IntVector2? cell = FreeTowers.Build(Tier.Legendary);
        var grid = TowerManagement.GetGrid();
        // The tile is read only when a cell came back and the grid reports it as occupied.
        if (cell is not { } at || grid == null || grid.Fits(at) != Towers.Placement.TowerFitStatus.Overlaps)
            return;
        Tower? tower = grid.GetTile(at).m_Tower;
        if (tower != null && !tower.isAtMaxLevel)
            tower.LevelUp(1);
    }

    public override void OverwriteShrine(ScriptableShrine scriptableShrine, AS_ShrineInfo shrineInfo)
    {
        targetLevel = scriptableShrine.targetLevel ?? targetLevel;
        base.OverwriteShrine(scriptableShrine, shrineInfo);
        // At lv 9 or more with target 10 there is no subscription; the saved state alone decides.
        if (LevelManager.instanceExists && LevelManager.instance!.level.lv + 1 < targetLevel)
            subscribeLevel();
        restoreState(shrineInfo);
    }

    protected override void OnDestroy()
    {
        if (levelUpHandler != null && LevelManager.instanceExists)
            LevelManager.instance!.level.levelChanged -= levelUpHandler;
        base.OnDestroy();
    }

    private void subscribeLevel()
    {
        if (!LevelManager.instanceExists)
            return;
        levelUpHandler ??= Levelup;
        // Removing the cached delegate before adding it keeps a repeated call from subscribing
        // twice.
        LevelManager.instance!.level.levelChanged -= levelUpHandler;
        LevelManager.instance!.level.levelChanged += levelUpHandler;
    }

    private static void refuse(string key)
        => DialogSystem.ShowHorizontalTooltip(Localization.GetLocalizedString((int)Localization.TableCode.Game, key), tooltipSeconds);
}
