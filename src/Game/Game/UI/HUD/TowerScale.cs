using System.Globalization;
using System.Numerics;
using System.Text;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The steps of the tower mode's life-driven buff, weakest first, and the life each step spans. The steps share one
/// buff id (a step change takes the old step off by the new one's id), and there are at least three (the middle one
/// stands for 50 life).
/// </summary>
public sealed class TowerScaleSteps : DataAsset
{
    public const string PATH = "level-effects/tower-scale";

    public required B_ModifyActorStat[] steps { get; init; }

    /// <summary>Life per step.</summary>
    public int term { get; init; } = 10;

    protected override void Validate(ContentValidation validation)
    {
        if (steps.Length < 3)
            validation.Error(this, $"the life scale needs at least three steps, not {steps.Length}", "$.steps");
        if (term <= 0)
            validation.Error(this, $"the life per step must be above 0, not {term}", "$.term");
        for (int i = 1; i < steps.Length; i++)
        {
            if (steps[i] != null && steps[0] != null && steps[i].buffID != steps[0].buffID)
                validation.Error(this, $"every step shares the first step's buff id {steps[0].buffID}; this one has {steps[i].buffID}", $"$.steps[{i}]");
        }
    }
}

/// <summary>
/// The tower mode's life-driven buff: every placed tower carries the buff of the current step, and the step follows
/// the run's life, one step per <see cref="term"/> life from the middle step at 50. A bar shows the step and its
/// button explains it.
/// </summary>
public class TowerScale : Component
{
    public ScriptableBuff[] scaleBuff = Array.Empty<ScriptableBuff>();
    public int term = 10;
    public Image? fillBar;
    public Vector2 tooltipPosition;
    public Vector2 pivot = new Vector2(0f, 1f);
    public string scaleTitleKey = "Game_UI_Title_TOS";
    public string scaleDescirptionKey = "Game_UI_Desc_TOS";

    public Life? life { get; private set; }
    public int initLife { get; private set; } = 50;
    public int initIndex { get; private set; }

    /// <summary>The current step, 1-based.</summary>
    public int currentIndex { get; private set; }

    public float fillIncrement { get; private set; }

    private string localizedTitle = "", localizedDescription = "";
    private Action? lifeHandler;
    private Action<Tower>? buildHandler;
    private Action<LevelFlowState>? startHandler;
    private LevelManager? levelManager;
    private GameUI? gameUI;

    public int factorCount => scaleBuff.Length;

    /// <summary>The step of a life: one per term away from 50 (truncated toward 0) from the middle step, within 1..count.</summary>
    public static int StepOf(int life, int initLife, int term, int initIndex, int count)
        => Math.Clamp((life - initLife) / term + initIndex, 1, count);

    protected override void Start()
    {
        if (scaleBuff.Length < 3 || term <= 0)
            throw new InvalidOperationException($"{nameof(TowerScale)} needs at least three steps and a positive term.");
        levelManager = LevelManager.instance;
        life = levelManager?.life;
        initLife = 50;
        initIndex = scaleBuff.Length / 2 + 1;
        fillIncrement = 0.5f / (scaleBuff.Length - initIndex);
        currentIndex = StepOf(life?.currentLife ?? initLife, initLife, term, initIndex, scaleBuff.Length);
        if (fillBar != null)
            fillBar.FillAmount = fillIncrement * (currentIndex - 1);
        localizedTitle = Localization.GetLocalizedString((int)Localization.TableCode.Game, scaleTitleKey);
        localizedDescription = Localization.GetLocalizedString((int)Localization.TableCode.Game, scaleDescirptionKey);

        if (life != null)
        {
            lifeHandler = TryUpdateEffect;
            life.lifeChanged += lifeHandler;
        }

        gameUI = GameUI.instance;
        if (gameUI != null)
        {
            buildHandler = OnBuildTower;
            gameUI.buildTower += buildHandler;
        }

        // Towers brought back by a continued run were not built through the shop: each defend puts the current step
        // on every tower again (a step is taken off by its id first, so a tower never carries two).
        if (levelManager != null)
        {
            startHandler = state =>
            {
                if (state == LevelFlowState.Defend)
                    UpdateEffect();
            };
            levelManager.onStartMode += startHandler;
        }
    }

    protected override void OnDestroy()
    {
        if (life != null && lifeHandler != null)
            life.lifeChanged -= lifeHandler;
        if (gameUI != null && buildHandler != null)
            gameUI.buildTower -= buildHandler;
        if (levelManager != null && startHandler != null)
            levelManager.onStartMode -= startHandler;
    }

    /// <summary>The life changed: a new step (while the run lives) puts its buff on every tower.</summary>
    public void TryUpdateEffect()
    {
        if (life == null || life.currentLife < 1)
            return;
        int step = StepOf(life.currentLife, initLife, term, initIndex, scaleBuff.Length);
        if (step == currentIndex)
            return;
        currentIndex = step;
        UpdateEffect();
    }

    /// <summary>Every tower on the main grid takes the current step's buff in place of the one it carried.</summary>
    public void UpdateEffect()
    {
        var buff = scaleBuff[currentIndex - 1];
        if (TowerManagement.GetGrid() is { } grid)
        {
            foreach (var tower in grid.Towers())
            {
                if (tower.towerLevel is not { } body)
                    continue;
                body.affector.buffableEntity.RemoveBuff(buff.buffID);
                body.affector.buffableEntity.AddBuff(buff.InitializeBuff(tower.GameObject, null));
            }
        }

        if (fillBar != null)
        {
            fillBar.KillTweens();
            fillBar.TweenFillAmount(fillIncrement * (currentIndex - 1), 0.2f).SetEase(Ease.OutQuad);
        }
    }

    /// <summary>A new tower takes the current step's buff.</summary>
    public void OnBuildTower(Tower tower)
    {
        if (tower?.towerLevel is not { } body || currentIndex < 1)
            return;
        var buff = scaleBuff[currentIndex - 1];
        body.affector.buffableEntity.RemoveBuff(buff.buffID);
        body.affector.buffableEntity.AddBuff(buff.InitializeBuff(tower.GameObject, null));
    }

    /// <summary>The tooltip's text: the description, then each stat change of the current step with its sign.</summary>
    public string TooltipText()
    {
        var text = new StringBuilder(localizedDescription).Append('\n');
        if (scaleBuff[currentIndex - 1] is B_ModifyActorStat stat)
        {
            foreach (var a in stat.modifyAbility)
            {
                text.Append('\n').Append("[1]").Append(Localization.GetLocalizedString((int)Localization.TableCode.Const, EWData.GetAbilityKey(a.type)))
                    .Append(" [3]").Append(EWData.GetPercentAbilityStringValue(a.type, a.value, true));
            }
        }

        return text.ToString();
    }

    public void OnButtonClicked()
    {
        Vector2 at = tooltipPosition;
        // Beside the bar when it is on a canvas; else at the set position.
        if (fillBar != null && fillBar.GameObject.GetComponentInParent<Canvas>() is { } canvas)
            at = canvas.RootCanvas.CanvasToScreen(fillBar.RectTransform.CanvasBounds.Center);
        DialogSystem.ShowTooltip(at, localizedTitle, TooltipText(), pivot);
    }
}
