using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.LevelEffects;

/// <summary>
/// The dark mist: each counted kill adds to a stack; at the target the mist falls and every tower on the grid, and
/// every tower built while it lasts, gets the debuff. Leaving the defend lifts it and empties the stack; the buffs
/// already given run out on their own.
/// </summary>
public sealed class LevelEffect_DarkMist : LevelEffect, IDarkMist
{
    public int targetStack = 100;

    /// <summary>Given to each tower while the mist is on (no caster).</summary>
    public ScriptableBuff? debuff;

    /// <summary>Shown while the mist is on; the effect holds one copy for its life.</summary>
    public Template? mistFXTemplate;

    /// <summary>Played as the mist falls; releases itself.</summary>
    public Template? activateFX;

    public int currentStatck { get; private set; }

    public bool onMist { get; private set; }

    /// <summary>The stack's fill, 0..1, as the bar shows it.</summary>
    public float fill => targetStack <= 0 ? 0f : (float)currentStatck / targetStack;

    /// <summary>Raised as the mist falls (enemy skills react to it).</summary>
    public event Action? startMist;

    private GameObject? mistFX;
    private LevelManager? level;
    private TowerManagement? towers;
    private Action<EnemyData.EnemyTier>? onKill;
    private Action<LevelFlowState>? onUnload;
    private Action<Tower>? onBuild;

    protected override void OnEffect() => setup(0);

    protected override void LoadLevelEffect() => setup(savedRecord()?.levelEffect_DarkMistCount ?? 0);

    private void setup(int stack)
    {
        if (level == null && LevelManager.instanceExists)
        {
            level = LevelManager.instance!;
            level.incrementKillUnitCount += onKill = _ => IncreaseStack(1);
            level.unloadMode += onUnload = UnloadMode;
        }

        if (towers == null && TowerManagement.instanceExists)
        {
            towers = TowerManagement.instance!;
            towers.towerBuilt += onBuild = BuildTower;
        }

        currentStatck = Math.Clamp(stack, 0, targetStack);
        onMist = false;
        if (mistFXTemplate != null && mistFX == null)
        {
            mistFX = Poolable.TryGetPoolable(mistFXTemplate);
            mistFX.SetActive(false);
        }

        save();
    }

    /// <summary>Adds to the stack unless the mist is on or the stack is full; the mist falls when it reaches the target.</summary>
    public void IncreaseStack(int increment)
    {
        if (onMist || currentStatck >= targetStack || increment <= 0)
            return;
        currentStatck = Math.Min(targetStack, currentStatck + increment);
        if (currentStatck >= targetStack)
            StartMist();
        save();
    }

    private void StartMist()
    {
        onMist = true;
        mistFX?.SetActive(true);
        EffectPlayback.Play(activateFX, Transform.Position2D);
        if (TowerManagement.GetGrid() is { } grid)
        {
            foreach (var tower in grid.Towers())
                Debuff(tower);
        }

        startMist?.Invoke();
    }

    private void Debuff(Tower? tower)
    {
        var holder = tower?.towerLevel?.affector;
        if (holder == null || debuff == null)
            return;
        holder.buffableEntity.AddBuff(debuff.InitializeBuff(holder.GameObject, null));
    }

    private void BuildTower(Tower tower)
    {
        if (onMist)
            Debuff(tower);
    }

    private void UnloadMode(LevelFlowState state)
    {
        if (state != LevelFlowState.Defend || !onMist)
            return;
        onMist = false;
        currentStatck = 0;
        mistFX?.SetActive(false);
        save();
    }

    // The run record keeps the stack, or 0 while the mist is on (a resumed run starts building up again).
    private void save()
    {
        var record = savedRecord();
        if (record != null)
            record.levelEffect_DarkMistCount = onMist ? 0 : currentStatck;
    }

    public override string TooltipText()
        => string.Format(CultureInfo.InvariantCulture, localizedEffect, currentStatck, targetStack);

    protected override void OnDestroy()
    {
        if (level != null && !level.IsDestroyed)
        {
            level.incrementKillUnitCount -= onKill;
            level.unloadMode -= onUnload;
        }

        if (towers != null && !towers.IsDestroyed)
            towers.towerBuilt -= onBuild;
        level = null;
        towers = null;
        var fx = mistFX;
        mistFX = null;
        if (fx != null && !fx.IsDestroyed)
            Poolable.TryPool(fx);
        base.OnDestroy();
    }
}
