using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Earth Wall: every period a ring of wall units rises around the enemy, which is buffed while any of them stands.</summary>
public sealed class ES_EarthWallData : EnemySkillData
{
    /// <summary>The pooled ring (carries an <see cref="EarthWall"/>).</summary>
    public required Template earthWallTemplate { get; init; }

    /// <summary>A wall unit.</summary>
    public required EnemySpawnConfiguration spawnInstruction { get; init; }

    /// <summary>The enemy's buff while a wall unit stands.</summary>
    public required ScriptableBuff buff { get; init; }

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Seconds between two fills; the first comes one period after the spawn.</summary>
    public float repeatTime { get; init; } = 20f;

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_EarthWallAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(earthWallTemplate);
        templates.Add(timedBehaviorTemplate);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<EarthWall>(validation, this, earthWallTemplate, "$.earthWallTemplate", "an earth wall");
        SkillContent.RequireEnemyKind(validation, this, spawnInstruction, "$.spawnInstruction.enemyId", "the wall unit");
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the wall grows after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
    }
}

/// <summary>The earth-wall agent: a repeating timer on a driver under the enemy, and one ring taken at the spawn and given back at the removal.</summary>
public sealed class ES_EarthWallAgent : EnemySkillAgent
{
    private readonly ES_EarthWallData earthWallData;
    private readonly SkillTimer summonTimer;

    public ES_EarthWallAgent(ES_EarthWallData data, GameObject obj)
        : base(data, obj)
    {
        earthWallData = data;
        summonTimer = CreateTimer(data.timedBehaviorTemplate);
        begin();
    }

    private void begin()
    {
        if (enemyGoneOrDead)
            return;
        var data = earthWallData;
        summonTimer.Start(data.repeatTime, onEffect, repeat: true, controller.Transform);
        earthWall = Poolable.TryGetPoolable<EarthWall>(data.earthWallTemplate)
                    ?? throw new InvalidOperationException($"The earth-wall template {data.earthWallTemplate} carries no {nameof(EarthWall)}.");
        earthWall.SetupEarthWall(controller, data.buff, data.spawnInstruction);
    }

    protected override bool reusable => true;

    protected override void OnRestart() => begin();

    /// <summary>The ring held for this life; none once given back.</summary>
    public EarthWall? earthWall { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead || earthWall == null)
            return;
        if (earthWall.Fill())
            CountCast();
    }

    protected override void InvalidCast() => OnRemoved();

    public override void StopCast(bool forceStop)
    {
        summonTimer.Clear();
        OnRemoved();
    }

    protected override void OnRemoved()
    {
        summonTimer.Clear();
        var wall = earthWall;
        earthWall = null;
        if (wall == null || wall.IsDestroyed)
            return;
        wall.Removed();
        // The ring goes back to its pool: each life takes one and gives it back.
        Poolable.TryPool(wall.GameObject);
    }
}

/// <summary>
/// A ring of wall units pinned around an enemy: each fill raises a unit at every position, the whole ring turned by a
/// fresh random angle; every fixed step the units are moved back to their places around the enemy as it walks.
/// </summary>
public sealed class EarthWall : Component, IPoolHooks
{
    /// <summary>Units the ring holds at most before a fill is refused (a fill adds all positions at once).</summary>
    public int maxCount = 18;

    /// <summary>Where the units stand, relative to the enemy's aim point before the ring's turn.</summary>
    public Vector2[] positions = Array.Empty<Vector2>();

    /// <summary>Played at each unit as it rises; releases itself.</summary>
    public Template? summonFXTemplate;

    private readonly List<(EnemyController unit, Vector2 offset)> wallDic = new List<(EnemyController, Vector2)>();
    private Action<Targetable, bool>? onDestroyWall;
    private EnemySpawnConfiguration? spawnInstruction;

    /// <summary>The enemy the ring belongs to.</summary>
    public EnemyController? parent { get; private set; }

    public ScriptableBuff? buff { get; private set; }

    /// <summary>Units standing.</summary>
    public int Count => wallDic.Count;

    public EnemyController UnitAt(int i) => wallDic[i].unit;

    public void SetupEarthWall(EnemyController owner, ScriptableBuff wallBuff, EnemySpawnConfiguration unit)
    {
        parent = owner;
        buff = wallBuff;
        spawnInstruction = unit;
        onDestroyWall ??= OnDestroyWall;
        wallDic.Clear();
        Transform.Position2D = owner.targetableTransform.Position2D;
    }

    /// <summary>Raises a unit at every position; false when the ring is full or its enemy gone or dead.</summary>
    public bool Fill()
    {
        var p = parent;
        if (wallDic.Count >= maxCount || p == null || p.IsDestroyed || p.enemyRemoved || p.isDead || spawnInstruction == null || buff == null)
            return false;
        var waves = LevelManager.instanceExists ? LevelManager.instance!.m_WaveManager : null;
        if (waves == null)
            return false;
        float angle = GameRandom.Shared.Range(0, 180) * (MathF.PI / 180f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        Vector2 at = p.targetableTransform.Position2D;
        for (int i = 0; i < positions.Length; i++)
        {
            // A spawn can end the fight (the boss rush's unit limit), which takes the wall down mid-fill.
            if (parent != p || spawnInstruction == null || buff == null)
                return false;
            Vector2 local = positions[i];
            var offset = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            var unit = waves.Spawn(spawnInstruction, at + offset, PathNodes.Current(p), false);
            if (parent != p)
                return false;
            if (unit == null || unit.isDead)
                continue;
            unit.died += onDestroyWall;
            Vantorra.Game.Projectiles.EffectPlayback.Play(summonFXTemplate, at + offset);
            wallDic.Add((unit, offset));
        }

        if (parent != p || buff == null)
            return false;
        p.buffableEntity.AddBuff(buff.InitializeBuff(p.GameObject, null));
        return true;
    }

    protected override void FixedUpdate()
    {
        var p = parent;
        if (p == null || p.IsDestroyed || wallDic.Count == 0)
            return;
        Vector2 at = p.targetableTransform.Position2D;
        Transform.Position2D = at;
        for (int i = 0; i < wallDic.Count; i++)
        {
            var (unit, offset) = wallDic[i];
            unit.Transform.Position2D = at + offset;
        }
    }

    private void OnDestroyWall(Targetable target, bool hunted)
    {
        target.died -= onDestroyWall;
        for (int i = 0; i < wallDic.Count; i++)
        {
            if (!ReferenceEquals(wallDic[i].unit, target))
                continue;
            wallDic.RemoveAt(i);
            break;
        }

        if (wallDic.Count == 0)
            removeBuff();
    }

    /// <summary>Kills every unit without credit and forgets it.</summary>
    public void ClearWall()
    {
        for (int i = wallDic.Count - 1; i >= 0; i--)
        {
            if (i >= wallDic.Count)
                continue;
            var unit = wallDic[i].unit;
            wallDic.RemoveAt(i);
            unit.died -= onDestroyWall;
            if (!unit.IsDestroyed && !unit.enemyRemoved && !unit.isDead)
                unit.ForceDie();
        }

        wallDic.Clear();
    }

    /// <summary>Clears the ring and takes the enemy's buff off; safe to repeat.</summary>
    public void Removed()
    {
        ClearWall();
        removeBuff();
        parent = null;
    }

    private void removeBuff()
    {
        var p = parent;
        if (p != null && !p.IsDestroyed && buff != null)
            p.buffableEntity.RemoveBuff(buff.buffID);
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean()
    {
        ClearWall();
        parent = null;
        buff = null;
        spawnInstruction = null;
    }
}
