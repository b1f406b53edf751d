/*
 * Plays the shipped level effects in a test battle and checks them by their own state, the buffs
 * they put on towers and enemies, and the run record. The constructor gives the effects a parent
 * object and hands the level a record; a test then sets the static GameMaster values, calls
 * place() to instantiate the list and run two frames, and fetches its effect with
 * LevelEffect.Find. That order matters, because an effect settles whether it stays, and where it
 * resumes, while it starts. Afterwards the level's kill, act and flow calls drive the effects.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.AutoSave;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Enemies;
using Vantorra.Game.LevelEffects;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Actors.Skills;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.LevelEffects;

/// <summary>
/// The shipped level effects placed in the skill arena's battle as the battle scene places them: which ones keep
/// themselves on which level, and what each does to towers, enemies and the run record.
/// </summary>
public sealed class LevelEffectTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();
    /// <summary>
    /// Shared by the level and the tests: the resume tests fill it before place(), others read back
    /// what the effects wrote.
    /// </summary>
    private readonly AS_LevelInfo record = new AS_LevelInfo();

    /// <summary>
    /// Field initializers run before this body, so the arena's battle already exists when the
    /// finder is used. xUnit builds a new instance for each test case, so no record carries over.
    /// </summary>
    public LevelEffectTests()
    {
        FinderObject.instance!.LevelEffects = new GameObject("LevelEffects").Transform;
        // The run record the effects write into.
        arena.level.savedLevelInfo = record;
    }

    public void Dispose() => arena.Dispose();

    /// <summary>Places every shipped effect and lets them start; returns the names of those that kept themselves.</summary>
    private List<string> place()
    {
        GameContent.Shared.Database.Get<LevelEffectList>(LevelEffectList.PATH).Place(FinderObject.instance!.LevelEffects!);
        // Two frames let the effects start and the unfitting ones remove themselves, so the list
        // read next holds those that stayed.
        arena.host.Step(2);
        var active = new List<LevelEffect>();
        LevelEffect.ActiveEffects(active);
        // These are runtime type names, which is why the expected lists spell out class names.
        return active.Select(e => e.GetType().Name).ToList();
    }

    private static bool has(Tower t, int buffID) => t.towerLevel!.affector.buffableEntity.IsContain(buffID);

    /// <summary>
    /// Columns: current mode, current level, the effect's mode, the effect's levels, expected
    /// validity. An empty list matches no level, a matching level does not help in another mode,
    /// and Survival is refused even where mode and level both match.
    /// </summary>
    public static TheoryData<LevelMode, int, LevelMode, int[], bool> Targets => new()
    {
        { LevelMode.Base, (int)BaseModeDifficulty.Stygian, LevelMode.Base, new[] { (int)BaseModeDifficulty.Stygian }, true },
        { LevelMode.Base, (int)BaseModeDifficulty.Hell, LevelMode.Base, new[] { (int)BaseModeDifficulty.Stygian }, false },
        { LevelMode.Base, (int)BaseModeDifficulty.Stygian, LevelMode.Base, Array.Empty<int>(), false },
        { LevelMode.TowerOfSilence, (int)BaseModeDifficulty.Stygian, LevelMode.Base, new[] { (int)BaseModeDifficulty.Stygian }, false },
        { LevelMode.BossRush, 4, LevelMode.BossRush, new[] { 4 }, true },
        { LevelMode.BossRush, 3, LevelMode.BossRush, new[] { 4 }, false },
        { LevelMode.Survival, 0, LevelMode.Survival, new[] { 0 }, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void An_effect_holds_only_in_its_mode_and_on_a_level_of_its_list(LevelMode mode, int level, LevelMode target, int[] levels, bool valid)
    {
        GameMaster.levelMode = mode;
        // One number feeds both the difficulty and the boss rush stage, so a row needs a single
        // level column. Only the difficulty is capped, at 4, before the cast.
        GameMaster.baseModeDifficulty = (BaseModeDifficulty)Math.Min(level, 4);
        GameMaster.bossRushStage = level;
        // The object stays inactive: the targets are set by hand and IsValid is called directly,
        // without place() or a frame.
        var effect = new GameObject("Effect", active: false).AddComponent<LevelEffect_AbyssalTerror>();
        effect.targetLevelMode = target;
        effect.targetBaseModeDifficulty = levels.Select(l => (BaseModeDifficulty)l).ToArray();
        effect.targetBossRushLevel = levels;
        Assert.Equal(valid, effect.IsValid());
    }

    /// <summary>
    /// A challenge above 0 adds the marker to whatever the difficulty keeps. The names must be
    /// listed in ordinal order, because the result is sorted that way before the comparison.
    /// </summary>
    [Theory]
    [InlineData(BaseModeDifficulty.Normal, 0, new string[0])]
    [InlineData(BaseModeDifficulty.Hell, 0, new[] { "LevelEffect_CurseOfOblivion" })]
    [InlineData(BaseModeDifficulty.Hell, 2, new[] { "LevelEffect_ChallengeMode", "LevelEffect_CurseOfOblivion" })]
    [InlineData(BaseModeDifficulty.Stygian, 0, new[] { "LevelEffect_AbyssalTerror", "LevelEffect_DarkMist" })]
    [InlineData(BaseModeDifficulty.Stygian, 1, new[] { "LevelEffect_AbyssalTerror", "LevelEffect_ChallengeMode", "LevelEffect_DarkMist" })]
    public void The_base_difficulties_keep_their_own_effects(BaseModeDifficulty difficulty, int challenge, string[] kept)
    {
        GameMaster.baseModeDifficulty = difficulty;
        GameMaster.challenageLevel = challenge;
        Assert.Equal(kept, place().OrderBy(n => n, StringComparer.Ordinal));
        // Counting children as well shows that rejected effects have left the parent and are not
        // merely missing from the active list.
        Assert.Equal(kept.Length, FinderObject.instance!.LevelEffects!.ChildCount);
    }

    [Fact]
    public void The_challenge_marker_names_its_level_and_on_Stygian_its_own_text()
    {
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Stygian;
        GameMaster.challenageLevel = 3;
        place();
        var marker = LevelEffect.Find<LevelEffect_ChallengeMode>()!;
        Assert.Equal("Challenge 3", marker.localizedTitle);
        Assert.StartsWith("Stygian challenge level 3", marker.localizedEffect, StringComparison.Ordinal);
    }

    /// <summary>
    /// Follows one mist through its whole cycle: 1 + 98 kills leave it one short, the next brings
    /// it down, and leaving the defend clears it. Towers built before, during and after the mist
    /// show whom it reaches.
    /// </summary>
    [Fact]
    public void Dark_mist_falls_at_the_100th_kill_slows_every_tower_and_the_new_ones_and_lifts_after_the_defend()
    {
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Stygian;
        place();
        var mist = LevelEffect.Find<LevelEffect_DarkMist>()!;
        // Read from the effect, so the test does not depend on the ID used in the content.
        int debuff = mist.debuff!.buffID;
        var towers = new[] { arena.Build("towers/fernshot-ranger", 1, 0), arena.Build("towers/fernshot-ranger", 6, 3) };
        int falls = 0;
        mist.startMist += () => falls++;

        // One real kill, then 98 counted ones.
        var grub = arena.Spawn(0);
        Vantorra.Game.Tests.Game.Actors.Skills.SkillArena.Hit(grub, 100_000);
        Assert.Equal(1, mist.currentStatck);
        for (int i = 0; i < 98; i++)
            arena.level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        // 99 of 100 kills give a fill of 0.99, and the mist must still be off.
        Assert.Equal((99, 0.99f, false), (mist.currentStatck, mist.fill, mist.onMist));
        Assert.Equal(99, record.levelEffect_DarkMistCount);
        Assert.DoesNotContain(towers, t => has(t, debuff));

        // An elite kill adds one to the stack just as a base kill does, which makes this the
        // 100th.
        arena.level.IncrementKillUnitCount(EnemyData.EnemyTier.Elite);
        Assert.True(mist.onMist);
        Assert.Equal(1, falls);
        // A 20 % slowdown leaves 0.8; rounding to four digits absorbs the float error of the
        // modifier.
        Assert.All(towers, t => Assert.Equal(0.8f, MathF.Round(t.towerLevel!.towerStats.fireRate.Value, 4)));
        // The record keeps 0 while the mist is on; more kills add nothing; a new tower is slowed too.
        Assert.Equal(0, record.levelEffect_DarkMistCount);
        arena.level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        // This was the 101st kill, yet the stack stays at its cap of 100.
        Assert.Equal(100, mist.currentStatck);
        var late = arena.Build("towers/fernshot-ranger", 3, 3);
        Assert.True(has(late, debuff));
        Assert.Equal("Every kill thickens the mist (100/100). When it is full, the mist falls and every tower fires 20 % slower for 20 s; towers built meanwhile too. It lifts after the defend.", mist.TooltipText());

        // Leaving the defend lifts it: towers built after it are not slowed.
        arena.level.ChangeFlowState(LevelFlowState.Defend);
        // The level is taken through a defend and out again; the state is checked only after
        // ChangeMode, when stack and flag must both be cleared.
        arena.level.ChangeFlowState(LevelFlowState.MapBoard);
        arena.level.ChangeMode();
        Assert.Equal((0, false), (mist.currentStatck, mist.onMist));
        var after = arena.Build("towers/fernshot-ranger", 4, 3);
        Assert.False(has(after, debuff));
        // Still one fall: neither the extra kill nor the lifting raised startMist again.
        Assert.Equal(1, falls);
    }

    [Fact]
    public void A_resumed_Stygian_run_takes_up_the_mist_stack_where_the_record_left_it()
    {
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Stygian;
        // The flag has to be up while the effects start, since that is when the saved stack is
        // taken over. It is static, so it is lowered again right after place().
        GameMaster.continueGamePlay = true;
        record.levelEffect_DarkMistCount = 97;
        place();
        GameMaster.continueGamePlay = false;
        var mist = LevelEffect.Find<LevelEffect_DarkMist>()!;
        Assert.Equal(97, mist.currentStatck);
        // 97 + 3 = 100, so the mist only falls if the saved stack was really taken over.
        for (int i = 0; i < 3; i++)
            arena.level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        Assert.True(mist.onMist);
    }

    /// <summary>
    /// Sets the mode and floor on which the compass keeps itself, then places the effects. A resume
    /// test must fill the record and raise continueGamePlay before calling this; the Contains check
    /// fails with the list of kept effects if the compass is absent.
    /// </summary>
    private LevelEffect_TricolorCompass compass()
    {
        GameMaster.levelMode = LevelMode.TowerOfSilence;
        GameMaster.towerFloor = TowerOfSilenceFloor.HundredThirtyToHundredSeventy;
        Assert.Contains("LevelEffect_TricolorCompass", place());
        return LevelEffect.Find<LevelEffect_TricolorCompass>()!;
    }

    [Fact]
    public void The_compass_leaving_purple_flips_its_sign_and_enemies_then_get_the_third_buff()
    {
        var c = compass();
        // Starts on purple with a negative sign, so that the single step to 3 both changes the
        // area and turns the sign to 1.
        c.SetDirection(2, -1);
        Assert.Equal((LevelEffect_TricolorCompass.Area.Purple, 1), (c.currentArea, c.currentCount));
        var grub = arena.Spawn(0);
        Assert.True(grub.buffableEntity.IsContain(c.effects[0].buffID));

        // A base defend moves it one step.
        arena.level.ChangeFlowState(LevelFlowState.Defend);
        arena.level.ChangeFlowState(LevelFlowState.MapBoard);
        arena.level.ChangeMode();
        Assert.Equal((3, LevelEffect_TricolorCompass.Area.Navy, 3, 1), (c.pointerDirection, c.currentArea, c.currentCount, c.sign));
        Assert.Same(c.effects[2], c.CurrentBuff());
        var next = arena.Spawn(1);
        Assert.True(next.buffableEntity.IsContain(c.effects[2].buffID));
        // The record must hold both direction and sign, the two values a resumed compass starts
        // from.
        Assert.Equal((3, 1), (record.levelEffect_TricolorCompass_PointerDirection, record.levelEffect_TricolorCompass_Sign));
        Assert.Equal("The pointer stands on navy (enemies warded or slowed); it moves with every rest and defend and decides what every new enemy gains.", c.TooltipText());
    }

    /// <summary>
    /// Directions run from 1 to 8 and start again at 1: from 8, two steps give 10, and 10 - 8 = 2.
    /// The other rows stay below the wrap.
    /// </summary>
    [Theory]
    [InlineData(8, 2, 1, LevelEffect_TricolorCompass.Area.Purple)]
    [InlineData(6, 1, 7, LevelEffect_TricolorCompass.Area.Turquoise)]
    [InlineData(5, 1, 6, LevelEffect_TricolorCompass.Area.Turquoise)]
    public void The_compass_pointer_moves_and_wraps_past_8(int from, int steps, int to, LevelEffect_TricolorCompass.Area area)
    {
        var c = compass();
        c.SetDirection(from, 1);
        c.MovePointer(steps);
        Assert.Equal((to, area), (c.pointerDirection, c.currentArea));
    }

    [Fact]
    public void A_resumed_compass_points_where_the_record_says()
    {
        GameMaster.continueGamePlay = true;
        record.levelEffect_TricolorCompass_PointerDirection = 7;
        record.levelEffect_TricolorCompass_Sign = 1;
        var c = compass();
        GameMaster.continueGamePlay = false;
        Assert.Equal((7, 1, LevelEffect_TricolorCompass.Area.Turquoise, 2), (c.pointerDirection, c.sign, c.currentArea, c.currentCount));
    }

    [Fact]
    public void The_curse_picks_10_distinct_cells_raises_a_totem_per_act_and_buffs_the_tower_on_a_totems_cell()
    {
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Hell;
        place();
        var curse = LevelEffect.Find<LevelEffect_CurseOfOblivion>()!;
        var grid = TowerManagement.GetGrid()!;
        Assert.Equal(10, curse.randomSpawnPos.Length);
        // Compared as grid cells, because two different world points could still lie in the same
        // cell.
        Assert.Equal(10, curse.randomSpawnPos.Select(p => grid.WorldToGrid(p)).Distinct().Count());
        Assert.Single(curse.totems);
        // The saved count is the index of the last raised totem, not their number: one totem
        // stands while it is 0, two when it is 1.
        Assert.Equal((10, 0), (record.levelEffect_COO_Positions!.Length, record.spawn_COO_Count));

        arena.level.SafetyCallActionActChanged();
        Assert.Equal(2, curse.totems.Count);
        Assert.Equal(1, record.spawn_COO_Count);
        // Position 1 belongs to the totem the act change has just raised, so the tower goes onto
        // that cell.
        var cell = grid.WorldToGrid(curse.randomSpawnPos[1]);
        var tower = arena.Build("towers/fernshot-ranger", cell.x, cell.y);
        // Taken before time runs on, while the totem has not yet found the tower; it is the base
        // for the 1.2 factor below.
        float damage = tower.towerLevel!.towerStats.physicalDamage.Value;
        // Just over a second is enough for the totem to notice the tower and apply its buff.
        arena.host.StepSeconds(1.1);
        Assert.Same(tower, curse.totems[1].m_Tower);
        Assert.Equal(damage * 1.2f, tower.towerLevel.towerStats.physicalDamage.Value, 3);
    }

    [Fact]
    public void A_resumed_cursed_run_shows_the_totems_0_to_its_count_and_the_next_act_adds_one()
    {
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Hell;
        GameMaster.continueGamePlay = true;
        var grid = TowerManagement.GetGrid()!;
        // Ten known cells filled in rows of eight: i = 7 gives (7, 0) and i = 8 gives (0, 1).
        // Totems standing exactly there prove that no new positions were drawn.
        record.levelEffect_COO_Positions = Enumerable.Range(0, 10).Select(i => grid.GridToWorld(new IntVector2(i % 8, i / 8))).ToArray();
        record.spawn_COO_Count = 2;
        place();
        GameMaster.continueGamePlay = false;
        var curse = LevelEffect.Find<LevelEffect_CurseOfOblivion>()!;
        // A saved count of 2 means indices 0, 1 and 2, hence three totems in the order of the
        // record. The next act then uses index 3 and raises the count to 3.
        Assert.Equal(record.levelEffect_COO_Positions.Take(3), curse.totems.Select(t => t.Transform.Position2D));
        arena.level.SafetyCallActionActChanged();
        Assert.Equal(record.levelEffect_COO_Positions[3], curse.totems[3].Transform.Position2D);
        Assert.Equal(3, record.spawn_COO_Count);
    }
}
