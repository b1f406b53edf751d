using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Game.Audio;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Demo;
using Vantorra.Game.Nodes;

namespace Vantorra;

/// <summary>Builds the base-mode battle scene: the fade, the enemy path, the level and wave managers.</summary>
public static class BaseModeScene
{
    // The layers whose cells the battle's load makes over the whole board.
    private static readonly int[] groundLayers =
    {
        Game.Miscellaneous.PhysicsLayers.DEFAULT,
        Game.Miscellaneous.PhysicsLayers.ENEMY,
        Game.Miscellaneous.PhysicsLayers.TOWER,
        Game.Miscellaneous.PhysicsLayers.TOWER_RANGE,
        Game.Miscellaneous.PhysicsLayers.PROJECTILE,
    };

    /// <summary>Waypoints of the enemy path, from its start to the home base.</summary>
    public static readonly Vector2[] pathPoints =
    {
        new(-4.6f, 2.75f), new(3.6f, 2.75f), new(3.6f, -2.15f), new(-4.6f, -2.15f),
    };

    /// <summary>The physics layer of the walls beside the path (turrets are put against them).</summary>
    public const int WALL_LAYER = Game.Miscellaneous.PhysicsLayers.WALL;

    /// <summary>How far the walls stand from the path's middle, and how thick they are.</summary>
    public const float WALL_DISTANCE = 0.65f;

    public const float WALL_THICKNESS = 0.2f;

    /// <summary>
    /// Walls along the outer side of the path (away from the grid): one above the top leg, one right of the right leg
    /// and one below the bottom leg, each as long as its leg.
    /// </summary>
    public static void BuildWalls(Vector2[] points, Vector2 inside)
    {
        var root = new GameObject("Walls");
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector2 a = points[i], b = points[i + 1];
            Vector2 along = b - a;
            float length = along.Length();
            if (length <= 0f)
                continue;
            Vector2 normal = new Vector2(-along.Y, along.X) / length;
            Vector2 middle = (a + b) / 2f;
            // Outward: away from the inside point.
            if (Vector2.Dot(inside - middle, normal) > 0f)
                normal = -normal;
            var wall = new GameObject($"Wall {i}", root.Transform) { Layer = WALL_LAYER };
            wall.Transform.Position2D = middle + normal * (WALL_DISTANCE + WALL_THICKNESS / 2f);
            var box = wall.AddComponent<BoxCollider>();
            bool horizontal = MathF.Abs(along.X) >= MathF.Abs(along.Y);
            box.Size = horizontal ? new Vector2(length + 2f * WALL_DISTANCE, WALL_THICKNESS) : new Vector2(WALL_THICKNESS, length + 2f * WALL_DISTANCE);
        }
    }

    public static void Build(Scene scene, BattleSceneOptions options) => Build(scene, options, LevelMode.Base);

    /// <summary>The base scene, or with <paramref name="survival"/> the survival mode's: its level, waves, day recorder and chain, and its save point at the camp.</summary>
    public static void Build(Scene scene, BattleSceneOptions options, bool survival) => Build(scene, options, survival ? LevelMode.Survival : LevelMode.Base);

    /// <summary>The tower mode's battle scene: the base scene with the tower's level manager, clock and score.</summary>
    public static void BuildTowerMode(Scene scene, BattleSceneOptions options) => Build(scene, options, LevelMode.TowerOfSilence);

    /// <summary>The boss rush's battle scene: the base scene with the boss rush's level manager, clock and score.</summary>
    public static void BuildBossRush(Scene scene, BattleSceneOptions options) => Build(scene, options, LevelMode.BossRush);

    private static void Build(Scene scene, BattleSceneOptions options, LevelMode mode)
    {
        bool survival = mode == LevelMode.Survival;
        if (survival)
            Game.Survival.SM_ResearchManagement.ResetForScene();
        // The scene is its mode's, also when it is opened directly (the command line) rather than from level selection.
        if (mode != LevelMode.Base)
            GameMaster.levelMode = mode;
        Game.Miscellaneous.PhysicsLayers.Apply(Engine.Runtime.Current.Physics);
        // The cells of the battle's ground are made now, not when a crowd or a shot first reaches them mid-battle:
        // the enemies' bodies, the towers' bodies and ranges, the shots and the triggers of the default layer, over the
        // whole board.
        var boardExtent = new Vector2(Game.Totems.Totem.BOARD_EXTENT, Game.Totems.Totem.BOARD_EXTENT);
        foreach (int layer in groundLayers)
            Engine.Runtime.Current.Physics.ReserveCells(layer, trigger: true, -boardExtent, boardExtent);
        // Taken first: on broken content nothing of the battle is built.
        ContentDatabase? content = options.maps == null || options.enemies == null ? loadContent() : null;
        Game.UI.BattleScreenSetup? setup = options.interactive ? options.screenSetup ?? Game.UI.BattleScreen.LoadSetup() : null;
        Game.UI.BattleScreen.Parts? screen = setup != null ? Game.UI.BattleScreen.Build(setup, pathPoints) : null;

        new GameObject("Fader").AddComponent<Fader>();
        if (options.interactive)
            Game.UI.HUD.Utility.SaveNoticePanel.Build();
        DropManager drops = new GameObject("DropManager").AddComponent<DropManager>();
        if (options.interactive)
            Game.UI.BattleScreen.DressDrops(drops);
        var pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        if (screen != null)
            pools.Prewarm(Game.UI.BattleScreen.PooledTemplates(screen, setup!, drops));
        // The pooled towers' looks, so a copy's first placement and first shot make none of their parts, and the
        // code's effect sounds, read and readied in the sound device, so the battle's first shot, coin or build reads
        // none from disk (the pictures are handed over once the whole battle is built, below).
        if (screen != null)
        {
            Game.UI.Looks.TowerLook.PrepareAll(pools);
            var audio = Engine.Runtime.Current.Audio;
            foreach (string sound in Game.Audio.GameSounds.EFFECTS)
            {
                if (Game.Audio.SoundLibrary.Shared.Effect(sound) is { } clip)
                    audio.Preload(clip);
            }
        }
        // The buff kinds' instances too: a tower's first slow or stun must not make its kind's pool mid-battle.
        if (content != null || screen != null)
            Game.Actors.Buffs.ScriptableBuff.WarmAll(loadContent());

        var path = new GameObject("Path");
        Node? previous = null;
        Node? first = null;
        for (int i = 0; i < pathPoints.Length; i++)
        {
            var go = new GameObject($"Node {i}", path.Transform);
            go.Transform.Position2D = pathPoints[i];
            Node node = go.AddComponent<Node>();
            node.previousNode = previous;
            if (previous != null)
                previous.nextNode = node;
            first ??= node;
            previous = node;
        }

        BuildWalls(pathPoints, Game.UI.BattleScreen.gridOrigin);

        var finder = new GameObject("Finder").AddComponent<FinderObject>();
        finder.startNode = first;
        finder.LevelEffects = new GameObject("LevelEffects").Transform;
        // Every level effect is placed; each keeps itself only on the levels it names.
        if (content != null && content.TryGet<Game.LevelEffects.LevelEffectList>(Game.LevelEffects.LevelEffectList.PATH, out var levelEffects))
            levelEffects!.Place(finder.LevelEffects);
        finder.playerStateUI = screen?.playerState;

        // The camp starts before the level's other parts: its restored researches (a later last soul day) are in
        // place when the chain manager looks at a continued run.
        Game.Survival.Camp.Maintenance? camp = survival ? buildCamp() : null;

        var levelObject = new GameObject("Level", active: false);
        WaveManager waves = mode switch
        {
            LevelMode.TowerOfSilence => levelObject.AddComponent<TOS_WaveManager>(),
            LevelMode.BossRush => levelObject.AddComponent<BR_WaveManager>(),
            LevelMode.Survival => levelObject.AddComponent<Game.Survival.SM_WaveManager>(),
            _ => levelObject.AddComponent<WaveManager>(),
        };
        waves.startNode = first;
        waves.enemySource = options.enemies ?? new EnemyRoster(content!);
        LevelManager level = mode switch
        {
            LevelMode.TowerOfSilence => levelObject.AddComponent<TOS_LevelManager>(),
            LevelMode.BossRush => levelObject.AddComponent<BR_LevelManager>(),
            LevelMode.Survival => levelObject.AddComponent<Game.Survival.SM_LevelManager>(),
            _ => levelObject.AddComponent<LevelManager>(),
        };
        level.xpTable = options.xpTable;
        level.mapSource = options.maps ?? new MapDataCatalog(content!);
        Game.Survival.SM_ChainManager? chain = null;
        if (survival)
        {
            levelObject.AddComponent<Game.Survival.SM_Recorder>();
            chain = levelObject.AddComponent<Game.Survival.SM_ChainManager>();
            levelObject.AddComponent<Game.Survival.Camp.ActionPointsDisplayer>();
        }

        levelObject.SetActive(true);
        if (chain != null)
            buildSurvival(chain, finder.LevelEffects!, screen);

        var saveObject = new GameObject("AutoSaveManager", active: false);
        Game.AutoSave.AutoSaveManager autoSave = survival ? saveObject.AddComponent<Game.AutoSave.SurvivalAutoSaveManager>() : saveObject.AddComponent<Game.AutoSave.AutoSaveManager>();
        autoSave.towerLibrary = setup?.towerLibrary ?? Game.UI.BattleScreen.LoadSetup().towerLibrary;
        autoSave.itemLibrary = GameContent.Shared.itemLibrary;
        if (GameContent.Shared.Database.TryGet<Game.Actors.Skills.ES_TraceOfDeathData>(Game.Actors.Skills.ES_TraceOfDeathData.SHIPPED, out var trace))
            autoSave.traceOfDeathMarkTemplate = trace!.markTemplate;
        if (autoSave is Game.AutoSave.SurvivalAutoSaveManager survivalSave)
            survivalSave.maintenance = camp;
        autoSave.GameObject.SetActive(true);

        var music = new GameObject("Music", active: false);
        BaseModeBGMPlayer player = music.AddComponent<BaseModeBGMPlayer>();
        player.source = options.musicSources?.Invoke() ?? new IAudioSource[]
        {
            EngineAudioSource.Music(music, GameSounds.MUSIC_BATTLE_WAVE, 0.6f), EngineAudioSource.Music(music, GameSounds.MUSIC_BATTLE_BOSS, 0.6f),
            EngineAudioSource.Music(music, GameSounds.MUSIC_TREASURE_EVENT, 0.6f), EngineAudioSource.Music(music, GameSounds.MUSIC_REST, 0.6f),
        };
        player.subClips = new[] { GameSounds.MUSIC_BATTLE_BOSS, GameSounds.MUSIC_BATTLE_BOSS_LATE };
        music.SetActive(true);

        if (options.output != null || options.quitAtEnd)
            levelObject.AddComponent<FlowPrinter>().Setup(options.output, options.quitAtEnd);

        if (options.screens)
            Game.UI.HUD.BattleScreens.Build(screen?.shop, screen?.booster, mode);

        // The run screens play the node screens when they are on; the autopilot defends unless the player does.
        if (options.autoplay || (options.screens && !options.interactive))
        {
            var pilot = new GameObject("Autopilot", active: false).AddComponent<FlowAutopilot>();
            pilot.defence = options.defence;
            pilot.playsScreens = !options.screens;
            pilot.GameObject.SetActive(true);
        }
        else if (options.interactive && !options.screens)
        {
            // Without the run screens the autopilot plays the node screens; the player defends.
            new GameObject("Screens").AddComponent<FlowAutopilot>().defence = FlowAutopilot.Defence.LetThrough;
        }

        DebugPlay.Build(waves);
        // Every picture the battle may show goes up before its first frame is drawn.
        if (screen != null)
            Game.VisualEffects.PictureWarmUp.Preload(Engine.Runtime.Current);

        if (options.interactive && options.demo != null)
            new GameObject("Demo").AddComponent<BattleDemo>().script = options.demo;
    }

    private static Game.Survival.Camp.Maintenance buildCamp()
    {
        var campObject = new GameObject("Camp", active: false);
        var camp = campObject.AddComponent<Game.Survival.Camp.Maintenance>();
        camp.table = GameContent.Shared.Database.Get<Game.Survival.Camp.MaintenanceTable>(Game.Survival.Camp.MaintenanceTable.PATH);
        campObject.SetActive(true);
        return camp;
    }

    // The survival mode's own parts: the two gauges (before the auto-save, which restores them), the level effects
    // the chain manager starts on their days, and the chain's sound.
    private static void buildSurvival(Game.Survival.SM_ChainManager chain, Transform effectHolder, Game.UI.BattleScreen.Parts? screen)
    {
        ContentDatabase db = GameContent.Shared.Database;
        var settings = db.Get<Game.Survival.SM_GaugeSettings>(Game.Survival.SM_GaugeSettings.PATH);
        var gauges = new GameObject("Gauges", active: false);
        var frenzy = gauges.AddComponent<Game.Survival.Frenzy>();
        frenzy.initStackCount = settings.initStackCount;
        frenzy.frenzyBuff = settings.frenzyBuff;
        var hunger = gauges.AddComponent<Game.Survival.Hunger>();
        hunger.initSkillCount = settings.initSkillCount;
        hunger.frenzyBuff = settings.hungerBuff;
        if (screen?.canvas != null)
            Game.UI.HUD.SurvivalGaugeBar.Build(screen.canvas, frenzy, hunger);
        gauges.SetActive(true);
        // The camp's rest and stack rows act on these two.
        Game.Survival.Camp.CampGauges.bound = new Game.Survival.Camp.FieldGauges();

        chain.levelEffects = db.Get<Game.LevelEffects.SM_LevelEffectList>(Game.LevelEffects.SM_LevelEffectList.PATH).Place(effectHolder);
        chain.audioSource = EngineAudioSource.Effects(chain.GameObject, null, 0.8f);
    }

    /// <summary>The checked content (map data and enemies).</summary>
    /// <exception cref="ContentLoadException">The content has errors (start-up shows them instead of a battle).</exception>
    private static ContentDatabase loadContent() => Vantorra.Game.ContentChecks.GameContent.Shared.Database;
}
