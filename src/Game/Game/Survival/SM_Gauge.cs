using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Survival;

/// <summary>
/// What the two survival gauges share: a value from 0 to 100 shown in a fill bar, a level that follows the value
/// (-1 none, 0, 1) and two buffs, one per level, that every tower on the main grid wears while the level holds.
/// Both buffs of a gauge share one id: taking the gauge's buff off a tower goes by the first buff's id.
/// </summary>
/// <remarks>The gauges start before the auto-save (which restores their values), so they know the grid by then.</remarks>
[ExecutionOrder(-50)]
public abstract class SM_Gauge : Component
{
    /// <summary>Index 0 the level-0 buff, index 1 the level-1 buff (set by the scene).</summary>
    public ScriptableBuff[] frenzyBuff = Array.Empty<ScriptableBuff>();

    /// <summary>Where the tooltip is anchored (a screen point) and its pivot.</summary>
    public Vector2 tooltipPosition;

    public Vector2 pivot = new Vector2(0.5f, 1f);

    /// <summary>The gauge's bar on the battle screen; none headless.</summary>
    public Image? fillBar;

    /// <summary>The main grid (taken at scene start).</summary>
    public IPlacementArea? area { get; private set; }

    /// <summary>-1 none, 0 the level-0 buff, 1 the level-1 buff.</summary>
    public int currentLevel { get; protected set; } = -1;

    /// <summary>The gauge's value now, 0 to 100.</summary>
    public abstract int value { get; }

    protected string localizedTitle = "";
    protected string localizedDesc = "";

    protected abstract string titleKey { get; }
    protected abstract string descriptionKey { get; }

    /// <summary>The number the tooltip's text is filled with (kills or casts per point).</summary>
    protected abstract int tooltipCount { get; }

    /// <summary>Bumped whenever the tooltip's texts are looked up again (the battle screen remakes its captions then).</summary>
    public int textVersion { get; private set; }

    private Action? relocalize;

    protected override void Start()
    {
        area = TowerManagement.GetGrid();
        LocalizedTooltip();
        // The options may switch the language in the middle of a defend.
        Localization.localeChanged += relocalize = LocalizedTooltip;
    }

    protected override void OnDestroy()
    {
        if (relocalize != null)
            Localization.localeChanged -= relocalize;
        relocalize = null;
    }

    /// <summary>Looks the tooltip's two texts up in the "Game" table.</summary>
    public void LocalizedTooltip()
    {
        localizedTitle = Localization.GetLocalizedString((int)Localization.TableCode.Game, titleKey);
        localizedDesc = Localization.GetLocalizedString((int)Localization.TableCode.Game, descriptionKey);
        textVersion++;
    }

    /// <summary>The tooltip's title: the cached title with the gauge's value.</summary>
    public string TooltipTitle() => string.Format(CultureInfo.InvariantCulture, localizedTitle, value);

    /// <summary>The tooltip's text: the cached text with the kills or casts per point.</summary>
    public string TooltipText() => string.Format(CultureInfo.InvariantCulture, localizedDesc, tooltipCount);

    /// <summary>The gauge's button: its tooltip at its anchor.</summary>
    public void OnButtonClicked() => DialogSystem.ShowTooltip(tooltipPosition, TooltipTitle(), TooltipText(), pivot);

    public void UpdateFillbar()
    {
        if (fillBar != null)
            fillBar.FillAmount = value * 0.01f;
    }

    /// <summary>Gives every tower on the grid the buff of the level (nothing below 0 or past the buffs there are).</summary>
    public void BuffAllTower(int level)
    {
        if (level < 0 || level >= frenzyBuff.Length)
            return;
        SweepTowers(t =>
        {
            if (t.towerLevel?.affector is { } body)
                BuffTower(body.buffableEntity, level);
        });
    }

    /// <summary>Takes the gauge's buff off every tower on the grid.</summary>
    public void RemoveBuffAllTower()
    {
        if (frenzyBuff.Length == 0)
            return;
        SweepTowers(t =>
        {
            if (t.towerLevel?.affector is { } body)
                RemoveBuff(body.buffableEntity);
        });
    }

    /// <summary>The step applied to every tower standing on the grid, x outer, y inner; nothing without a grid.</summary>
    protected void SweepTowers(Action<Tower> step)
    {
        if (area == null)
            return;
        foreach (var tower in area.Towers())
            step(tower);
    }

    /// <summary>A fresh instance of the level's buff on one tower (no caster).</summary>
    public void BuffTower(BuffableEntity entity, int level)
    {
        if (level < 0 || level >= frenzyBuff.Length || frenzyBuff[level] == null)
            return;
        entity.AddBuff(frenzyBuff[level].InitializeBuff(entity.GameObject, null));
    }

    /// <summary>Takes off the buff whose id is the first buff's.</summary>
    public void RemoveBuff(BuffableEntity entity)
    {
        if (frenzyBuff.Length > 0 && frenzyBuff[0] != null)
            entity.RemoveBuff(frenzyBuff[0].buffID);
    }
}
