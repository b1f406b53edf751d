using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Bench;

/// <summary>
/// What the first seconds of a base-mode run's defends allocate: the battle scene with the autopilot playing it, and
/// the bytes of the first <c>seconds</c> of each of the first <c>defends</c> defends (where a pool or a script made
/// on first use, not at the level's load, shows).
/// </summary>
public static class DefendStart
{
    public static void Run(int seed, int defends, double seconds)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, Seed = seed }, 1f / 60f);
        GameStatics.ResetForTests();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        host.LoadScene("BaseMode", scene => BaseModeScene.Build(scene, new BattleSceneOptions { interactive = true, autoplay = true }));
        var level = LevelManager.instance!;
        for (int d = 1; d <= defends; d++)
        {
            int guard = 0;
            while (level.flowState != LevelFlowState.Defend && guard++ < 200_000)
                host.Step();
            if (level.flowState != LevelFlowState.Defend)
                break;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepSeconds(seconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"defend {d}: {bytes} B in its first {seconds} s"));
            while (level.flowState == LevelFlowState.Defend && guard++ < 400_000)
                host.Step();
        }

        GameStatics.ResetForTests();
    }

    /// <summary>The stress board with a crowd of enemy kinds that carry skills: the first seconds, and then the steady frames.</summary>
    public static void Skilled(StressBoard board, double seconds) => crowd(board, seconds, DefendStress.SKILLED_KINDS, DefendStress.ENEMY_HEALTH_RATIO, "skilled crowd", 20);

    /// <summary>
    /// The stress board with the crowd of bosses and elites (at <see cref="DefendStress.BOSS_HEALTH_RATIO"/> of their
    /// health): the first seconds, and the steady frames after a warm-up long enough for the slowest skills' first
    /// casts (a minute); then how often each skill took effect.
    /// </summary>
    public static void Bosses(StressBoard board, double seconds)
    {
        crowd(board, seconds, DefendStress.BOSS_KINDS, DefendStress.BOSS_HEALTH_RATIO, "boss crowd", 60);
    }

    private static void crowd(StressBoard board, double seconds, string[] kinds, float healthRatio, string name, double warmSeconds)
    {
        using var stress = new DefendStress(board, 1f / 60f, healthRatio, kinds);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long deaths = stress.Deaths;
        stress.Host.StepSeconds(seconds);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{board.Name} {name}: {bytes} B in the first {seconds} s ({stress.Deaths - deaths} deaths and spawns)"));
        stress.WarmUp(warmSeconds);
        int copies = Program.MadeCopies();
        before = GC.GetAllocatedBytesForCurrentThread();
        deaths = stress.Deaths;
        stress.Host.StepSeconds(10);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        copies = Program.MadeCopies() - copies;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{board.Name} {name}, warm: {bytes} B over 10 s ({bytes / 600} B per frame, {stress.Deaths - deaths} deaths and spawns, {copies} pooled copies made)"));
        Console.WriteLine($"skills taken effect: {Vantorra.Game.Actors.Skills.Helpers.EnemySkillCasts.Describe()}");
    }
}
