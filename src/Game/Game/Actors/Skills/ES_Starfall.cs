/*
 * Kills the ordinary enemies near the world origin on a repeating timer and turns each death into
 * a healing orb for the caster or a star aimed at a tile. The data class holds and validates the
 * settings and creates one agent per enemy. The agent's begin starts the timer, and OnEffect runs
 * one fall from query to projectiles. In an enhanced boss rush, OnEffect also hooks each victim's
 * removed event, so SpawnUnit runs later, when that victim leaves play. OnRemoved must stop the
 * timer and undo those hooks, since the watched victims can outlast the caster.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Starfall: every period the ordinary enemies on the board die; the first ones become healing orbs flying to the
/// caster, the others falling stars that debuff towers.
/// </summary>
public sealed class ES_StarfallData : EnemySkillData
{
    /// <summary>
    /// Whole seconds between falls; the first fall comes one period after the life begins.
    /// </summary>
    public int repeatTime { get; init; } = 40;

    /// <summary>The healing range per orb before the ×500 scaling: the maximum at low health, the minimum near full.</summary>
    public required IntMinMax restoreHealth { get; init; }

    /// <summary>Victims (by query index) that become orbs; the rest become stars.</summary>
    public int threshold { get; init; } = 10;

    /// <summary>Query entries looked at, at most.</summary>
    public int maxCount { get; init; } = 30;

    public required ScriptableBuff starfallDebuff { get; init; }

    /// <summary>
    /// Passed to the enemy query; -1 has every bit set, so by default no layer is left out.
    /// </summary>
    public int enemyMask { get; init; } = -1;

    public int towerMask { get; init; } = -1;

    public required Template timeBehaviorTemplate { get; init; }

    public Template? roarFXTemplate { get; init; }

    /// <summary>The falling star (carries a <see cref="StarfallProjectile_A"/>).</summary>
    public required Template projectileATemplate { get; init; }

    /// <summary>The healing orb (carries a <see cref="StarfallProjectile_B"/>).</summary>
    public required Template projectileBTemplate { get; init; }

    /// <summary>The unit each victim leaves behind when the boss's skill is enhanced (boss-rush challenge); none: nothing is left.</summary>
    public EnemySpawnConfiguration? spawnData { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_StarfallAgent(this, obj);

    /// <summary>
    /// The roar may be null and is added as it is, since the list admits null entries.
    /// </summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(timeBehaviorTemplate);
        templates.Add(roarFXTemplate);
        templates.Add(projectileATemplate);
        templates.Add(projectileBTemplate);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timeBehaviorTemplate, "$.timeBehaviorTemplate", "a timer driver");
        SkillContent.Require<StarfallProjectile_A>(validation, this, projectileATemplate, "$.projectileATemplate", "a falling star");
        SkillContent.Require<StarfallProjectile_B>(validation, this, projectileBTemplate, "$.projectileBTemplate", "a healing orb");
        SkillContent.Require<FXBase>(validation, this, roarFXTemplate, "$.roarFXTemplate", "an effect", required: false);
        if (spawnData != null)
            SkillContent.RequireEnemyKind(validation, this, spawnData, "$.spawnData.enemyId", "the enhanced skill's unit");
        if (repeatTime <= 0)
            validation.Error(this, $"repeatTime is {repeatTime}; the starfall repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
        // Equal bounds pass and give a fixed heal; a negative minimum or a reversed range is
        // reported.
        if (restoreHealth.min < 0 || restoreHealth.max < restoreHealth.min)
            validation.Error(this, $"restoreHealth is {restoreHealth.min}..{restoreHealth.max}; heals are 0 or more and the maximum is not below the minimum", SkillContent.PathOf(this, "$.restoreHealth"));
    }
}

/// <summary>The starfall agent: a repeating timer on an unparented driver for the caster's life.</summary>
public sealed class ES_StarfallAgent : EnemySkillAgent
{
    /// <summary>The reach of both queries around the world origin.</summary>
    public const float RADIUS = 10f;

    private readonly ES_StarfallData starfallData;
    private readonly SkillTimer repeatTimer;
    private readonly List<Targetable> hits = new List<Targetable>();
    private readonly List<Tower> towers = new List<Tower>();
    /// <summary>
    /// Victims whose removed event still holds spawnUnit; SpawnUnit takes each one out, and
    /// OnRemoved unhooks the rest.
    /// </summary>
    private readonly List<EnemyController> watched = new List<EnemyController>();
    /// <summary>
    /// One stored delegate serves every subscribe and unsubscribe, so no new one is allocated per
    /// victim.
    /// </summary>
    private readonly Action<Targetable> spawnUnit;
    /// <summary>
    /// Starting health read at the start of each life, the divisor for the health fraction in
    /// OnEffect.
    /// </summary>
    private float maxHealth;

    public ES_StarfallAgent(ES_StarfallData data, GameObject obj)
        : base(data, obj)
    {
        starfallData = data;
        repeatTimer = CreateTimer(data.timeBehaviorTemplate);
        spawnUnit = SpawnUnit;
        // Comes last because begin uses both the data and the timer set above.
        begin();
    }

    /// <summary>
    /// Shared by the constructor and OnRestart, so a reused agent reads its health again and
    /// restarts its timer. A caster already gone gets no timer.
    /// </summary>
    private void begin()
    {
        maxHealth = controller.modifedStartingHealth;
        if (!enemyGoneOrDead)
            repeatTimer.Start(starfallData.repeatTime, onEffect, repeat: true);
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        lastOrbs = lastStars = 0;
        begin();
    }

    /// <summary>Orbs and stars sent by the last fall.</summary>
    public int lastOrbs { get; private set; }

    public int lastStars { get; private set; }

    /// <summary>Health per orb for a health fraction: the maximum at or below 0.3, the minimum at or above 0.9, a mix between.</summary>
    public static int RestoreHealthAmount(IntMinMax restore, float ratio)
    {
        // Between the limits the ratio itself is the weight, not rescaled to 0..1, so the heal
        // steps at both edges: just above 0.3 the weight jumps from 0 to about 0.3.
        float t = ratio <= 0.3f ? 0f : ratio >= 0.9f ? 1f : ratio;
        // The cast applies before the multiplication, so results are multiples of 500. With
        // restore 2..10 and ratio 0.6, the mix is 0.4 × 10 + 0.6 × 2 = 5.2, cut to 5, giving 2500.
        return (int)((1f - t) * restore.max + t * restore.min) * 500;
    }

    protected override void OnEffect()
    {
        // The timer can still fire once the caster is dead or gone; it then stops itself.
        if (enemyGoneOrDead)
        {
            repeatTimer.Clear();
            return;
        }

        CountCast();
        hits.Clear();
        towers.Clear();
        SkillQuery.TargetsInCircle(Vector2.Zero, RADIUS, starfallData.enemyMask, hits);
        SkillQuery.TowersInCircle(Vector2.Zero, RADIUS, starfallData.towerMask, towers);
        bool enhanced = GameMaster.BR_challengeEnhanceBossSkill && starfallData.spawnData != null;
        // Worked out once, before any orb flies, so every orb of this fall carries the same heal.
        // A maximum of zero or less counts as ratio 0, which avoids the division and gives the
        // largest heal.
        int amount = RestoreHealthAmount(starfallData.restoreHealth, maxHealth <= 0f ? 0f : controller.currentHP / maxHealth);
        var grid = TowerManagement.GetGrid();
        lastOrbs = lastStars = 0;
        // Both limits count query entries, not kills, so skipped entries use up places. With
        // threshold 10 and maxCount 30, three skipped entries among the first ten leave at most
        // seven orbs, and stars come only from entries 10 to 29.
        for (int i = 0; i < hits.Count && i < starfallData.maxCount; i++)
        {
            // Passes over the caster, targets that aren't enemies, tiers other than Base and
            // enemies already dying.
            if (hits[i] is not EnemyController victim || victim == controller || victim.tier != EnemyData.EnemyTier.Base || victim.isDead || victim.isDying)
                continue;
            // Read before the kill, so the projectile starts where the victim stood.
            Vector2 from = victim.targetableTransform.Position2D;
            victim.TakeDamage(victim.currentHP, DamageType.True, null, AttackType.Effect_Adjective, false);
            if (i < starfallData.threshold)
            {
                var orb = Poolable.TryGetPoolable<StarfallProjectile_B>(starfallData.projectileBTemplate);
                if (orb != null)
                {
                    orb.Initalize(controller, from, amount);
                    lastOrbs++;
                }
            }
            else
            {
                // A star aims at a random tower's tile or, with no towers found, at a random grid
                // cell. Without a grid the tile stays null and no star is sent, though the victim
                // still dies.
                Towers.Placement.PlacementTile? tile = null;
                if (towers.Count > 0)
                {
                    var t = towers[GameRandom.Shared.Range(0, towers.Count)];
                    if (grid != null)
                        tile = grid.GetTile(t.gridPosition);
                }
                else if (grid != null)
                {
                    var size = grid.GetDimensions();
                    tile = grid.GetTile(new IntVector2(GameRandom.Shared.Range(0, size.x), GameRandom.Shared.Range(0, size.y)));
                }

                var star = tile == null ? null : Poolable.TryGetPoolable<StarfallProjectile_A>(starfallData.projectileATemplate);
                if (star != null)
                {
                    star.Initalize(from, tile!, starfallData.starfallDebuff, GameRandom.Shared.Range(0f, 1f));
                    lastStars++;
                }
            }

            // Applies to orb and star victims alike, even when no projectile could be had.
            if (enhanced)
            {
                victim.removed += spawnUnit;
                watched.Add(victim);
            }
        }

        // Drops the references so the lists hold no enemies or towers between falls.
        hits.Clear();
        towers.Clear();
        EffectPlayback.Play(starfallData.roarFXTemplate, controller.targetableTransform.Position2D);
    }

    /// <summary>The enhanced skill: a victim leaving play leaves a unit on its path, forward or turned about at random.</summary>
    private void SpawnUnit(Targetable target)
    {
        // Unhooked before any early return, so each victim is handled once.
        target.removed -= spawnUnit;
        watched.Remove((EnemyController)target);
        if (enemyGoneOrDead || starfallData.spawnData == null)
            return;
        var victim = (EnemyController)target;
        bool forward = PathNodes.IsForward(victim);
        // A 1 always means turned about. A forward victim's unit then starts at the previous node,
        // otherwise at the current one; for a backward victim, 0 picks the next node and 1 keeps
        // the current one.
        int coin = GameRandom.Shared.Range(0, 2);
        Node? current = PathNodes.Current(victim);
        Node? node;
        bool isFlip;
        if (forward)
        {
            node = coin == 1 ? current?.GetPreviousNode() : current;
            isFlip = coin == 1;
        }
        else
        {
            node = coin == 0 ? current?.GetNextNode() : current;
            isFlip = coin == 1;
        }

        // A missing neighbour has no fallback: a forward victim with no previous node leaves
        // nothing when the coin is 1.
        if (node == null || !LevelManager.instanceExists)
            return;
        LevelManager.instance!.m_WaveManager.Spawn(starfallData.spawnData, victim.targetableTransform.Position2D, node, isFlip);
    }

    /// <summary>
    /// Stopping does the same as removal whatever forceStop says: the timer ends and pending
    /// victims leave no units.
    /// </summary>
    public override void StopCast(bool forceStop) => OnRemoved();

    protected override void OnRemoved()
    {
        repeatTimer.Clear();
        // No unit comes after the caster is gone.
        for (int i = watched.Count - 1; i >= 0; i--)
        {
            if (!watched[i].IsDestroyed)
                watched[i].removed -= spawnUnit;
        }

        watched.Clear();
    }
}
