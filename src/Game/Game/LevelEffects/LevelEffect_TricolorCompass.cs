using System.Globalization;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;

namespace Vantorra.Game.LevelEffects;

/// <summary>
/// The three-coloured compass: a pointer over nine directions, three per colour area, moves once per rest (1 step)
/// and defend (2 after an elite wave, else 1); the area decides the buff every spawned enemy gets.
/// </summary>
public sealed class LevelEffect_TricolorCompass : LevelEffect
{
    public enum Area
    {
        Purple = 0,
        Navy = 1,
        Turquoise = 2,
        End = 3,
    }

    public int changeCount = 3;

    /// <summary>Purple, Turquoise, Navy with the sign +1, Navy with the sign −1.</summary>
    public ScriptableBuff[] effects = Array.Empty<ScriptableBuff>();

    public string localizedPurpleKey = "Game_TricolorClock_Purple";
    public string localizedNavyKey = "Game_TricolorClock_Navy";
    public string localizedTurquoiseKey = "Game_TricolorClock_Turquoise";

    public Area currentArea { get; private set; }

    public int currentCount { get; private set; }

    public int pointerDirection { get; private set; }

    public int sign { get; private set; } = -1;

    /// <summary>Whether the display waits for its next update.</summary>
    public bool isDirty { get; private set; }

    private bool initialized;
    private LevelManager? level;
    private WaveManager? waves;
    private Action<LevelFlowState>? onUnload;
    private Action<EnemyController>? onSpawn;

    protected override void OnEffect()
    {
        initialize();
        SetDirection(GameRandom.Shared.Range(0, 9), -1);
    }

    protected override void LoadLevelEffect()
    {
        initialize();
        var record = savedRecord();
        SetDirection(record?.levelEffect_TricolorCompass_PointerDirection ?? 0, record?.levelEffect_TricolorCompass_Sign ?? -1);
    }

    private void initialize()
    {
        if (initialized)
            return;
        initialized = true;
        if (!LevelManager.instanceExists)
            return;
        level = LevelManager.instance!;
        waves = level.m_WaveManager;
        level.unloadMode += onUnload = UnloadMode;
        waves.onSpawn += onSpawn = OnSpawn;
    }

    /// <summary>Puts the pointer on a direction (0..8) with a sign, the area and count derived from it.</summary>
    public void SetDirection(int direction, int newSign)
    {
        pointerDirection = ((direction % 9) + 9) % 9;
        sign = newSign >= 0 ? 1 : -1;
        currentArea = (Area)Math.Clamp(pointerDirection / 3, 0, 2);
        currentCount = changeCount - pointerDirection % 3;
        isDirty = false;
        save();
    }

    /// <summary>Moves the pointer d steps; crossing into a new area resets the count, and leaving purple flips the sign.</summary>
    public void MovePointer(int d)
    {
        currentCount -= d;
        pointerDirection += d;
        if (pointerDirection > 8)
            pointerDirection %= 9;
        if (currentCount <= 0)
        {
            if (currentArea == Area.Purple)
                sign = -sign;
            currentArea = (Area)(((int)currentArea + 1) % (int)Area.End);
            currentCount = changeCount - pointerDirection % changeCount;
        }

        isDirty = true;
        save();
    }

    private void UnloadMode(LevelFlowState state)
    {
        if (state == LevelFlowState.Rest)
            MovePointer(1);
        else if (state == LevelFlowState.Defend)
            MovePointer(waves != null && waves.currentWaveType == Wave.WaveType.Elite ? 2 : 1);
    }

    /// <summary>The buff a new enemy gets in the current area.</summary>
    public ScriptableBuff? CurrentBuff()
    {
        int index = currentArea switch
        {
            Area.Purple => 0,
            Area.Turquoise => 1,
            _ => sign == 1 ? 2 : 3,
        };
        return index < effects.Length ? effects[index] : null;
    }

    private void OnSpawn(EnemyController enemy)
    {
        if (enemy.isDead)
            return;
        var buff = CurrentBuff();
        if (buff != null)
            enemy.buffableEntity.AddBuff(buff.InitializeBuff(enemy.GameObject, null));
    }

    private void save()
    {
        var record = savedRecord();
        if (record == null)
            return;
        record.levelEffect_TricolorCompass_PointerDirection = pointerDirection;
        record.levelEffect_TricolorCompass_Sign = sign;
    }

    /// <summary>The localised name of the area the pointer is in.</summary>
    public string AreaName()
    {
        string key = currentArea switch
        {
            Area.Purple => localizedPurpleKey,
            Area.Navy => localizedNavyKey,
            _ => localizedTurquoiseKey,
        };
        return Localization.GetLocalizedString((int)Localization.TableCode.Game, key);
    }

    public override string TooltipText() => string.Format(CultureInfo.InvariantCulture, localizedEffect, AreaName());

    protected override void OnDestroy()
    {
        if (level != null && !level.IsDestroyed)
            level.unloadMode -= onUnload;
        if (waves != null && !waves.IsDestroyed)
            waves.onSpawn -= onSpawn;
        level = null;
        waves = null;
        base.OnDestroy();
    }
}
