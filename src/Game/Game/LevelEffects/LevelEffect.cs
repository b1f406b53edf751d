using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.LevelEffects;

/// <summary>
/// A rule some levels add to a run, placed under the battle's level-effect holder: at its start it checks whether the
/// run's mode and level are among its targets, and when they are not it removes itself. A valid effect shows its
/// icon; a click on it shows its tooltip.
/// </summary>
public abstract class LevelEffect : Component
{
    public LevelMode targetLevelMode = LevelMode.Base;
    public BaseModeDifficulty[] targetBaseModeDifficulty = Array.Empty<BaseModeDifficulty>();
    public TowerOfSilenceFloor[] targetTowerOfSilenceFloor = Array.Empty<TowerOfSilenceFloor>();
    public int[] targetBossRushLevel = Array.Empty<int>();

    /// <summary>Keys of the tooltip's title and text in the "Game" table.</summary>
    public string titleKey = "";

    public string effectKey = "";

    public Vector2 tooltipPivot = new Vector2(0f, 1f);

    /// <summary>The icon's content path; the level screen shows it while the effect holds.</summary>
    public string? icon;

    public string localizedTitle { get; protected set; } = "";

    public string localizedEffect { get; protected set; } = "";

    /// <summary>Whether the effect passed its start check and holds for this run.</summary>
    public bool isActive { get; private set; }

    protected override void Start()
    {
        if (!IsValid())
        {
            Destroy(GameObject);
            return;
        }

        isActive = true;
        if (GameMaster.continueGamePlay && savedRecord() != null)
            LoadLevelEffect();
        else
            OnEffect();
        Localize();
    }

    /// <summary>Looks the tooltip's texts up.</summary>
    protected virtual void Localize()
    {
        localizedTitle = Localization.GetLocalizedString((int)Localization.TableCode.Game, titleKey);
        localizedEffect = Localization.GetLocalizedString((int)Localization.TableCode.Game, effectKey);
    }

    /// <summary>Whether the run's mode is the target mode and its level one of the targets (survival: never).</summary>
    public virtual bool IsValid()
    {
        if (GameMaster.levelMode != targetLevelMode)
            return false;
        return targetLevelMode switch
        {
            LevelMode.Base => Array.IndexOf(targetBaseModeDifficulty, GameMaster.baseModeDifficulty) >= 0,
            LevelMode.TowerOfSilence => Array.IndexOf(targetTowerOfSilenceFloor, GameMaster.towerFloor) >= 0,
            LevelMode.BossRush => Array.IndexOf(targetBossRushLevel, GameMaster.bossRushStage) >= 0,
            _ => false,
        };
    }

    /// <summary>Applies the effect on a new run.</summary>
    protected virtual void OnEffect()
    {
    }

    /// <summary>The tooltip's text for now (some effects fill in their state).</summary>
    public virtual string TooltipText() => localizedEffect;

    /// <summary>Shows the effect's tooltip at its icon.</summary>
    public virtual void OnClicked(Vector2 at) => DialogSystem.ShowTooltip(at, localizedTitle, TooltipText(), tooltipPivot);

    /// <summary>Restores the state saved with a resumed run (nothing by default: the effect starts afresh).</summary>
    protected virtual void LoadLevelEffect() => OnEffect();

    /// <summary>
    /// The run record the effects keep their state in: the battle's auto-save record while the run auto-save is on,
    /// else a resumed run's record, else the one the game's store keeps; none without any.
    /// </summary>
    protected static AS_LevelInfo? savedRecord()
    {
        if (AutoSaveManager.instanceExists && AutoSaveManager.instance!.enabledAutoSave && AutoSaveManager.instance.levelInfo != null)
            return AutoSaveManager.instance.levelInfo;
        if (LevelManager.instanceExists && LevelManager.instance!.savedLevelInfo != null)
            return LevelManager.instance.savedLevelInfo;
        return GameManager.instanceExists ? GameManager.instance!.GetAutoSaveLevelInfo() : null;
    }

    /// <summary>Every active effect under the holder, in order (for the level screen's icons).</summary>
    public static void ActiveEffects(List<LevelEffect> into)
    {
        var holder = FinderObject.instanceExists ? FinderObject.instance!.LevelEffects : null;
        if (holder == null)
            return;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var e = holder.GetChild(i).GameObject.GetComponent<LevelEffect>();
            if (e != null && e.isActive && !e.IsDestroyed)
                into.Add(e);
        }
    }

    /// <summary>The active effect of a kind under the holder, or none.</summary>
    public static T? Find<T>() where T : LevelEffect
    {
        var holder = FinderObject.instanceExists ? FinderObject.instance!.LevelEffects : null;
        if (holder == null)
            return null;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var e = holder.GetChild(i).GameObject.GetComponent<T>();
            if (e != null && !e.IsDestroyed && !e.GameObject.IsDestroyed)
                return e;
        }

        return null;
    }
}

/// <summary>A marker with no rule of its own: it shows its icon and tooltip on the levels it targets.</summary>
public sealed class LevelEffect_AbyssalTerror : LevelEffect
{
}

/// <summary>
/// The challenge marker: it holds only on a challenge run; its texts carry the challenge level. In the boss rush, from
/// the challenge level that strengthens the enemies, it stands a totem at the spawn node that heals and buffs every
/// enemy walking through.
/// </summary>
public sealed class LevelEffect_ChallengeMode : LevelEffect
{
    /// <summary>The boss rush's totem (a pooled template carrying <see cref="Totems.BR_ChallengeModeTotem"/>).</summary>
    [TemplateRoot(typeof(Totems.BR_ChallengeModeTotem))]
    public Template? totemTemplate;

    /// <summary>Where the totem stands; the scene's spawn node when none is set.</summary>
    public Nodes.Node? spawnNode;

    /// <summary>The totem placed, or none.</summary>
    public Totems.BR_ChallengeModeTotem? totem { get; private set; }

    public override bool IsValid() => GameMaster.challenageLevel > 0 && base.IsValid() && GameMaster.IsValidChallengeMode();

    protected override void OnEffect()
    {
        if (GameMaster.levelMode != LevelMode.BossRush || !GameMaster.BR_challengeEnhanceUnit)
            return;
        spawnNode ??= FinderObject.instanceExists ? FinderObject.instance!.startNode : null;
        if (spawnNode == null)
            return;
        if (totemTemplate == null)
            throw new InvalidOperationException($"{Name}: the boss rush's challenge effect has no totemTemplate.");
        GameObject placed = Poolable.TryGetPoolable(totemTemplate);
        totem = placed.GetComponent<Totems.BR_ChallengeModeTotem>()
                ?? throw new InvalidOperationException($"The challenge totem {totemTemplate.ContentPath} carries no {nameof(Totems.BR_ChallengeModeTotem)}.");
        placed.Transform.Position2D = spawnNode.Transform.Position2D;
    }

    protected override void Localize()
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        int c = GameMaster.challenageLevel;
        localizedTitle = string.Format(culture, Localization.GetLocalizedString((int)Localization.TableCode.Game, titleKey), c);
        string key = GameMaster.levelMode == LevelMode.Base && GameMaster.baseModeDifficulty == BaseModeDifficulty.Stygian
            ? string.Format(culture, "Game_LevelEffect_Desc_BA_ST_ChallengeMode_{0}", c)
            : string.Format(culture, effectKey, c);
        localizedEffect = Localization.GetLocalizedString((int)Localization.TableCode.Game, key);
    }
}

/// <summary>The level effects the battle scene places under its level-effect holder; each keeps itself only where it applies.</summary>
public sealed class LevelEffectList : DataAsset
{
    public const string PATH = "level-effects/list";

    public required Template[] effects { get; init; }

    protected override void Validate(ContentValidation validation)
    {
        for (int i = 0; i < effects.Length; i++)
        {
            if (!Actors.Skills.Helpers.SkillContent.Carries<LevelEffect>(effects[i]))
                validation.Error(this, $"the template {effects[i].ContentPath} carries no level effect", $"$.effects[{i}]");
        }
    }

    /// <summary>Places a copy of every effect under the holder.</summary>
    public void Place(Transform holder)
    {
        for (int i = 0; i < effects.Length; i++)
            effects[i].Instantiate(holder);
    }
}
