using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Shrines;

/// <summary>
/// Passive: every kill but a boss's has a <see cref="percent"/> in 100 chance to send a health pack to the life
/// display, from the shrine's creation to the end of the level. It never takes a tap and wears its cursed look from
/// the first defend on.
/// </summary>
public sealed class VampiricShrine : ShrineObject
{
    public int percent = 2;
    public int restoreHealth = 1;

    /// <summary>The health pack.</summary>
    public Template? projectileTemplate;

    public GameObject? curseFX;

    private Action<EnemyData.EnemyTier>? diedHandler;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        readValues(scriptableShrine);
        base.Initalize(scriptableShrine);
        setCollider(false);
        subscribeDied();
        subscribeDefendStart();
    }

    /// <summary>An enemy died: every tier but Boss may heal.</summary>
    public void EnemyDied(EnemyData.EnemyTier tier)
    {
        if (tier != EnemyData.EnemyTier.Boss)
            OnEffect();
    }

    public override void OnEffect()
    {
        if (GameRandom.Shared.Range(0, 100) < percent)
            HealthPacks.Send(projectileTemplate, topPosition, restoreHealth);
    }

    public override bool IsValid() => false;

    public override void OnDefendStart(LevelFlowState state)
    {
        if (state != LevelFlowState.Defend)
            return;
        unsubscribeDefendStart();
        ChangeState(m_State, ShrineState.Disable);
        curseFX?.SetActive(true);
    }

    public override void OverwriteShrine(ScriptableShrine scriptableShrine, AS_ShrineInfo shrineInfo)
    {
        readValues(scriptableShrine);
        base.OverwriteShrine(scriptableShrine, shrineInfo);
        m_State = savedState(shrineInfo);
        if (m_State == ShrineState.Disable)
        {
            waitTopEffect?.SetActive(false);
            activateTopEffect?.SetActive(false);
            activateBottomEffect?.SetActive(false);
            setCollider(false);
            show(disableSprite, true);
        }
        else
        {
            RestoreLook();
        }

        setCollider(false);
        curseFX?.SetActive(true);
        subscribeDied();
        subscribeDefendStart();
    }

    protected override void OnDestroy()
    {
        if (diedHandler != null && LevelManager.instanceExists)
            LevelManager.instance!.incrementKillUnitCount -= diedHandler;
        base.OnDestroy();
    }

    private void readValues(ScriptableShrine asset)
    {
        percent = asset.percent ?? percent;
        restoreHealth = asset.restoreHealth ?? restoreHealth;
    }

    private void subscribeDied()
    {
        if (!LevelManager.instanceExists)
            return;
        diedHandler ??= EnemyDied;
        LevelManager.instance!.incrementKillUnitCount -= diedHandler;
        LevelManager.instance!.incrementKillUnitCount += diedHandler;
    }
}
