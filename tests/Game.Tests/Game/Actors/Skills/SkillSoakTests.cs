using Vantorra.Engine.Diagnostics;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// Every authored tower kind on the grid against waves of every enemy that carries a skill, over several seeds: no
/// error is logged, casts and skills happen, and when the field is cleared every pooled object is back in its pool.
/// </summary>
public sealed class SkillSoakTests
{
    private static readonly string[] kinds =
    {
        "towers/volley-scout", "towers/fernshot-ranger", "towers/stormhatchet", "towers/sphere-cantor", "towers/phantom-quartet",
        "towers/skyfire-warlock", "towers/lucky-bombardier", "towers/quake-ogre",
    };

    // The towers of totems, fields, roots, pulls, self-buffs, shadows, the arsenal, fireflies and the holy flame.
    private static readonly string[] totemKinds =
    {
        "towers/chime-keeper", "towers/sporecap-druid", "towers/glyph-sage", "towers/knotroot-hermit", "towers/lantern-shepherd",
        "towers/dune-bulwark", "towers/sanctum-pyreblade", "towers/nightveil-dancer", "towers/gearwind-quartermaster", "towers/focus-adept",
    };

    private static readonly int[] enemies = { 0, 4, 5, 6, 7, 12, 1, 5, 4, 0 };

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_long_fight_of_every_skill_tower_against_every_skill_enemy_logs_no_error_and_leaves_every_pool_full(int seed, bool totems)
    {
        using var arena = new SkillArena(seed);
        GameMaster.enemyHealthRatio = 4f;
        var towers = new List<Tower>();
        var set = totems ? totemKinds : kinds;
        // Along the top and bottom rows by turns; the ninth and tenth on the middle row.
        for (int i = 0; i < set.Length; i++)
            towers.Add(i < 8 ? arena.Build(set[i], i, i % 2 == 0 ? 4 : 0) : arena.Build(set[i], i - 8, 2));
        int casts = 0;
        foreach (var t in towers)
            t.towerLevel!.affector.onCast += () => casts++;
        var matron = arena.SpawnAt(21, new System.Numerics.Vector2(0f, -8f), null);

        int frame = 0;
        for (int second = 0; second < 120; second++)
        {
            for (int f = 0; f < 60; f++, frame++)
            {
                if (frame % 50 == 0)
                    arena.Spawn(enemies[(frame / 50) % enemies.Length]);
                arena.host.Step();
            }

            if (second == 20)
                SkillArena.Hit(matron, 2000);
        }

        SkillArena.Hit(matron, 1_000_000);
        foreach (var e in arena.spawned)
        {
            if (!e.enemyRemoved && !e.isDying && !e.isDead)
                SkillArena.Hit(e, 1_000_000);
        }

        arena.Settle();
        arena.management.TrySleep(LevelFlowState.Defend, 0);
        foreach (var t in towers)
            t.Remove();
        arena.host.StepSeconds(4);

        Assert.True(casts >= towers.Count, $"only {casts} casts");
        var errors = arena.host.Runtime.Logger.RecentEntries().Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Empty(errors);
        Assert.Equal(0, arena.pools.Outstanding());
    }

    private static readonly int[] skillWalkers = { 11, 13, 14, 15, 17, 9, 10, 0, 11, 14 };

    private static readonly int[] standingBosses = { 24, 25, 26, 27 };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_long_fight_against_the_walking_skill_enemies_and_four_casting_bosses_logs_no_error_and_leaves_every_pool_full(int seed)
    {
        using var arena = new SkillArena(seed);
        GameMaster.enemyHealthRatio = 2f;
        var mist = DuelMist.AddTo(FinderObject.instance!);
        var towers = new List<Tower>();
        for (int i = 0; i < kinds.Length; i++)
            towers.Add(arena.Build(kinds[i], i, i % 2 == 0 ? 4 : 0));
        var bosses = new List<Vantorra.Game.Enemies.EnemyController>();
        for (int i = 0; i < standingBosses.Length; i++)
            bosses.Add(arena.SpawnAt(standingBosses[i], new System.Numerics.Vector2(-6f + 4f * i, -8f), null));
        // A stalker out of the towers' reach waits for the mist: the walking ones are stunned, not held, by the
        // Bulwark towers, and seldom live the 20 s after the mist comes that their first stealth takes.
        arena.SpawnAt(10, new System.Numerics.Vector2(0f, -8f), null);

        int frame = 0;
        for (int second = 0; second < 150; second++)
        {
            for (int f = 0; f < 60; f++, frame++)
            {
                if (frame % 60 == 0)
                    arena.Spawn(skillWalkers[(frame / 60) % skillWalkers.Length]);
                arena.host.Step();
            }

            if (second == 30)
                mist.StartMist();
            // The towers kill most tuskers outright; the living ones are brought down to their rage.
            foreach (var e in arena.spawned)
            {
                if (second % 20 == 10 && e.enemyData!.ID == 14 && !e.isDead && !e.enemyRemoved && e.normalizedHealth > 0.2f)
                    SkillArena.Hit(e, e.currentHP - e.modifedStartingHealth * 0.15f);
            }
            if (second == 100)
            {
                foreach (var b in bosses)
                    SkillArena.Hit(b, b.currentHP * 0.85f);
            }
        }

        foreach (var e in arena.spawned)
        {
            if (!e.enemyRemoved && !e.isDying && !e.isDead)
                e.ForceDie();
        }

        arena.Settle();
        arena.management.TrySleep(LevelFlowState.Defend, 0);
        foreach (var t in towers)
            t.Remove();
        arena.host.StepSeconds(4);

        var errors = arena.host.Runtime.Logger.RecentEntries().Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Empty(errors);
        Assert.Equal(0, arena.pools.Outstanding());
        foreach (string skill in new[] { "TraceOfDeath", "TempestSlash", "Rage", "Shrine", "SummonDead", "Gloom", "Stealth", "ManaBurn", "Mutation", "OtherworldlyMagic", "Eclipse", "ExplosiveArrow", "ExudeShadow" })
            Assert.True(Vantorra.Game.Actors.Skills.Helpers.EnemySkillCasts.Of(skill) > 0, $"{skill} was never cast: {Vantorra.Game.Actors.Skills.Helpers.EnemySkillCasts.Describe()}");
    }
}
