using Vantorra.Core.Combat;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;

namespace Vantorra.Game.Shrines;

/// <summary>
/// Tapped: a curse on the next spawns. Each enemy that comes in (bosses and the already dead passed over) loses a
/// share of its starting health, until <see cref="maxCount"/> enemies were cursed; the curse outlasts the touch and a
/// save keeps its count.
/// </summary>
public sealed class CurseShrine : ShrineObject
{
    public int maxCount = 300;
    public float decreaseHealthRatio = 0.2f;
    public Template? slashFXTemplate;

    /// <summary>The curse glow the spent shrine wears while the curse runs.</summary>
    public GameObject? curseFX;

    public int currentCount { get; private set; }

    public bool onEffect { get; private set; }

    private Action<EnemyController>? spawnHandler;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        readValues(scriptableShrine);
        base.Initalize(scriptableShrine);
        subscribeDefendStart();
        onEffect = false;
    }

    public override bool IsValid() => m_State == ShrineState.Activate;

    public override void OnEffect()
    {
        onEffect = true;
        currentCount = 0;
        subscribeSpawn();
    }

    /// <summary>A spawned enemy: cursed while the count lasts; the curse ends when the count is reached.</summary>
    public void OnSpawn(EnemyController enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (currentCount < maxCount)
        {
            if (enemy.tier == EnemyData.EnemyTier.Boss || enemy.isDead)
                return;
            enemy.TakeDamage(decreaseHealthRatio * enemy.modifedStartingHealth, DamageType.True, null, AttackType.Effect_Adjective, false);
            currentCount++;
            EffectPlayback.Play(slashFXTemplate, enemy.position);
        }

        if (currentCount >= maxCount)
            DisableShrine();
    }

    /// <summary>The curse's end: the spent picture replaces the curse glow.</summary>
    public void DisableShrine()
    {
        onEffect = false;
        unsubscribeSpawn();
        show(disableSprite, true);
        curseFX?.SetActive(false);
    }

    public override void ChangeState(ShrineState oldState, ShrineState newState)
    {
        base.ChangeState(oldState, newState);
        if (newState == ShrineState.Disable && onEffect)
        {
            show(disableSprite, false);
            curseFX?.SetActive(true);
        }
    }

    public override AS_ShrineInfo GetShrineInfo()
    {
        var info = base.GetShrineInfo();
        info.boolValue00 = onEffect;
        info.intValue00 = onEffect ? currentCount : 0;
        return info;
    }

    public override void OverwriteShrine(ScriptableShrine scriptableShrine, AS_ShrineInfo shrineInfo)
    {
        readValues(scriptableShrine);
        base.OverwriteShrine(scriptableShrine, shrineInfo);
        restoreState(shrineInfo);
        if (m_State != ShrineState.Disable)
            return;
        if (shrineInfo.boolValue00)
        {
            currentCount = Math.Max(0, shrineInfo.intValue00);
            onEffect = true;
            show(disableSprite, false);
            curseFX?.SetActive(true);
            subscribeSpawn();
            if (currentCount >= maxCount)
                DisableShrine();
        }
        else
        {
            show(disableSprite, true);
            curseFX?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        unsubscribeSpawn();
        base.OnDestroy();
    }

    private void readValues(ScriptableShrine asset)
    {
        maxCount = asset.maxCount ?? maxCount;
        decreaseHealthRatio = asset.decreaseHealthRatio ?? decreaseHealthRatio;
    }

    private void subscribeSpawn()
    {
        if (!LevelManager.instanceExists)
            return;
        spawnHandler ??= OnSpawn;
        var waves = LevelManager.instance!.m_WaveManager;
        waves.onSpawn -= spawnHandler;
        waves.onSpawn += spawnHandler;
    }

    private void unsubscribeSpawn()
    {
        if (spawnHandler != null && LevelManager.instanceExists)
            LevelManager.instance!.m_WaveManager.onSpawn -= spawnHandler;
    }
}
