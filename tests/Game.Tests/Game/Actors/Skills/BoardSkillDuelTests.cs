/*
 * Plays enemy skills against towers in a simulated level and measures what they do to mana, fire
 * rate, armor, buffs and the player's life. Each test sets up towers and an enemy in the shared
 * arena field, steps the clock to just before and just after a skill is due, and reads the result
 * from the skill's agent, the towers and the pools. Buff ids stand for the effects, so a tower
 * counts as struck when it carries the id. A test ends with settle, which clears the level and
 * requires that no pooled object is still out; towers still standing must be passed to it.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped bosses (and the mist-fed crawler) that carry mana burn, mutation, otherworldly magic, eclipse,
/// explosive arrow, exude shadow and gloom, standing beside shipped towers: each skill triggers, its effect is
/// measured, and every pooled object is back at the end.
/// </summary>
public sealed class BoardSkillDuelTests : IDisposable
{
    /// <summary>Where a boss stands off the board, out of the towers' reach and off the path.</summary>
    private static readonly Vector2 aside = new Vector2(0f, -8f);

    /// <summary>
    /// xUnit builds the class anew for each test case and disposes it afterwards, so no case sees
    /// another's towers or enemies.
    /// </summary>
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Single throws when the enemy has no agent of this type or more than one, so the lookup also
    /// proves that the enemy carries the skill exactly once.
    /// </summary>
    private static T agentOf<T>(EnemyController e) where T : SkillAgent => e.SkillAgents.OfType<T>().Single();

    private static Template template(string path) => TowerContent.Database.GetTemplate(path);

    /// <summary>
    /// The affector is deactivated right after building, so that what a test measures comes from
    /// the boss. Its mana, stats and buffs can still be set and read.
    /// </summary>
    private Tower idle(string kind, int x, int y)
    {
        var t = arena.Build(kind, x, y);
        t.towerLevel!.affector.DeactiveAffector(false);
        return t;
    }

    /// <summary>
    /// Rounding to four decimals lets a rate that came out of float arithmetic be compared exactly
    /// with values such as 0.75 or 0.6.
    /// </summary>
    private static float rate(Tower t) => MathF.Round(t.towerLevel!.towerStats.fireRate.Value, 4);

    private static bool has(Tower t, int buffId) => t.towerLevel!.affector.buffableEntity.IsContain(buffId);

    /// <summary>
    /// Order matters here: living enemies die first, then the given towers go, and only then is the
    /// pool count read. Null means there are no towers left to remove.
    /// </summary>
    private void settle(IEnumerable<Tower>? towers = null)
    {
        foreach (var e in arena.spawned)
        {
            // Enemies that are already removed, dying or dead are passed over, so none is killed
            // twice.
            if (!e.enemyRemoved && !e.isDying && !e.isDead)
                e.ForceDie();
        }

        arena.Settle();
        foreach (var t in towers ?? Array.Empty<Tower>())
            t.Remove();
        // Effects may fade for a while after their owner is gone. The eclipse, for one, is still
        // out when its boss dies and back 3.2 s later, which these 4 s cover.
        arena.host.StepSeconds(4);
        Assert.Equal(0, arena.pools.Outstanding());
    }

    [Fact]
    public void Brood_Tyrant_burns_one_random_row_every_20_s_emptying_only_its_towers_and_its_beam_goes_back()
    {
        // One tower on each row of the diagonal: whichever row is picked at random, exactly one
        // tower loses its mana and the other four keep 5.
        var towers = Enumerable.Range(0, 5).Select(r => idle("towers/fernshot-ranger", r, r)).ToArray();
        foreach (var t in towers)
            t.towerLevel!.affector.SetMana(5, true);
        var tyrant = arena.SpawnAt(27, aside, null);
        var agent = agentOf<ES_ManaBurnAgent>(tyrant);
        // Read before the first cast, because a cast raises the armor by 30.
        int armor = tyrant.stat.magicalArmor.IntValue;

        // A row of -1 means nothing has been cast yet. The clock stops at 19.9 s and then at 20.1
        // s, so the first burn has to fall between the two.
        arena.host.StepSeconds(19.9);
        Assert.Equal(-1, agent.lastRow);
        arena.host.StepSeconds(0.2);
        int row = agent.lastRow;
        Assert.InRange(row, 0, 4);
        Assert.Equal(1, agent.lastBurned);
        Assert.Equal(Enumerable.Range(0, 5).Select(r => r == row ? 0 : 5), towers.Select(t => t.towerLevel!.affector.currentMana));
        Assert.Equal(armor + 30, tyrant.stat.magicalArmor.IntValue);

        // The beam sweeps the row (10.4 wide at 5 a second), thins out and goes back.
        var laser = template("skills/mana-burn/laser");
        Assert.Equal(1, arena.pools.Outstanding(laser));
        // The sweep takes 10.4 / 5 = 2.08 s, which leaves about 1.4 s for the beam to thin out and
        // return.
        arena.host.StepSeconds(3.5);
        Assert.Equal(0, arena.pools.Outstanding(laser));

        // A row without towers still buffs and draws.
        foreach (var t in towers)
            t.Remove();
        // The clock now stands at 20.1 + 3.5 + 16.5 = 40.1 s, just past the second cast.
        arena.host.StepSeconds(16.5);
        Assert.Equal(0, agent.lastBurned);
        Assert.Equal(1, arena.pools.Outstanding(laser));
        Assert.Equal(2, EnemySkillCasts.Of("ManaBurn"));
        settle();
    }

    [Fact]
    public void Brood_Tyrant_opens_every_5th_brood_with_a_champion_and_hardens_the_broods_after_it()
    {
        // No towers are needed, as only the spawned enemies are looked at.
        var tyrant = arena.SpawnAt(27, aside, null);
        var agent = agentOf<ES_MutationAgent>(tyrant);
        var casts = new List<int[]>();
        // Copies the ids out at once, so the record of one cast does not change when lastBrood is
        // filled by the next.
        int[] ids() => agent.lastBrood.Select(e => e.enemyData!.ID).ToArray();

        for (int cast = 1; cast <= 6; cast++)
        {
            arena.host.StepSeconds(12);
            // The four enemies of a brood appear one after another, so this extra time lets the
            // brood fill up before it is read.
            arena.host.StepSeconds(0.6);
            casts.Add(ids());
            // Buff 2308 marks a hardened enemy. It first shows on the sixth brood; the fifth,
            // which brings the champion, is still without it.
            if (cast == 6)
                Assert.All(agent.lastBrood, e => Assert.True(e.buffableEntity.IsContain(2308)));
            else
                Assert.All(agent.lastBrood, e => Assert.False(e.buffableEntity.IsContain(2308)));
        }

        Assert.All(casts.Take(4), c => Assert.Equal(new[] { 39, 39, 39, 39 }, c));
        Assert.Equal(new[] { 40, 39, 39, 39 }, casts[4]);
        Assert.Equal(new[] { 39, 39, 39, 39 }, casts[5]);
        // Six casts were made but castCount reads 1: the count starts over with the champion's
        // brood, and the sixth cast is the first of the new round.
        Assert.Equal((1, 1), (agent.castCount, agent.buffCount));

        // Killed in the middle of a cast: no more spawns.
        arena.steps.Until("the next brood begins", () => agent.casting && agent.lastBrood.Count == 1, 60 * 13);
        // Taken when one enemy of the brood is out. The second that follows is longer than the 0.6
        // s a whole brood needs, so a cast that went on after the death would raise the count.
        int before = arena.spawned.Count;
        SkillArena.Hit(tyrant, 10_000_000);
        arena.host.StepSeconds(1);
        Assert.Equal(before, arena.spawned.Count);
        settle();
    }

    [Fact]
    public void Riftbinder_Magus_sweeps_the_grid_rows_leaving_the_middle_columns_and_its_black_hole_left_alone_costs_3_life()
    {
        // Columns 0 and 6 of row 1 lie in the path of the first sweep. The middle tower shares
        // that row but stands in a column left out, and the bottom tower stands in row 0, which
        // only the second sweep takes.
        var left = new[] { idle("towers/fernshot-ranger", 0, 1), idle("towers/fernshot-ranger", 6, 1) };
        var middle = idle("towers/fernshot-ranger", 3, 1);
        var bottom = idle("towers/fernshot-ranger", 0, 0);
        var magus = arena.SpawnAt(26, aside, null);
        var agent = agentOf<ES_OtherworldlyMagicAgent>(magus);
        var castA = template("skills/otherworldly-magic/cast-a");

        // The first sweep goes from the left along the second row; 6 columns of 8 at 0.2 s each.
        arena.host.StepSeconds(18.1);
        Assert.Equal(1, arena.pools.Outstanding(castA));
        var sweep = agent.lastCastA!;
        Assert.Equal((3, 4), sweep.inRange);
        // Six columns at 0.2 s make 1.2 s, and by now 1.4 s have passed since the cast was due at
        // 18 s.
        arena.host.StepSeconds(1.3);
        Assert.True(sweep.finished);
        Assert.All(left, t => Assert.Equal(0.75f, rate(t)));
        Assert.Equal((1f, 1f), (rate(middle), rate(bottom)));
        // The cast object outlives its sweep and goes back to the pool only some time later.
        arena.host.StepSeconds(2.6);
        Assert.Equal(0, arena.pools.Outstanding(castA));
        // The second comes from the right along the bottom row.
        arena.steps.Until("the second sweep ends", () => has(bottom, 2310), 60 * 20);
        // The wait ends once the bottom tower carries buff 2310. The middle tower stands in
        // left-out column 3, so the first sweep must not have marked it, and the second runs along
        // another row.
        Assert.False(has(middle, 2310));

        // Spell B at 45 s: the magus is invincible; 0.7 s later the black hole opens above the board.
        arena.steps.Until("spell B", () => agent.castingB, 60 * 10);
        // Life, souls and health are noted as soon as the spell starts, so that the later checks
        // show only what the spell and the black hole changed.
        int life = arena.level.life.currentLife;
        int souls = arena.level.soul.value;
        int hp = magus.currentHP;
        SkillArena.Hit(magus, 1000);
        Assert.Equal(hp, magus.currentHP);
        // The hole opens 0.7 s into the spell, so it has glided for about 0.1 s and is still just
        // under its starting height.
        arena.host.StepSeconds(0.8);
        var hole = agent.runningCastB!.blackhole!;
        Assert.Equal(36, hole.enemyData!.ID);
        Assert.Equal(0f, hole.Transform.Position2D.X);
        Assert.InRange(hole.Transform.Position2D.Y, 3.85f, 3.9f);
        // At roughly 3.9 / 30 = 0.13 a second, 15 s take the hole from about 3.89 down to about
        // 1.94.
        arena.host.StepSeconds(15);
        // Half its time gone, half its way down to the centre.
        Assert.InRange(hole.Transform.Position2D.Y, 1.85f, 2f);

        // Left alone it reaches the centre: a shot at the life, no souls, the invincibility over.
        arena.steps.Until("the black hole strikes", () => arena.level.life.currentLife < life, 60 * 25);
        Assert.Equal(life - 3, arena.level.life.currentLife);
        Assert.True(hole.isDead || hole.enemyRemoved);
        Assert.Equal(souls, arena.level.soul.value);
        Assert.False(agent.castingB);
        // The same hit of 1000 that did nothing during the spell now counts in full, which shows
        // that the invincibility ended with the hole.
        SkillArena.Hit(magus, 1000);
        Assert.Equal(hp - 1000, magus.currentHP);
        settle(left.Append(middle).Append(bottom));
    }

    /// <summary>
    /// An even width leaves out the two middle columns, width / 2 - 1 and width / 2: 3 and 4 of 8,
    /// 4 and 5 of 10. The odd width of 7 gives the range (0, 0), so only column 0 is left out. The
    /// sweep from the left has cells at height 3 but none at 2; the one from the right has them at
    /// height 2 but none at 1.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 3, 4, "0 1 2 5 6 7", true, true)]
    [InlineData(10, 5, 4, 5, "0 1 2 3 6 7 8 9", true, true)]
    [InlineData(8, 2, 3, 4, "0 1 2 5 6 7", false, true)]
    [InlineData(7, 3, 0, 0, "1 2 3 4 5 6", true, true)]
    [InlineData(6, 1, 2, 3, "0 1 4 5", false, false)]
    public void The_sweep_leaves_out_the_middle_columns_of_an_even_grid_and_takes_the_rows_the_height_allows(
        int width, int height, int outMin, int outMax, string columns, bool leftRow, bool rightRow)
    {
        var grid = arena.management.grid;
        // The grid belongs to the arena, so its real size is kept and put back in the finally
        // block, even when a check fails. The settling afterwards then works on the true grid.
        var size = grid.dimensions;
        grid.dimensions = new IntVector2(width, height);
        try
        {
            // Only SetupGrid runs here. The cells are worked out without a boss, a cast or any
            // passing time.
            var sweep = new GameObject("Sweep").AddComponent<OtherworldlyMagicCastA>();
            sweep.SetupGrid();
            Assert.Equal((outMin, outMax), sweep.inRange);
            int[] expected = columns.Split(' ').Select(int.Parse).ToArray();
            // There is one list per swept column whether or not it holds a cell, so the counts
            // stay the same even where a row is missing.
            Assert.Equal(expected.Length, sweep.sweepFromLeft.Count);
            Assert.Equal(expected.Length, sweep.sweepFromRight.Count);
            // From the left the second row, from the right the bottom row; a row the grid lacks leaves its lists empty.
            string cells(IReadOnlyList<IReadOnlyList<IntVector2>> lists) => string.Join(' ', lists.SelectMany(c => c).Select(c => $"{c.x},{c.y}"));
            Assert.Equal(leftRow ? string.Join(' ', expected.Select(x => $"{x},1")) : "", cells(sweep.sweepFromLeft));
            // Both sides keep their lists in rising column order, so the expected text for the
            // right side also starts at the lowest column.
            Assert.Equal(rightRow ? string.Join(' ', expected.Select(x => $"{x},0")) : "", cells(sweep.sweepFromRight));
        }
        finally
        {
            grid.dimensions = size;
        }

        settle();
    }

    [Fact]
    public void A_black_hole_killed_in_time_spares_the_life_and_spell_b_waits_its_full_time_again()
    {
        var magus = arena.SpawnAt(26, aside, null);
        var agent = agentOf<ES_OtherworldlyMagicAgent>(magus);
        // The condition tolerates a null runningCastB, as no spell B is running for the first 45
        // s.
        arena.steps.Until("the black hole opens", () => agent.runningCastB?.blackhole != null, 60 * 50);
        int life = arena.level.life.currentLife;
        var hole = agent.runningCastB!.blackhole!;
        // Killing the hole ends the spell on the spot: the checks that follow run without a step
        // of the clock.
        SkillArena.Hit(hole, 100_000);
        Assert.False(agent.castingB);
        Assert.False(magus.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Invincible));
        // The 45 s wait is counted anew from the hole's death: nothing at 44 s, casting again at
        // 45.2 s.
        arena.host.StepSeconds(44);
        Assert.False(agent.castingB);
        arena.host.StepSeconds(1.2);
        Assert.True(agent.castingB);
        Assert.Equal(life, arena.level.life.currentLife);
        settle();
    }

    [Fact]
    public void A_magus_whose_skills_are_stopped_casts_no_spell_again_once_its_black_hole_is_gone()
    {
        var magus = arena.SpawnAt(26, aside, null);
        var agent = agentOf<ES_OtherworldlyMagicAgent>(magus);
        arena.steps.Until("the black hole opens", () => agent.runningCastB?.blackhole != null, 60 * 50);
        var hole = agent.runningCastB!.blackhole!;
        // The skills are stopped while the hole is still open. Its death then ends the spell,
        // which would normally start the wait for the next one, and that must not happen here.
        magus.ForceDisableSkill();
        SkillArena.Hit(hole, 100_000);
        Assert.False(magus.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Invincible));
        // Counted after the hole is gone. The 100 s that follow cover more than two full waits of
        // 45 s, so a restarted timer would show up as a higher count.
        int casts = EnemySkillCasts.Of("OtherworldlyMagic");
        arena.host.StepSeconds(100);
        Assert.Equal(casts, EnemySkillCasts.Of("OtherworldlyMagic"));
        settle();
    }

    /// <summary>
    /// The hole opens 0.7 s into the spell, so 0.3 s removes the magus before there is a hole and 5
    /// s removes it while the hole is on its way down.
    /// </summary>
    [Theory]
    [InlineData(0.3)]
    [InlineData(5)]
    public void A_magus_gone_while_its_black_hole_opens_or_glides_takes_it_along_without_credit(double secondsAfterCast)
    {
        var magus = arena.SpawnAt(26, aside, null);
        var agent = agentOf<ES_OtherworldlyMagicAgent>(magus);
        arena.steps.Until("spell B", () => agent.castingB, 60 * 50);
        // Kept in a local so that the cast can still be examined after its magus has died.
        var cast = agent.runningCastB!;
        arena.host.StepSeconds(secondsAfterCast);
        int life = arena.level.life.currentLife;
        int souls = arena.level.soul.value;
        magus.ForceDie();
        // The hole needs about 30 s to reach the centre. After 40 s one left behind would have
        // struck, and the life would have dropped.
        arena.host.StepSeconds(40);
        Assert.Null(cast.blackhole);
        Assert.Equal(life, arena.level.life.currentLife);
        Assert.Equal(souls, arena.level.soul.value);
        Assert.True(arena.spawned.TrueForAll(e => e.enemyRemoved));
        settle();
    }

    [Fact]
    public void Corona_Devourer_at_20_percent_darkens_the_epic_and_legendary_towers_and_those_built_afterwards()
    {
        // Needed for the towers bought later in the test, which come in through BuyTower and not
        // through the arena.
        var ui = new GameObject("UI").AddComponent<GameUI>();
        var rare = idle("towers/gale-dervish", 1, 1);
        var epic = idle("towers/quake-ogre", 3, 1);
        var legendary = idle("towers/ridge-titan", 5, 1);
        var boss = arena.SpawnAt(24, aside, null);
        var eclipse = template("skills/eclipse/eclipse-fx");

        // 2799 damage stays one point short. The next single point makes 2800 and starts the
        // eclipse, so reaching the threshold exactly is enough.
        SkillArena.Hit(boss, 2_799);
        Assert.False(agentOf<ES_EclipseAgent>(boss).onEffected);
        SkillArena.Hit(boss, 1);
        Assert.True(agentOf<ES_EclipseAgent>(boss).onEffected);
        Assert.Equal((false, true, true), (has(rare, 2312), has(epic, 2312), has(legendary, 2312)));
        // One eclipse effect serves the whole board, however many towers it darkens.
        Assert.Equal(1, arena.pools.Outstanding(eclipse));

        // Built after the eclipse: darkened at once if its tier is high enough.
        ui.BuyTower(TowerContent.Database.Get<TowerData>("towers/sanctum-pyreblade"), new IntVector2(7, 3), arena.management.grid);
        ui.BuyTower(TowerContent.Database.Get<TowerData>("towers/volt-whaler"), new IntVector2(7, 4), arena.management.grid);
        var late = arena.management.grid.GetTile(new IntVector2(7, 3)).m_Tower!;
        var lateRare = arena.management.grid.GetTile(new IntVector2(7, 4)).m_Tower!;
        Assert.Equal((true, false), (has(late, 2312), has(lateRare, 2312)));

        // The eclipse fades with its boss.
        SkillArena.Hit(boss, 100_000);
        // The effect is still out right after the death, since it fades first. The check 3.2 s
        // later finds it returned.
        Assert.True(arena.pools.Outstanding(eclipse) == 1);
        arena.host.StepSeconds(3.2);
        Assert.Equal(0, arena.pools.Outstanding(eclipse));
        settle(new[] { rare, epic, legendary, late, lateRare });
    }

    [Fact]
    public void A_tower_built_before_the_eclipse_is_darkened_only_when_it_comes()
    {
        // The boss is present before the tower is bought, so this covers a purchase made while the
        // eclipse agent is there but has not yet triggered.
        var ui = new GameObject("UI").AddComponent<GameUI>();
        var boss = arena.SpawnAt(24, aside, null);
        ui.BuyTower(TowerContent.Database.Get<TowerData>("towers/ridge-titan"), new IntVector2(2, 2), arena.management.grid);
        var titan = arena.management.grid.GetTile(new IntVector2(2, 2)).m_Tower!;
        Assert.False(has(titan, 2312));
        // 3000 is past the 2800 at which the eclipse starts, and the darkening takes hold at once,
        // with no step in between.
        SkillArena.Hit(boss, 3_000);
        Assert.True(has(titan, 2312));
        settle(new[] { titan });
    }

    /// <summary>
    /// The volley is the smaller of 3 and the number of towers: two towers draw two arrows, ten
    /// draw three.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(10, 3)]
    public void Corona_Devourer_every_25_s_looses_an_arrow_at_up_to_3_towers_which_lose_their_mana(int count, int struck)
    {
        // Eight towers fill row 0 and the rest go to row 2: tower 8 stands at (0, 2) and tower 9
        // at (1, 2).
        var towers = Enumerable.Range(0, count).Select(i => idle("towers/fernshot-ranger", i % 8, i / 8 * 2)).ToList();
        foreach (var t in towers)
            t.towerLevel!.affector.SetMana(5, true);
        var boss = arena.SpawnAt(24, aside, null);
        arena.host.StepSeconds(24.9);
        Assert.All(towers, t => Assert.Equal(5, t.towerLevel!.affector.currentMana));
        arena.host.StepSeconds(0.2);
        Assert.Equal(struck, agentOf<ES_ExplosiveArrowAgent>(boss).lastVolley);
        arena.steps.Until("the arrows land", () => arena.pools.Outstanding(template("skills/explosive-arrow/arrow")) == 0, 60 * 5);
        // The targets are not known beforehand, so the struck towers are found by buff 2313. They
        // must match the volley in number and have no mana, while the others keep their 5.
        var hit = towers.Where(t => has(t, 2313)).ToList();
        Assert.Equal(struck, hit.Count);
        Assert.All(hit, t => Assert.Equal(0, t.towerLevel!.affector.currentMana));
        Assert.All(towers.Except(hit), t => Assert.Equal(5, t.towerLevel!.affector.currentMana));
        settle(towers);
    }

    [Fact]
    public void An_arrow_strikes_whatever_tower_stands_on_its_cell_when_it_lands_and_an_empty_cell_only_sees_the_blast()
    {
        var aimed = idle("towers/fernshot-ranger", 3, 3);
        var boss = arena.SpawnAt(24, aside, null);
        var arrow = template("skills/explosive-arrow/arrow");
        var blast = template("skills/explosive-arrow/blast-fx");
        // The volley is due at 25 s, so the arrow is in flight when its target is swapped for
        // another tower on the same cell.
        arena.host.StepSeconds(25.05);
        aimed.Remove();
        var standing = idle("towers/volley-scout", 3, 3);
        // The new tower gets some mana first, as otherwise a mana of 0 after the landing would
        // prove nothing.
        standing.towerLevel!.affector.SetMana(4, true);
        arena.steps.Until("the first arrow lands", () => arena.pools.Outstanding(arrow) == 0, 60 * 5);
        Assert.True(has(standing, 2313));
        Assert.Equal(0, standing.towerLevel!.affector.currentMana);

        // The next one finds the cell empty.
        arena.steps.Until("the next volley", () => arena.pools.Outstanding(arrow) == 1, 60 * 26);
        standing.Remove();
        arena.steps.Until("the second arrow lands", () => arena.pools.Outstanding(arrow) == 0, 60 * 5);
        // With no tower to mark, the blast is the only trace of the landing. Just one is out, so
        // the blast of the first arrow has gone back by now.
        Assert.Equal(1, arena.pools.Outstanding(blast));
        // The volley counts arrows loosed, not towers hit, so it is still 1 although the cell was
        // empty.
        Assert.Equal(1, agentOf<ES_ExplosiveArrowAgent>(boss).lastVolley);
        settle();
    }

    /// <summary>
    /// Shared by the two shepherd tests, which pass band and outside to settle in the end.
    /// </summary>
    private (EnemyController boss, ES_ExudeShadowAgent agent, Tower[] band, Tower[] outside) shepherd()
    {
        // The shepherd stands below column 3; its band runs 8 up toward the board's centre, 2.6 wide.
        var band = new[] { idle("towers/fernshot-ranger", 3, 1), idle("towers/fernshot-ranger", 3, 3) };
        // One tower tests the length of the band and two its width. From (-0.65, -6) the band
        // covers x from -1.95 to 0.65 and y up to 2, which takes in row 3 of column 3 but not row
        // 4, nor columns 1 and 5.
        var outside = new[] { idle("towers/fernshot-ranger", 3, 4), idle("towers/fernshot-ranger", 5, 1), idle("towers/fernshot-ranger", 1, 1) };
        // Met late in a run (five times its row's health), it outlives the 8000 damage that break its charge.
        GameMaster.enemyHealthRatio = 5f;
        var boss = arena.SpawnAt(25, new Vector2(-0.65f, -6f), null);
        return (boss, agentOf<ES_ExudeShadowAgent>(boss), band, outside);
    }

    /// <summary>
    /// Breaking a charge takes both 300 hits and more than 8000 damage. Here the hits are reached
    /// with only 300 damage, so the charge goes on.
    /// </summary>
    [Fact]
    public void Umbral_Shepherd_hit_often_but_lightly_still_completes_its_charge_and_its_band_slows_the_towers_in_it()
    {
        var (boss, agent, band, outside) = shepherd();
        arena.host.StepSeconds(39.9);
        Assert.Equal(ES_ExudeShadowAgent.State.Idle, agent.m_State);
        arena.host.StepSeconds(0.2);
        Assert.Equal(ES_ExudeShadowAgent.State.Casting, agent.m_State);
        Assert.True(agent.hasArcaneGlow && agent.hasShadowGlow);

        // A stun does not hold the charge up; 300 light hits only put out the arcane glow.
        boss.buffableEntity.AddBuff(TowerContent.Database.Get<ScriptableBuff>("skills/lightning-axe/stun").InitializeBuff(boss.GameObject, null));
        for (int i = 0; i < 300; i++)
            SkillArena.Hit(boss, 1);
        Assert.False(agent.hasArcaneGlow);
        Assert.True(agent.hasShadowGlow);
        // Built during the charge, yet struck with the others: the towers are picked when the band
        // strikes, not when the charge begins.
        var late = idle("towers/fernshot-ranger", 3, 2);
        // The charge starts at 40 s and lasts 20 s. The clock stands at 59.9 s here and at 60.2 s
        // after the next step.
        arena.host.StepSeconds(19.8);
        Assert.All(band, t => Assert.False(has(t, 2314)));
        arena.host.StepSeconds(0.3);
        Assert.Equal(ES_ExudeShadowAgent.State.Idle, agent.m_State);
        // The two towers of the band and the late one make three.
        Assert.Equal(3, agent.lastStruck);
        Assert.All(band.Append(late), t => Assert.Equal(0.6f, rate(t)));
        Assert.All(outside, t => Assert.Equal(1f, rate(t)));
        Assert.False(agent.hasShadowGlow);

        // A tower built in the band after the strike is not hit by it.
        var after = idle("towers/fernshot-ranger", 3, 0);
        arena.host.StepSeconds(1);
        Assert.False(has(after, 2314));
        Assert.Equal(1, EnemySkillCasts.Of("ExudeShadow"));
        settle(band.Concat(outside).Append(late).Append(after));
    }

    [Fact]
    public void Umbral_Shepherd_hit_hard_and_often_enough_breaks_its_charge_and_waits_the_full_time_again()
    {
        var (boss, agent, band, outside) = shepherd();
        arena.host.StepSeconds(40.1);
        // 8000 damage is passed at the 178th hit of 45: the shadow glow goes there.
        for (int i = 0; i < 177; i++)
            SkillArena.Hit(boss, 45);
        Assert.True(agent.hasShadowGlow);
        SkillArena.Hit(boss, 45);
        Assert.False(agent.hasShadowGlow);
        Assert.True(agent.hasArcaneGlow);
        // These bring the count to 178 + 121 = 299 hits, one short. The damage condition is
        // already met, so the next hit, however light, breaks the charge.
        for (int i = 0; i < 121; i++)
            SkillArena.Hit(boss, 1);
        Assert.Equal(ES_ExudeShadowAgent.State.Casting, agent.m_State);
        SkillArena.Hit(boss, 1);
        Assert.Equal(ES_ExudeShadowAgent.State.Idle, agent.m_State);
        Assert.Equal(1, agent.broken);
        Assert.False(agent.hasArcaneGlow);

        // The 40 s start again at the break: still idle after 39.8 s, charging again after 40.1 s.
        arena.host.StepSeconds(39.8);
        Assert.Equal(ES_ExudeShadowAgent.State.Idle, agent.m_State);
        Assert.All(band, t => Assert.False(has(t, 2314)));
        arena.host.StepSeconds(0.3);
        Assert.Equal(ES_ExudeShadowAgent.State.Casting, agent.m_State);
        // Removed mid-charge: the glows go back once, and no charge starts again.
        boss.ForceDie();
        arena.host.StepSeconds(2);
        // The death has already run the removal, so this is a second call. It must leave the state
        // at Dead and not return the glows twice.
        agent.Removed();
        Assert.Equal(ES_ExudeShadowAgent.State.Dead, agent.m_State);
        settle(band.Concat(outside));
    }

    [Fact]
    public void Silt_Crawler_feeds_the_mist_every_15_s_and_hardens_itself_while_it_runs_showing_no_effect_past_the_stack_limit()
    {
        // The agent looks for a mist when its crawler is made. This one comes before the mist
        // exists and stays idle for the whole test.
        var plain = arena.SpawnAt(9, aside, null);
        Assert.False(agentOf<ES_GloomAgent>(plain).isRunning);

        var mist = DuelMist.AddTo(FinderObject.instance!);
        var crawler = arena.SpawnAt(9, aside + Vector2.UnitX, null);
        var agent = agentOf<ES_GloomAgent>(crawler);
        var fx = template("skills/gloom/gloom-fx");
        // Noted before the mist runs, as the hardening only starts then.
        int armor = crawler.stat.physicalArmor.IntValue;
        // The first cast, at 15 s, finds the mist not yet running and adds 10 to its stack.
        arena.host.StepSeconds(15.1);
        Assert.Equal(10, mist.stack);

        // From here on a cast hardens the crawler and no longer feeds the mist, which is why
        // mist.stack is still 10 at the end.
        mist.StartMist();
        var shown = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            arena.host.StepSeconds(15);
            shown.Add(arena.pools.Outstanding(fx));
        }

        // An effect is gone again before the next cast, so a cast shows 1 and not a growing
        // number. The fourth is past the limit of three and shows none, though agent.stack still
        // goes up to 4.
        Assert.Equal(new[] { 1, 1, 1, 0 }, shown);
        Assert.Equal(4, agent.stack);
        Assert.Equal(10, mist.stack);
        Assert.True(crawler.stat.physicalArmor.IntValue > armor);
        // The plain crawler, made before the level had its mist, never casts.
        Assert.Equal(5, EnemySkillCasts.Of("Gloom"));
        // The five casts are one that fed the mist and four that hardened the crawler; the one
        // without an effect counts too.
        settle();
    }
}
