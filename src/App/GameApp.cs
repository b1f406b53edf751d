using System.Diagnostics;
using System.Globalization;
using Vantorra.Engine;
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
            Realtime = args.Headless || args.RoadPictures != null ? null : realtime(),
        };

        string scene = args.Scene ?? GameScenes.FIRST_SCENE;
        if (args.RoadPictures != null && (!args.Autoplay || args.Headless || scene != GameScenes.MAIN_MENU))
        {
            Console.Error.WriteLine("--road-pictures needs --autoplay from the main menu in the window (not --headless).");
            return EXIT_BAD_ARGUMENTS;
        }

        if (args.Soak is int soakSeeds)
            return Soak.Run(args, soakSeeds);

        Runtime started;
        try
        {
            started = new Runtime(options);
        }
        catch (Engine.Platform.DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Another data folder can be given with --data-dir.");
            return EXIT_FAILED;
        }

        using var runtime = started;

        // An autoplay run reports the errors its log saw (an exception in a component is logged, not thrown).
        int errors = 0;
        string? firstError = null;
        runtime.Logger.Logged += entry =>
        {
            if (entry.Level != Engine.Diagnostics.LogLevel.Error)
                return;
            errors++;
            firstError ??= entry.Message;
        };

        // The autoplay plays with the mouse, as a player: from the main menu the whole road, from a battle that
        // battle. The run screens and the battle screen are on; the battle prints its flow and quits at its end
        // when it was opened directly, and the pilot quits once the road is back at the main menu.
        bool road = args.Autoplay && scene == GameScenes.MAIN_MENU;
        GameScenes.Register(runtime.Scenes, new BattleSceneOptions
        {
            // The battle screen's scripted demos play without the run screens: the tutorial would stop them.
            screens = args.Autoplay || args.Demo == null,
            output = args.Autoplay && !road ? Console.Out : null,
            quitAtEnd = args.Autoplay && !road,
            interactive = true,
            demo = args.Autoplay ? null : args.Demo,
        });
        ShowcaseScene.Register(runtime.Scenes);
        EffectsShowcase.Register(runtime.Scenes);
        if (!runtime.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Unknown scene '{scene}'. Scenes: {string.Join(", ", runtime.Scenes.RegisteredNames)}.");
            return EXIT_BAD_ARGUMENTS;
        }

        // Without a window the time page is asked only on request; a local clock answers otherwise.
        if (!GameStartup.TryBoot(runtime, out var contentErrors, networkTime: args.NetworkTime || !args.Headless ? GameStartup.RealNetworkTime() : null))
        {
            // The log has them all; printed apart only when it does not echo to the console.
            if (!runtime.Logger.WriteToConsole)
                printErrors(contentErrors, Console.Error);
            if (args.Headless)
                return EXIT_BAD_CONTENT;
            runWindow(runtime, args, Game.UI.HUD.ContentErrorScreen.SCENE, null);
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
            if (args.RoadPictures != null)
            {
                Directory.CreateDirectory(args.RoadPictures);
                pilot.shotFolder = args.RoadPictures;
            }
        }

        if (!args.Headless)
            return runWindow(runtime, args, scene, pilot);

        string? crash = null;
        bool hang = false;
        try
        {
            runtime.Scenes.LoadSceneNow(scene);
            float frameTime = 1f / runtime.Clock.TargetFrameRate;
            long frames = args.Frames ?? long.MaxValue;
            long mark = -1, markFrame = 0;
            for (long i = 0; i < frames && !runtime.Platform.QuitRequested; i++)
            {
                runtime.RunFrame(frameTime);
                if (pilot == null)
                    continue;

                // A run that neither clicks, changes scene or flow state, kills nor lets an enemy through for the
                // frame budget is stuck.
                long now = pilot.progressMark + GameMaster.killWaveCount + GameMaster.killEliteCount + GameMaster.killBossCount + GameMaster.missUnitCount;
                if (now != mark)
                {
                    mark = now;
                    markFrame = i;
                }
                else if (i - markFrame >= args.HangFrames)
                {
                    hang = true;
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
            $"result seed={args.Seed} skill={args.AutoplaySkill} outcome={(hang ? "hang" : pilot.outcome ?? "unfinished")} acts={pilot.endActs} kills={pilot.endKills} life={pilot.endLife} frames={runtime.Clock.FrameCount} {pilot.tally} errors={errors} error={oneLine(error)}"));
        if (crash != null || hang || errors > 0)
            return EXIT_FAILED;
        return runtime.Platform.ExitCode;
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

    private static int runWindow(Runtime runtime, AppArguments args, string scene, Autopilot? pilot)
    {
        var texts = new List<string>(ShowcaseScene.Texts);
        texts.AddRange(EffectsShowcase.Texts);
        texts.AddRange(Localization.GatherAllTexts());
        texts.Add(Game.UI.BattleScreen.TEXTS);
        double ms = RaylibHost.Run(runtime, new WindowRunOptions
            {
                Title = GameStartup.TITLE,
                Frames = args.Frames, ScreenshotPath = args.Screenshot, Texts = texts, WindowSize = args.WindowSize,
                SyntheticInput = pilot != null, FixedStep = args.RoadPictures != null, ScreenshotRequest = pilot != null ? pilot.TakeShotRequest : null,
            },
            () => runtime.Scenes.LoadSceneNow(scene));
        runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture, $"Window run ended after {runtime.Clock.FrameCount} frames; mean frame time {ms:F2} ms."));
        return runtime.Platform.ExitCode;
    }

    private static Func<double> realtime()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }
}
