using Vantorra.Data;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Maps;

/// <summary>
/// Checks map data for what would fail or silently fall back during a run: spawn weights that do not total 100,
/// empty rows and wave lists, node budgets too small for the steps they must fill, and wave difficulties an act can
/// reach but has no wave for (which would quietly give the list's first wave).
/// </summary>
public static class MapDataValidator
{
    /// <summary>Nodes per wave-difficulty step, as the level manager counts them.</summary>
    public const int progressStackCount = 2;

    /// <summary>The highest wave difficulty.</summary>
    public const int maxWaveDifficulty = EWData.maxWaveDifficulty;

    /// <summary>The most choices the map board can show for one step.</summary>
    public const int maxBoardChoices = 5;

    /// <summary>Every problem found, each as "file: $.field: what is wrong"; empty when the data is sound.</summary>
    public static List<string> Check(MapDB db, string file, IReadOnlySet<int>? knownEnemyIds = null)
    {
        var lines = new List<string>();
        foreach ((string field, string message) in Validate(db, knownEnemyIds))
            lines.Add($"{file}: $.{field}: {message}");
        return lines;
    }

    /// <summary>Every problem found, as the field it is in and what is wrong; empty when the data is sound.</summary>
    public static List<(string field, string message)> Validate(MapDB db, IReadOnlySet<int>? knownEnemyIds = null)
    {
        var problems = new List<(string field, string message)>();
        void problem(string field, string text) => problems.Add((field, text));

        if (db.maxLife <= 0)
            problem("maxLife", $"must be above 0, is {db.maxLife}");
        if (db.startingLife <= 0 || db.startingLife > db.maxLife)
            problem("startingLife", $"must be above 0 and at most maxLife ({db.maxLife}), is {db.startingLife}");
        if (db.startingGold < 0)
            problem("startingGold", $"must not be negative, is {db.startingGold}");
        if (db.mapReward.blueElixirReward < 0)
            problem("mapReward.blueElixirReward", $"must not be negative, is {db.mapReward.blueElixirReward}");
        for (int i = 0; i < db.mapReward.rewardPercentage.Count; i++)
        {
            RewardPecentage band = db.mapReward.rewardPercentage[i];
            if (band.scoreMinMax.min > band.scoreMinMax.max)
                problem($"mapReward.rewardPercentage[{i}].scoreMinMax", $"min {band.scoreMinMax.min} is above max {band.scoreMinMax.max}");
            if (band.rewardPercent < 0f || band.rewardPercent > 1f)
                problem($"mapReward.rewardPercentage[{i}].rewardPercent", $"must be from 0 to 1, is {band.rewardPercent}");
        }

        if (db.configurations.Count == 0)
        {
            problem("configurations", "the map data has no acts");
            return problems;
        }

        // Reachable (difficulty, progress stack) pairs at the start of each act; a new run starts at (0, 1).
        var states = new HashSet<(int difficulty, int stack)> { (0, 1) };
        for (int act = 0; act < db.configurations.Count; act++)
        {
            string at = $"configurations[{act}]";
            MapDataConfiguration c = db.configurations[act];
            checkAct(c, act, act == db.configurations.Count - 1, at, problem);
            checkWaves(c, at, knownEnemyIds, problem, tableDifficulty(db));
            states = checkDifficultyReach(c, act, at, states, problem);
        }

        return problems;
    }

    private static void checkAct(MapDataConfiguration c, int act, bool finalAct, string at, Action<string, string> problem)
    {
        if (string.IsNullOrWhiteSpace(c.actName))
            problem($"{at}.actName", "must name the act");

        // The run is won when the final act's last defend ends; leaving any other kind of last step would move on
        // to an act that does not exist.
        if (finalAct && c.lastMapNode is not (Map.MapNodeType.Wave or Map.MapNodeType.Elite or Map.MapNodeType.Boss))
            problem($"{at}.lastMapNode", $"the final act must end on a fixed defend (Wave, Elite or Boss), is {c.lastMapNode}");
        if (c.mapCount < 1)
            problem($"{at}.mapCount", $"must be at least 1, is {c.mapCount}");
        if (c.maxBatchCount < 1 || c.maxBatchCount > maxBoardChoices)
            problem($"{at}.maxBatchCount", $"must be from 1 to {maxBoardChoices}, is {c.maxBatchCount}");

        int minimum = 0;
        for (int i = 0; i < c.nodes.Count; i++)
        {
            NodeCount node = c.nodes[i];
            if (node.type == Map.MapNodeType.Invalid)
                problem($"{at}.nodes[{i}].type", "Invalid is not a node kind of the budget");
            if (node.count.min < 0 || node.count.min > node.count.max)
                problem($"{at}.nodes[{i}].count", $"needs 0 <= min <= max, is {node.count.min} to {node.count.max}");
            minimum += Math.Max(0, node.count.min);
        }

        if (c.mapCount < 1)
            return;

        int drawStart = c.firstMapNode != Map.MapNodeType.Invalid ? 1 : 0;
        int drawEnd = c.lastMapNode != Map.MapNodeType.Invalid ? c.mapCount - 1 : c.mapCount;
        int needed = Math.Max(0, drawEnd - drawStart);
        if (act == 0 && c.mapCount >= 3)
        {
            // The opening wave at step 1 is paid from the first budget entry, which must be the Wave budget.
            if (c.nodes.Count == 0 || c.nodes[0].type != Map.MapNodeType.Wave || c.nodes[0].count.min < 1)
                problem($"{at}.nodes[0]", "the first act must list its Wave budget first, with a minimum of at least 1 (it pays the opening wave)");
            needed = Math.Max(0, drawEnd - 2) + 1;
        }

        if (minimum < needed)
            problem($"{at}.nodes", $"the minimum counts total {minimum}, too few for the {needed} steps they must fill");
    }

    private static void checkWaves(MapDataConfiguration c, string at, IReadOnlySet<int>? knownEnemyIds, Action<string, string> problem, int maxDifficulty)
    {
        if (c.baseWaves.Count == 0)
            problem($"{at}.baseWaves", "the act has no base waves");
        if (c.eliteWaves.Count == 0)
            problem($"{at}.eliteWaves", "the act has no elite waves");

        for (int i = 0; i < c.baseWaves.Count; i++)
            checkWave(c.baseWaves[i], Wave.WaveType.Base, $"{at}.baseWaves[{i}]", knownEnemyIds, problem, maxDifficulty);
        for (int i = 0; i < c.eliteWaves.Count; i++)
            checkWave(c.eliteWaves[i], Wave.WaveType.Elite, $"{at}.eliteWaves[{i}]", knownEnemyIds, problem, maxDifficulty);
        checkWave(c.bossWave, Wave.WaveType.Boss, $"{at}.bossWave", knownEnemyIds, problem, maxDifficulty);
    }

    // The survival mode's early days climb one table up to its last table day; the other modes stop at the campaign's top.
    private static int tableDifficulty(MapDB db) => db is Survival.SM_MapDB ? Survival.SM_MapDB.maxTableDifficulty : maxWaveDifficulty;

    private static void checkWave(Wave wave, Wave.WaveType kind, string at, IReadOnlySet<int>? knownEnemyIds, Action<string, string> problem, int maxDifficulty = maxWaveDifficulty)
    {
        if (wave.waveType != kind)
            problem($"{at}.waveType", $"is {wave.waveType} in the list of {kind} waves");
        if (wave.numOfRound < 1)
            problem($"{at}.numOfRound", $"must be at least 1, is {wave.numOfRound}");
        if (wave.timeToNextWave <= 0)
            problem($"{at}.timeToNextWave", $"must be above 0 seconds, is {wave.timeToNextWave}");
        if (wave.difficulty < 0 || wave.difficulty > maxDifficulty)
            problem($"{at}.difficulty", $"must be from 0 to {maxDifficulty}, is {wave.difficulty}");
        if (wave.waveConfigurations.Count == 0)
            problem($"{at}.waveConfigurations", "the wave has no spawn rows");

        for (int r = 0; r < wave.waveConfigurations.Count; r++)
        {
            string row = $"{at}.waveConfigurations[{r}]";
            WaveConfiguration configuration = wave.waveConfigurations[r];
            if (configuration.activateDelay < 0f)
                problem($"{row}.activateDelay", $"must not be negative, is {configuration.activateDelay}");
            if (configuration.spawnDelay.min < 0f || configuration.spawnDelay.min > configuration.spawnDelay.max)
                problem($"{row}.spawnDelay", $"needs 0 <= min <= max, is {configuration.spawnDelay.min} to {configuration.spawnDelay.max}");
            if (configuration.repeatSpawn && configuration.spawnDelay.min <= 0f)
                problem($"{row}.spawnDelay", "a repeating row needs a delay above 0, or it spawns in every step");

            if (configuration.spawnConfigurations.Count == 0)
            {
                problem($"{row}.spawnConfigurations", "the row is empty");
                continue;
            }

            int total = 0;
            for (int e = 0; e < configuration.spawnConfigurations.Count; e++)
            {
                WeightedSpawnConfiguration entry = configuration.spawnConfigurations[e];
                if (entry.weight <= 0)
                    problem($"{row}.spawnConfigurations[{e}].weight", $"must be above 0, is {entry.weight}");
                total += entry.weight;
                if (knownEnemyIds != null && !knownEnemyIds.Contains(entry.spawnConfiguration.enemyId))
                    problem($"{row}.spawnConfigurations[{e}].spawnConfiguration", $"names enemy {entry.spawnConfiguration.enemyId}, which does not exist");
            }

            if (total != WaveConfiguration.weightSum)
                problem($"{row}.spawnConfigurations", $"the weights total {total}, not {WaveConfiguration.weightSum}");
        }
    }

    /// <summary>
    /// Walks every way the act can be played: each step's wave difficulty, and how leaving the step moves it. Reports
    /// each difficulty a base or elite defend can reach without a wave of its own, and returns the reachable states at
    /// the start of the next act.
    /// </summary>
    private static HashSet<(int difficulty, int stack)> checkDifficultyReach(MapDataConfiguration c, int act, string at,
        HashSet<(int difficulty, int stack)> start, Action<string, string> problem)
    {
        int n = Math.Max(1, c.mapCount);
        bool budgetHas(Map.MapNodeType type)
        {
            for (int i = 0; i < c.nodes.Count; i++)
            {
                if (c.nodes[i].type == type && c.nodes[i].count.max > 0)
                    return true;
            }

            return false;
        }

        bool budgetElite = budgetHas(Map.MapNodeType.Elite);
        bool budgetBoss = budgetHas(Map.MapNodeType.Boss);
        var baseNeeded = new SortedSet<int>();
        var eliteNeeded = new SortedSet<int>();
        var states = new HashSet<(int difficulty, int stack)>(start);

        for (int s = 0; s < n; s++)
        {
            bool last = s == n - 1;
            // Step 0 is the act intro's defend, always a base wave. A fixed last step offers only its fixed kind.
            bool mayBase, mayElite, mayBoss, mayOther;
            if (s == 0)
            {
                mayBase = true;
                mayElite = mayBoss = mayOther = false;
            }
            else if (last && c.lastMapNode != Map.MapNodeType.Invalid)
            {
                mayBase = c.lastMapNode == Map.MapNodeType.Wave;
                mayElite = c.lastMapNode == Map.MapNodeType.Elite;
                mayBoss = c.lastMapNode == Map.MapNodeType.Boss;
                mayOther = !mayBase && !mayElite && !mayBoss;
            }
            else
            {
                mayBase = true;
                mayElite = budgetElite;
                mayBoss = budgetBoss;
                mayOther = true;
            }

            foreach ((int difficulty, int _) in states)
            {
                if (mayBase)
                    baseNeeded.Add(difficulty);
                if (mayElite)
                    eliteNeeded.Add(difficulty);
            }

            if (last)
                break;

            // Leaving a step counts it toward the next difficulty, except a boss defend.
            var next = new HashSet<(int difficulty, int stack)>();
            foreach ((int difficulty, int stack) in states)
            {
                if (mayBase || mayElite || mayOther)
                {
                    int stacked = stack + 1;
                    next.Add(stacked == progressStackCount ? (Math.Min(difficulty + 1, maxWaveDifficulty), 0) : (difficulty, stacked));
                }

                if (mayBoss)
                    next.Add((difficulty, stack));
            }

            states = next;
        }

        reportMissing(c.baseWaves, baseNeeded, $"{at}.baseWaves", "base", act, problem);
        if (c.eliteWaves.Count > 0)
            reportMissing(c.eliteWaves, eliteNeeded, $"{at}.eliteWaves", "elite", act, problem);
        return states;
    }

    private static void reportMissing(IReadOnlyList<Wave> waves, SortedSet<int> needed, string field, string kind, int act,
        Action<string, string> problem)
    {
        if (waves.Count == 0)
            return;

        var missing = new List<int>();
        foreach (int difficulty in needed)
        {
            bool found = false;
            for (int i = 0; i < waves.Count && !found; i++)
                found = waves[i].difficulty == difficulty;
            if (!found)
                missing.Add(difficulty);
        }

        if (missing.Count > 0)
            problem(field, $"act {act} can reach wave difficulty {string.Join(", ", missing)} with no {kind} wave of that difficulty");
    }
}
