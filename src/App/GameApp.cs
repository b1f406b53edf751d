using System.Diagnostics;
using System.Globalization;
using Vantorra.Engine;
using Vantorra.Engine.Platform;
using Vantorra.Engine.Raylib;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Managers;
using Vantorra.Demo;

namespace Vantorra.App;

/// <summary>Sets the engine up for the game and runs it, headless or in a window.</summary>
public static class GameApp
{
    public const int EXIT_OK = 0;
    public const int EXIT_BAD_ARGUMENTS = 2;
    public const int EXIT_FAILED = 1;

    /// <summary>The content has errors: they were printed (and shown in the window); no battle was started.</summary>
    public const int EXIT_BAD_CONTENT = 3;

    /// <summary>The file in the data folder that records the methods a window launch compiled.</summary>
    public const string JIT_PROFILE_FILE = CompileProfile.FILE;

    public static int Run(AppArguments args)
    {
        if (args.ValidateContent)
            return ValidateContent(args.ContentDir, Console.Out, Console.Error);
        if (args.Headless && args.Screenshot != null)
        {
            Console.Error.WriteLine("--screenshot needs the window; it cannot be used with --headless.");
            return EXIT_BAD_ARGUMENTS;
        }

        var options = new RuntimeOptions
        {
            AppName = GameStartup.APP_NAME,
            Seed = args.Seed,
            DataFolder = args.DataDir,
            Headless = args.Headless,
            LogToFile = true,
            LockDataFolder = true,
            Realtime = args.Headless || args.RoadPictures != null || args.MenuPictures != null ? null : realtime(),
        };

        string scene = args.Scene ?? GameScenes.FIRST_SCENE;
        if (args.RoadPictures != null && (!args.Autoplay || args.Headless || scene is not (GameScenes.MAIN_MENU or GameScenes.BOSS_RUSH)))
        {
            Console.Error.WriteLine("--road-pictures needs --autoplay from the main menu (or the boss rush's battle) in the window (not --headless).");
            return EXIT_BAD_ARGUMENTS;
        }

        if (args.MenuPictures != null && (args.Headless || args.Autoplay || args.DataDir == null || scene != GameScenes.MAIN_MENU))
        {
            Console.Error.WriteLine("--menu-pictures needs the window (not --headless), no --autoplay, the main menu and a --data-dir of its own.");
            return EXIT_BAD_ARGUMENTS;
        }

        if (args.Soak is int soakSeeds)
            return Soak.Run(args, soakSeeds);

        // PERF: the player's window checks the content on workers from the very start, while the engine starts and
        // the window and the font open, and boots just before the first scene (or the content error screen).
        bool playerWindow = !args.Headless && !args.Autoplay && args.MenuPictures == null;
        if (playerWindow)
            startLaunchWithoutCollections();
        var types = playerWindow ? Task.Run(Game.Maps.MapDataLoader.GameTypes) : null;
        var checking = types != null
            ? Task.Run(() => Game.ContentChecks.GameContent.Check(Data.ContentFolder.Find(), types))
            : null;
        // The stores' cipher and text forms are set up beside it, so the boot only reads the files.
        var preparing = playerWindow ? Task.Run(GameStartup.PrepareSaves) : null;
        var phase = Stopwatch.StartNew();
        double processAge = secondsSinceProcessStart();
        CompileProfile? compiled = null;
        double engineMs = 0, scenesMs = 0;
        // An autoplay run reports the errors its log saw (an exception in a component is logged, not thrown).
        int errors = 0;
        string? firstError = null;
        // The autoplay plays with the mouse, as a player: from the main menu the whole road, from a battle that
        // battle. The run screens and the battle screen are on; the battle prints its flow and quits at its end
        // when it was opened directly, and the pilot quits once the road is back at the main menu.
        bool road = args.Autoplay && scene == GameScenes.MAIN_MENU;

        // The engine, the record of what the launch compiles and the scenes; in the player's window on a thread of
        // its own while the window opens.
        Runtime startEngine()
        {
            var made = new Runtime(options);
            try
            {
                // The window's launches record what they compile; a headless run (tests, soaks) leaves the record alone.
                compiled = args.Headless ? null : new CompileProfile(made.Platform.DataFolder, log: made.Logger);
                compiled?.Start();
                if (args.CloudDir != null)
                {
                    // The player's choice of cloud folder holds for later launches too.
                    made.Platform.Preferences.SetString(External.OnlineSettings.CLOUD_FOLDER_PREFERENCE, Path.GetFullPath(args.CloudDir));
                    made.Platform.Preferences.Save();
                }

                // The debug panel is for testing a battle: only asked for on the command line.
                GameMaster.debugMode = args.Debug;
                engineMs = phase.Elapsed.TotalMilliseconds;
                made.Logger.Logged += entry =>
                {
                    if (entry.Level != Engine.Diagnostics.LogLevel.Error)
                        return;
                    errors++;
                    firstError ??= entry.Message;
                };

                GameScenes.Register(made.Scenes, new BattleSceneOptions
                {
                    // The battle screen's scripted demos play without the run screens: the tutorial would stop them.
                    screens = args.Autoplay || args.Demo == null || Array.IndexOf(LabDemo.Scripts, args.Demo) >= 0,
                    output = args.Autoplay && !road ? Console.Out : null,
                    quitAtEnd = args.Autoplay && !road,
                    interactive = true,
                    demo = args.Autoplay ? null : args.Demo,
                });
                ShowcaseScene.Register(made.Scenes);
                EffectsShowcase.Register(made.Scenes);
                if (!made.Scenes.IsRegistered(scene))
                    throw new UnknownSceneException($"Unknown scene '{scene}'. Scenes: {string.Join(", ", made.Scenes.RegisteredNames)}.");
                scenesMs = phase.Elapsed.TotalMilliseconds;
                return made;
            }
            catch
            {
                made.Dispose();
                throw;
            }
        }

        IReadOnlyList<Engine.Content.ContentError> contentErrors = Array.Empty<Engine.Content.ContentError>();
        bool tryBoot(Runtime runtime, Task<Game.ContentChecks.ContentCheckContext>? checking)
        {
            var watch = Stopwatch.StartNew();
            // The wait for the check under way is timed apart from the boot (a failed check is reported by the boot).
            if (checking != null)
                ((IAsyncResult)checking).AsyncWaitHandle.WaitOne();
            double waitedMs = watch.Elapsed.TotalMilliseconds;
            // A set-up that failed only gives no head start: the boot's own load reports what is wrong with a store.
            if (preparing is { IsCompleted: true, Exception: { } failed })
                runtime.Logger.Warning($"The save stores could not be set up beside the window: {failed.GetBaseException().Message}");
            // Without a window the time page is asked only on request; a local clock answers otherwise.
            bool ok = GameStartup.TryBoot(runtime, out contentErrors, networkTime: args.NetworkTime || (!args.Headless && args.MenuPictures == null) ? GameStartup.RealNetworkTime() : null, checking: checking);
            // Timings vary from run to run: only the window logs them (a headless run's output replays line for line).
            if (!args.Headless)
            {
                string content = checking is { IsCompletedSuccessfully: true }
                    ? $"content checked beside the window ({checking.Result.DescribeTimings()}), waited for {waitedMs:F0} ms, data and stores"
                    : "content, data and stores";
                runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Start-up: game code from {processAge * 1000:F0} ms after launch, engine {engineMs:F0} ms, scenes {scenesMs - engineMs:F0} ms, {content} {watch.Elapsed.TotalMilliseconds - waitedMs:F0} ms."));
            }

            if (!ok && !runtime.Logger.WriteToConsole)
                printErrors(contentErrors, Console.Error);
            return ok;
        }

        if (checking != null && GameScenes.IsKnown(scene))
        {
            // PERF: the engine starts while the window opens. Its failures say the same as below, once the window
            // that opened meanwhile is closed again.
            var starting = startOnItsOwnThread(startEngine);
            bool contentBroken = false;
            try
            {
                int code = runWindow(starting, args, () => compiled, null, runtime =>
                {
                    if (tryBoot(runtime, checking))
                        return scene;
                    contentBroken = true;
                    return Game.UI.HUD.ContentErrorScreen.SCENE;
                });
                return contentBroken ? EXIT_BAD_CONTENT : code;
            }
            catch (Engine.Platform.DataFolderException e)
            {
                return refuseDataFolder(e);
            }
            catch (UnknownSceneException e)
            {
                Console.Error.WriteLine(e.Message);
                return EXIT_BAD_ARGUMENTS;
            }
            finally
            {
                // A window that failed to open may come back before the engine is up.
                ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
                if (starting.IsCompletedSuccessfully)
                    starting.Result.Dispose();
            }
        }

        Runtime started;
        try
        {
            started = startEngine();
        }
        catch (Engine.Platform.DataFolderException e)
        {
            return refuseDataFolder(e);
        }
        catch (UnknownSceneException e)
        {
            Console.Error.WriteLine(e.Message);
            return EXIT_BAD_ARGUMENTS;
        }

        using var runtime = started;
        if (checking != null)
        {
            bool contentBroken = false;
            int code = runWindow(Task.FromResult(runtime), args, () => compiled, null, rt =>
            {
                if (tryBoot(rt, checking))
                    return scene;
                contentBroken = true;
                return Game.UI.HUD.ContentErrorScreen.SCENE;
            });
            return contentBroken ? EXIT_BAD_CONTENT : code;
        }

        bool booted = tryBoot(runtime, null);
        if (!booted)
        {
            // The log has them all; tryBoot printed them apart when it does not echo to the console.
            if (args.Headless)
                return EXIT_BAD_CONTENT;
            runWindow(Task.FromResult(runtime), args, () => compiled, null, _ => Game.UI.HUD.ContentErrorScreen.SCENE);
            return EXIT_BAD_CONTENT;
        }

        var manager = Game.Managers.GameManager.instance!;
        if (args.Headless && !manager.AllStoresPresent)
        {
            // Without a window nobody can confirm the fatal notice: say it and stop.
            Console.Error.WriteLine(Game.Managers.GameMaster.exceptionContent);
            return EXIT_FAILED;
        }

        Autopilot? pilot = null;
        if (args.Autoplay)
        {
            pilot = new Engine.Scenes.GameObject("Autopilot").AddComponent<Autopilot>();
            pilot.output = Console.Out;
            pilot.printsFlow = false;
            pilot.quitAtEnd = road;
            pilot.skill = args.AutoplaySkill;
            pilot.difficulty = args.AutoplayDifficulty;
            pilot.keepLife = args.AutoplayKeepLife;
            openDifficulty(manager, args.AutoplayDifficulty);
            if (args.AutoplayFloor >= 0)
            {
                openFloor(manager, args.AutoplayFloor);
                pilot.levelChoice = new[] { "Mode1", "Floor" + args.AutoplayFloor.ToString(CultureInfo.InvariantCulture) };
            }

            if (args.AutoplaySurvival)
            {
                // The survival mode opens once the base mode's fourth difficulty is cleared.
                manager.TutorialCompleted();
                manager.LevelClear((int)Vantorra.Core.Utility.LevelMode.Base, 3, 0);
                pilot.mode = Vantorra.Core.Utility.LevelMode.Survival;
            }

            pilot.continuesSavedRun = args.ContinueSavedRun;
            if (args.RoadPictures != null)
            {
                Directory.CreateDirectory(args.RoadPictures);
                pilot.shotFolder = args.RoadPictures;
            }
        }

        MenuPagesTour? tour = null;
        if (args.MenuPictures != null)
        {
            Directory.CreateDirectory(args.MenuPictures);
            tour = new Engine.Scenes.GameObject("MenuPagesTour").AddComponent<MenuPagesTour>();
            tour.shotFolder = args.MenuPictures;
            tour.output = Console.Out;
        }

        if (!args.Headless)
            return runWindow(Task.FromResult(runtime), args, () => compiled, pilot, _ => scene, tour);

        string? crash = null;
        bool hang = false;
        try
        {
            runtime.Scenes.LoadSceneNow(scene);
            float frameTime = 1f / runtime.Clock.TargetFrameRate;
            long frames = args.Frames ?? long.MaxValue;
            long mark = -1, markFrame = 0, lowestHealth = long.MaxValue;
            var field = new List<Game.Enemies.EnemyController>();
            for (long i = 0; i < frames && !runtime.Platform.QuitRequested; i++)
            {
                runtime.RunFrame(frameTime);
                if (pilot == null)
                    continue;

                // A run that neither clicks, changes scene or flow state, kills, lets an enemy through nor wears the
                // field's health down to a new low for the frame budget is stuck. A long fight against a big enemy
                // is not: its health keeps falling. One that heals as fast as it is hurt, or is held where no tower
                // reaches it, is.
                long now = pilot.progressMark + GameMaster.killWaveCount + GameMaster.killEliteCount + GameMaster.killBossCount + GameMaster.missUnitCount;
                if (now != mark)
                {
                    mark = now;
                    markFrame = i;
                    lowestHealth = long.MaxValue;
                }
                else if (i % field_look_frames == 0)
                {
                    long health = fieldHealth(runtime, field);
                    if (health < lowestHealth)
                    {
                        if (lowestHealth != long.MaxValue)
                            markFrame = i;
                        lowestHealth = health;
                    }
                }
                else if (i - markFrame >= args.HangFrames)
                {
                    hang = true;
                    logField(runtime);
                    break;
                }
            }
        }
        catch (Exception e)
        {
            // The run's one line says what went wrong; the log keeps the trace.
            crash = $"{e.GetType().Name}: {e.Message}";
            runtime.Logger.Exception(e, "Headless run");
        }

        runtime.Logger.Info($"Headless run ended after {runtime.Clock.FrameCount} frames.");
        if (pilot == null)
            return crash == null ? runtime.Platform.ExitCode : EXIT_FAILED;
        string error = crash ?? firstError
            ?? (hang ? $"no progress for {args.HangFrames} frames in {runtime.Scenes.ActiveScene.Name}, flow {LevelManager.instance?.flowState.ToString() ?? "-"}, waiting for {pilot.waitingFor}" : "-");
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result seed={args.Seed} skill={args.AutoplaySkill} outcome={(hang ? "hang" : pilot.outcome ?? "unfinished")} acts={pilot.endActs} kills={pilot.endKills} life={pilot.endLife} frames={runtime.Clock.FrameCount} {pilot.tally} casts={Game.Actors.Skills.Helpers.EnemySkillCasts.Describe()} errors={errors} error={oneLine(error)}"));
        if (crash != null || hang || errors > 0)
            return EXIT_FAILED;
        return runtime.Platform.ExitCode;
    }

    /// <summary>Frames between two looks at the field's health while a run shows no other progress.</summary>
    private const int field_look_frames = 60;

    /// <summary>The health of every live enemy on the field, summed.</summary>
    private static long fieldHealth(Runtime runtime, List<Game.Enemies.EnemyController> field)
    {
        field.Clear();
        runtime.Scenes.FindObjectsOfType(field);
        long sum = 0;
        foreach (var e in field)
        {
            if (!e.isDead && !e.isDying && !e.enemyRemoved)
                sum += e.currentHP;
        }

        field.Clear();
        return sum;
    }

    /// <summary>What is still on the field when a run stops making progress: each live enemy with its health and hold.</summary>
    private static void logField(Runtime runtime)
    {
        var enemies = new List<Game.Enemies.EnemyController>();
        runtime.Scenes.FindObjectsOfType(enemies);
        foreach (var e in enemies)
        {
            var s = e.statusEntity;
            string held = string.Join('+', Enum.GetValues<Game.Actors.StatusEffectEntity.StatusEffect>().Where(x => x != Game.Actors.StatusEffectEntity.StatusEffect.End && s.IsEffect(x)));
            runtime.Logger.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Still on the field: {e.enemyName} ({e.tier}) health {e.currentHP}/{e.modifedStartingHealth} at {e.position}, heading for {(e.m_CurrentNode == null ? "no node" : e.m_CurrentNode.Transform.Position2D.ToString())}, speed {e.stat.speed.Value}, held by {(held.Length == 0 ? "nothing" : held)}, dying {e.isDying}, buffs {string.Join(',', e.buffableEntity.buffs.Select(b => b.buffID))}"));
        }
    }

    /// <summary>
    /// Opens the base difficulty for the autoplay as a player who cleared the way would have it open: the tutorial
    /// (a first run always plays it on Normal), Normal and the tower floors the harder ones ask for are recorded as
    /// done in the run's own data folder.
    /// </summary>
    private static void openDifficulty(Game.Managers.GameManager manager, int difficulty)
    {
        if (difficulty <= 0)
            return;
        manager.TutorialCompleted();
        manager.LevelClear((int)Vantorra.Core.Utility.LevelMode.Base, 0, 0);
        foreach (int floor in new[] { 1, 3, 4 }.Take(difficulty - 1))
            manager.LevelClear((int)Vantorra.Core.Utility.LevelMode.TowerOfSilence, floor, 0);
    }

    /// <summary>
    /// Opens a floor band of the tower for the autoplay as a player who cleared the way would have it: the tutorial,
    /// base Normal and Hard (which open the tower), the bands below it and the campaign levels they ask for.
    /// </summary>
    private static void openFloor(Game.Managers.GameManager manager, int band)
    {
        manager.TutorialCompleted();
        manager.LevelClear((int)Vantorra.Core.Utility.LevelMode.Base, 0, 0);
        manager.LevelClear((int)Vantorra.Core.Utility.LevelMode.Base, 1, 0);
        for (int below = 0; below < band; below++)
            manager.LevelClear((int)Vantorra.Core.Utility.LevelMode.TowerOfSilence, below, 0);
        // Band 2 asks for Nightmare, band 4 for Hell.
        if (band >= 2)
            manager.LevelClear((int)Vantorra.Core.Utility.LevelMode.Base, 2, 0);
        if (band >= 4)
            manager.LevelClear((int)Vantorra.Core.Utility.LevelMode.Base, 3, 0);
    }

    /// <summary>Checks the content folder (the game's own when none is given), prints every error and returns the exit code.</summary>
    public static int ValidateContent(string? folder, TextWriter output, TextWriter errors)
    {
        string root;
        try
        {
            root = folder != null ? Path.GetFullPath(folder) : Vantorra.Data.ContentFolder.Find();
        }
        catch (DirectoryNotFoundException e)
        {
            errors.WriteLine(e.Message);
            return EXIT_BAD_CONTENT;
        }

        var check = Vantorra.Game.ContentChecks.GameContent.Check(root);
        if (check.Report.HasErrors)
        {
            printErrors(check.Report.Errors, errors);
            return EXIT_BAD_CONTENT;
        }

        int assets = check.Database?.AssetCount ?? 0, templates = check.Database?.TemplateCount ?? 0;
        output.WriteLine($"The content in '{root}' is whole: {assets} assets, {templates} templates, the data tables, the string tables, {check.Sprites?.Entries.Count ?? 0} sprites and the sounds check out.");
        return EXIT_OK;
    }

    private static void printErrors(IReadOnlyList<Engine.Content.ContentError> list, TextWriter to)
    {
        to.WriteLine($"The content has {list.Count} error{(list.Count == 1 ? "" : "s")}; no battle can start until they are mended:");
        foreach (var e in list)
            to.WriteLine("  " + e);
    }

    private static string oneLine(string text)
    {
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? text : text[..end]).Replace(' ', '_');
    }

    /// <summary>
    /// What a window launch may allocate before its first frame without a collection. Most of it is the content,
    /// which lives on: collecting in between only copies it from generation to generation (a third of the content
    /// check's time). A launch that allocates more simply collects again from then on.
    /// </summary>
    private const long launch_allocation_budget = 192L << 20;

    /// <summary>PERF: the player's launch allocates without collections until its first scene is built.</summary>
    private static void startLaunchWithoutCollections()
    {
        try
        {
            GC.TryStartNoGCRegion(launch_allocation_budget);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // A runtime that cannot set the budget aside collects as usual.
        }
    }

    private static void endLaunchWithoutCollections()
    {
        // Past the budget (or after a collection asked for in code) the region has ended by itself.
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion)
            return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // It ended between the look and the call.
        }
    }

    /// <param name="starting">The engine, started or starting on another thread (the window opens meanwhile).</param>
    /// <param name="firstScene">Run just before the first frame: boots when the boot waited for the window, and names the scene to open.</param>
    /// <param name="compiled">The record of compiled methods this launch keeps (known once the engine started); finished when the window closes.</param>
    private static int runWindow(Task<Runtime> starting, AppArguments args, Func<CompileProfile?> compiled, Autopilot? pilot, Func<Runtime, string> firstScene, MenuPagesTour? tour = null)
    {
        try
        {
            return runWindowRecorded(starting, args, pilot, firstScene, tour);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return EXIT_FAILED;
        }
        finally
        {
            compiled()?.Finish();
        }
    }

    private static int runWindowRecorded(Task<Runtime> starting, AppArguments args, Autopilot? pilot, Func<Runtime, string> firstScene, MenuPagesTour? tour)
    {
        var texts = new List<string>(ShowcaseScene.Texts);
        texts.AddRange(EffectsShowcase.Texts);
        texts.Add(Game.UI.BattleScreen.TEXTS);
        // Asked only once the host has the runtime, after it started.
        Runtime runtime() => starting.Result;
        var stats = RaylibHost.Run(starting, new WindowRunOptions
            {
                Title = GameStartup.TITLE,
                Frames = args.Frames, ScreenshotPath = args.Screenshot, Texts = texts, WindowSize = args.WindowSize,
                // The string tables are read while the window opens.
                GatherTexts = Localization.GatherAllTexts,
                SyntheticInput = pilot != null || tour != null, FixedStep = args.RoadPictures != null || tour != null,
                ScreenshotRequest = pilot != null ? pilot.TakeShotRequest : tour != null ? tour.TakeShotRequest : null,
                Interactive = () => takesInput(runtime()),
            },
            () =>
            {
                string name = firstScene(runtime());
                var built = Stopwatch.StartNew();
                runtime().Scenes.LoadSceneNow(name);
                endLaunchWithoutCollections();
                runtime().Logger.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: the scene {name} was built in {built.Elapsed.TotalMilliseconds:F0} ms."));
            });
        var log = runtime().Logger;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Launch: first frame at {stats.FirstFrameSeconds:F2} s, interactive at {(stats.InteractiveSeconds is double s ? s.ToString("F2", CultureInfo.InvariantCulture) + " s" : "never")}."));
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window run ended after {runtime().Clock.FrameCount} frames; frame time mean {stats.MeanMs:F2} ms, p99 {stats.P99Ms:F2} ms, max {stats.MaxMs:F2} ms; work mean {stats.WorkMeanMs:F2} ms, p99 {stats.WorkP99Ms:F2} ms, max {stats.WorkMaxMs:F2} ms."));
        return runtime().Platform.ExitCode;
    }

    /// <summary>Runs the engine's start on a thread of its own (its runtime is that thread's only until the window's thread takes it).</summary>
    private static Task<Runtime> startOnItsOwnThread(Func<Runtime> start)
    {
        var done = new TaskCompletionSource<Runtime>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(start());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "Engine start",
        };
        thread.Start();
        return done.Task;
    }

    private static int refuseDataFolder(Engine.Platform.DataFolderException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine("Another data folder can be given with --data-dir.");
        return EXIT_FAILED;
    }

    /// <summary>A scene asked for on the command line that is not registered; the message lists the scenes.</summary>
    private sealed class UnknownSceneException : Exception
    {
        public UnknownSceneException(string message)
            : base(message)
        {
        }
    }

    /// <summary>Whether the scene in play takes the player's input: the main menu once its start-up gate let it go, any other scene at once.</summary>
    private static bool takesInput(Runtime runtime)
    {
        var menu = runtime.Scenes.FindObjectOfType<Game.UI.HUD.MainMenus.EmberwatchMainMenu>();
        return menu == null || menu.state != Game.UI.HUD.MainMenus.EmberwatchMainMenu.MenuState.Loading;
    }

    private static double secondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    private static Func<double> realtime()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }
}
