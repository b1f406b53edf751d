/*
 * Plays whole battles without a window by letting the Autopilot component act as the player, then
 * judges them by the printed lines, the pilot's tally and the final score. The play method builds
 * a fresh host, boots the game, loads the base-mode scene and steps frames until the pilot reports
 * the end of the level. The other route, used by the shrine and treasure tests, arranges one
 * situation and steps until the pilot has dealt with it. Game state lives in statics, so it is
 * reset before each battle and again on disposal.
 */
using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests.Demo;

/// <summary>The playing autopilot on a base-mode battle opened directly, headless on the fixed clock.</summary>
public sealed class AutopilotTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();

    public AutopilotTests() => reset();

    public void Dispose()
    {
        reset();
        folder.Dispose();
    }

    private static void reset()
    {
        GameStatics.ResetForTests();
    }

    /// <summary>What a played battle leaves: the printed lines, the pilot's counts, the kills and the score.</summary>
    private sealed record Run(string lines, string tally, string? outcome, int kills, int score);

    /// <summary>
    /// Plays one battle of the seed to its end with the pilot. Without looks, the objects that only show things
    /// (enemy pictures, hit numbers, the music) are taken out of the scene before it starts.
    /// </summary>
    private Run play(int seed, float skill, bool looks)
    {
        // A test may play two battles, so the statics left by the first have to be cleared here
        // and not only in the constructor.
        reset();
        // Seed, skill and looks name the data folder, for example 5-1-True, so that two battles in
        // one test do not load each other's saves. Two calls with the same three values would
        // share a folder.
        string data = Path.Combine(folder.Path, $"{seed}-{skill}-{looks}");
        Directory.CreateDirectory(data);
        using var host = new HeadlessHost(new RuntimeOptions { Seed = seed, DataFolder = data, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });
        // The battle and the pilot write into the same writer, so the text holds the lines of both
        // in the order they happened, and comparing two runs compares that order too.
        var output = new StringWriter();
        var options = new BattleSceneOptions { screens = true, interactive = true, output = output };
        host.Scenes.Register(GameScenes.BASE_MODE, scene =>
        {
            BaseModeScene.Build(scene, options);
            if (!looks)
                removeLooks(scene);
        });
        GameScenes.Register(host.Scenes, options);
        GameStartup.Boot(host.Runtime);
        // The pilot is created and configured before the scene is loaded, so its skill and output
        // are already set when the battle begins.
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.output = output;
        pilot.printsFlow = false;
        pilot.skill = skill;
        host.LoadScene(GameScenes.BASE_MODE);
        // The product is 144,000 frames, forty minutes at 60 frames a second. It only bounds a
        // battle that hangs, and the failure message then tells what the pilot was waiting for.
        const int frame_cap = 60 * 60 * 40;
        Assert.True(host.StepUntil(() => pilot.levelEnded, frame_cap),
            $"the battle did not end within {frame_cap} frames: flow {LevelManager.instance?.flowState}, pilot waiting for {pilot.waitingFor}\n{output}");
        // Errors that were logged but not thrown would otherwise go unnoticed, so a battle that
        // ends normally still fails if one was recorded.
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
        // The host is disposed when this method returns, so the results are copied out as plain
        // strings and numbers first.
        return new Run(output.ToString(), pilot.tally.ToString(), pilot.outcome, pilot.endKills, GameMaster.clearScore);
    }

    /// <summary>
    /// These must equal the names of root objects in the battle scene, since children are not
    /// searched.
    /// </summary>
    private static readonly string[] lookObjects = { "Enemy looks", "FloatingTextManager", "Music", "Interface sounds" };

    private static void removeLooks(Scene scene)
    {
        // The roots are gathered in a separate list, so the loop does not walk the scene's own
        // collection while objects are being destroyed.
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        int removed = 0;
        foreach (GameObject root in roots)
        {
            if (Array.IndexOf(lookObjects, root.Name) >= 0)
            {
                // Switching the object off first keeps it from acting in the battle, whatever the
                // moment at which Destroy takes effect.
                root.SetActive(false);
                GameObject.Destroy(root);
                removed++;
            }
        }

        // A renamed or missing object would leave its looks in place and quietly weaken the
        // comparison, so the number removed must match the list.
        Assert.Equal(lookObjects.Length, removed);
    }

    [Fact]
    public void The_pilot_clicks_a_shrine_the_lab_set_beside_the_board_once_it_wakes()
    {
        reset();
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 4, DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });
        var options = new BattleSceneOptions { screens = true, interactive = true };
        GameScenes.Register(host.Scenes, options);
        GameStartup.Boot(host.Runtime);
        int abundance = Vantorra.Game.ContentChecks.GameContent.Shared.Tables.shrineTable.shrines
            .First(s => s.kind == Vantorra.Game.Shrines.ShrineKind.Abundance).id;
        // The shrine is written into the first slot after Boot, when GameManager exists, and
        // before the scene is loaded, so that the battle finds it while setting up.
        GameManager.instance!.GetActivatedShrines()!.activatedShrines[0] = abundance;
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.printsFlow = false;
        host.LoadScene(GameScenes.BASE_MODE);
        Assert.True(host.StepUntil(() => Vantorra.Game.Shrines.ShrineManagement.instance?.shrines.Count == 1, 600), "no shrine beside the board");
        var shrine = Vantorra.Game.Shrines.ShrineManagement.instance!.shrines[0];
        // The wait also stops when the battle ends, which counts as success here. The state is
        // therefore checked once more below, so a battle that ended with the shrine untouched
        // still fails.
        Assert.True(host.StepUntil(() => shrine.m_State == Vantorra.Game.Shrines.ShrineObject.ShrineState.Disable || pilot.levelEnded, 60 * 60 * 10),
            $"the shrine stayed {shrine.m_State}");
        Assert.Equal(Vantorra.Game.Shrines.ShrineObject.ShrineState.Disable, shrine.m_State);
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
    }

    [Fact]
    public void The_pilot_opens_a_full_lamp_and_drops_an_uncommon_item_on_the_monolith()
    {
        reset();
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 4, DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });
        var options = new BattleSceneOptions { screens = true, interactive = true };
        GameScenes.Register(host.Scenes, options);
        GameStartup.Boot(host.Runtime);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.printsFlow = false;
        host.LoadScene(GameScenes.BASE_MODE);
        // The items are handed out only once the first defend phase runs, when the inventories and
        // the level exist.
        Assert.True(host.StepUntil(() => LevelManager.instance?.flowState == LevelFlowState.Defend, 60 * 60), "no defend began");

        var library = Vantorra.Game.ContentChecks.GameContent.Shared.itemLibrary;
        // Finds a treasure by the type of its special option instead of by a fixed id, so
        // renumbered content does not break the test. First throws if no pool holds such an item.
        Vantorra.Game.Items.TreasureItem find<TOption>() => library.Pools().SelectMany(p => p.pool).OfType<Vantorra.Game.Items.TreasureItem>().First(t => t.specialOption is TOption);
        var treasures = Vantorra.Game.Items.InventoryManger.instance!.tressureInventory!;
        LevelManager.instance!.gold.AddValue(60);
        treasures.AddItem(find<Vantorra.Game.Treasures.MagicLampOption>());
        treasures.AddItem(find<Vantorra.Game.Treasures.MonolithsGraspOption>());
        // The affector is looked up after the lamp has been added and kept, so that its opened
        // flag can be read once the pilot has acted.
        var lamp = (Vantorra.Game.Treasures.MagicLampAffector)treasures.GetTreasureAffector(find<Vantorra.Game.Treasures.MagicLampOption>().id)!;
        Vantorra.Game.Items.ScriptableItem mask = library.uncommonEquipmentItems[0];
        Vantorra.Game.Items.InventoryManger.RaiseAddItem(mask);
        var equipment = Vantorra.Game.Items.InventoryManger.instance.equipmentInvetory!;
        // Two board moves are expected, one for the lamp and one for the item dropped on the
        // monolith. The tally does not say which moves they were, so the lines below check that
        // the lamp is open and that the item has left the equipment.
        Assert.True(host.StepUntil(() => pilot.tally.board >= 2 || pilot.levelEnded, 60 * 60 * 5), $"board moves {pilot.tally.board}, lamp opened {lamp.opend}, {pilot.tally}, ended {pilot.levelEnded}, mask held {equipment.Items.Any(s => s.m_Item == mask)} open {equipment.isOpen} waiting {pilot.waitingFor}");
        Assert.True(lamp.opend);
        Assert.DoesNotContain(equipment.Items, s => s.m_Item == mask);
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
    }

    [Fact]
    public void A_greedy_pilot_builds_merges_and_rerolls_and_a_seed_plays_the_same_run_with_and_without_the_looks()
    {
        Run shown = play(seed: 5, skill: 1f, looks: true);
        // Builds, merges and rerolls must each start with a digit from 1 to 9, so none may be
        // zero. Sales may be.
        Assert.Matches(@"built=[1-9]\d* merged=[1-9]\d* sold=\d+ rerolled=[1-9]", shown.tally);
        Assert.Contains("outcome: ", shown.lines);
        Assert.NotNull(shown.outcome);

        Run bare = play(seed: 5, skill: 1f, looks: false);
        // The same seed must give the same text with the display objects removed. If one of them
        // changed the course of the battle, for instance by drawing from its random numbers, the
        // two runs would drift apart here.
        Assert.Equal(shown.lines, bare.lines);
        Assert.Equal(shown.tally, bare.tally);
        Assert.Equal((shown.outcome, shown.kills, shown.score), (bare.outcome, bare.kills, bare.score));
    }

    [Fact]
    public void Every_boss_the_pilot_meets_leaves_one_line_of_its_health_against_the_damage_dealt()
    {
        Run run = play(seed: 5, skill: 1f, looks: false);
        // The groups are 1 id, 2 act, 3 full health, 4 damage dealt, 5 seconds, 6 towers on the
        // board and 7 outcome. With Multiline, $ matches only before a line feed, so \r? lets
        // lines ending in a carriage return and line feed match as well.
        var bosses = System.Text.RegularExpressions.Regex.Matches(run.lines,
            @"^boss id=(\d+) act=(\d+) difficulty=\w+ ratio=[\d.]+ maxHP=(\d+) dealt=(\d+) \([\d.]+ %\) seconds=([\d.]+) dps=\d+ board=(\d+) paperDps=\d+ outcome=(killed|walked) progress=\d+\r?$",
            System.Text.RegularExpressions.RegexOptions.Multiline);
        // Without a match the loop below would check nothing and pass, so at least one boss line
        // is required.
        Assert.NotEmpty(bosses);
        foreach (System.Text.RegularExpressions.Match m in bosses)
        {
            int maxHP = int.Parse(m.Groups[3].Value), dealt = int.Parse(m.Groups[4].Value);
            Assert.InRange(dealt, 0, maxHP);
            // The seconds are printed with a decimal point, so they are parsed with the invariant
            // culture and not with that of the machine.
            Assert.True(float.Parse(m.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, m.Value);
            Assert.True(int.Parse(m.Groups[6].Value) > 0, m.Value);
            // A killed boss took all its health; one that walked off the path took less.
            Assert.Equal(m.Groups[7].Value == "killed", dealt == maxHP);
        }

        // Each boss line is followed by what every tower did over the walk: a frame is spent on the boss, on
        // something else or on nothing, so the three shares of a tower add up to the whole (less rounding).
        var boards = System.Text.RegularExpressions.Regex.Matches(run.lines, @"^bossboard id=(\d+) act=(\d+) towers=(\d+)(.*?)\r?$",
            System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.Equal(bosses.Count, boards.Count);
        for (int i = 0; i < boards.Count; i++)
        {
            // The two kinds of line are paired by position, so id and act must agree at each
            // index.
            Assert.Equal((bosses[i].Groups[1].Value, bosses[i].Groups[2].Value), (boards[i].Groups[1].Value, boards[i].Groups[2].Value));
            var towers = System.Text.RegularExpressions.Regex.Matches(boards[i].Groups[4].Value,
                @"\[\d+,\d+:\d+/\w+/L\d/d\d+/f[\d.]+/r[\d.]+/i\d range=(\d+) boss=(\d+) other=(\d+) idle=(\d+)\]");
            // The line states its own number of towers. A tower whose entry does not fit the
            // pattern is not matched, and shows up as a difference in this count.
            Assert.Equal(int.Parse(boards[i].Groups[3].Value), towers.Count);
            Assert.NotEmpty(towers);
            foreach (System.Text.RegularExpressions.Match t in towers)
            {
                Assert.InRange(int.Parse(t.Groups[1].Value), 0, 100);
                // The shares are whole percentages, so a third each prints as 33 + 33 + 33 = 99.
                // The range leaves room for such losses down to 97.
                Assert.InRange(int.Parse(t.Groups[2].Value) + int.Parse(t.Groups[3].Value) + int.Parse(t.Groups[4].Value), 97, 100);
            }
        }
    }

    [Fact]
    public void Another_seed_or_skill_plays_another_run()
    {
        // Both battles use skill 0 and differ in the seed alone, so a difference in the lines
        // comes from the seed.
        Run a = play(seed: 5, skill: 0f, looks: true);
        Run b = play(seed: 6, skill: 0f, looks: true);
        Assert.NotEqual(a.lines, b.lines);
        // At skill 0 the pilot still has to build, but merging, selling and rerolling may all stay
        // at zero.
        Assert.Matches(@"built=[1-9]\d* merged=\d+ sold=\d+ rerolled=\d+", a.tally);
    }
}
