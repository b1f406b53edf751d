using System.Diagnostics;
using System.Globalization;
using Vantorra.Engine;
using Vantorra.Engine.Raylib;
using Vantorra.Game.Managers;
using Vantorra.Demo;

namespace Vantorra.App;

/// <summary>Sets the engine up for the game and runs it, headless or in a window.</summary>
public static class GameApp
{
    public const int EXIT_OK = 0;
    public const int EXIT_BAD_ARGUMENTS = 2;
    public const int EXIT_FAILED = 1;

    public static int Run(AppArguments args)
    {
        if (args.Headless && args.Screenshot != null)
        {
            Console.Error.WriteLine("--screenshot needs the window; it cannot be used with --headless.");
            return EXIT_BAD_ARGUMENTS;
        }

        var options = new RuntimeOptions
        {
            Seed = args.Seed,
            DataFolder = args.DataDir,
            Headless = args.Headless,
            LogToFile = true,
            Realtime = args.Headless || args.RoadPictures != null ? null : realtime(),
        };

        string scene = args.Scene ?? GameScenes.FIRST_SCENE;
        if (args.RoadPictures != null && (!args.Autoplay || args.Headless || scene != GameScenes.MAIN_MENU))
        {
            Console.Error.WriteLine("--road-pictures needs --autoplay from the main menu in the window (not --headless).");
            return EXIT_BAD_ARGUMENTS;
        }

        var phase = Stopwatch.StartNew();
        double processAge = secondsSinceProcessStart();
        // PERF: in the window the data tables are read on a worker while the window and the font open; the game
        // boots with them just before the first scene.
        string content = Data.ContentFolder.Find();
        Task<Data.DBReader>? tables = args.Headless ? null : Task.Run(() => Data.DataTableLoader.Load(content));
        using var runtime = new Runtime(options);
        double engineMs = phase.Elapsed.TotalMilliseconds;

        // The autoplay from the main menu plays the whole road with the mouse: the run screens are on, the battle
        // prints its flow, and the road pilot quits once it is back at the main menu.
        bool road = args.Autoplay && scene == GameScenes.MAIN_MENU;
        GameScenes.Register(runtime.Scenes, new Game.BattleSceneOptions
        {
            autoplay = args.Autoplay && !road,
            // The battle screen's scripted demos play without the run screens: the tutorial would stop them.
            screens = road || (!args.Autoplay && args.Demo == null),
            output = args.Autoplay ? Console.Out : null,
            quitAtEnd = args.Autoplay && !road,
            interactive = !args.Autoplay,
            demo = args.Demo,
        });
        ShowcaseScene.Register(runtime.Scenes);
        EffectsShowcase.Register(runtime.Scenes);
        if (!runtime.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Unknown scene '{scene}'. Scenes: {string.Join(", ", runtime.Scenes.RegisteredNames)}.");
            return EXIT_BAD_ARGUMENTS;
        }

        double scenesMs = phase.Elapsed.TotalMilliseconds;
        void boot()
        {
            var watch = Stopwatch.StartNew();
            GameStartup.Boot(runtime, content, tables: tables?.GetAwaiter().GetResult());
            runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture,
                $"Start-up: game code from {processAge * 1000:F0} ms after launch, engine {engineMs:F0} ms, scenes {scenesMs - engineMs:F0} ms, data and stores {watch.Elapsed.TotalMilliseconds:F0} ms."));
        }

        if (args.Headless)
            boot();
        Demo.RoadPilot? pilot = null;
        if (road)
        {
            pilot = new Engine.Scenes.GameObject("RoadPilot").AddComponent<Demo.RoadPilot>();
            pilot.output = Console.Out;
            pilot.printsFlow = false;
            pilot.quitAtEnd = true;
            if (args.RoadPictures != null)
            {
                Directory.CreateDirectory(args.RoadPictures);
                pilot.shotFolder = args.RoadPictures;
            }
        }

        if (!args.Headless)
            return runWindow(runtime, args, scene, pilot, boot);

        runtime.Scenes.LoadSceneNow(scene);
        float frameTime = 1f / runtime.Clock.TargetFrameRate;
        long frames = args.Frames ?? long.MaxValue;
        for (long i = 0; i < frames && !runtime.Platform.QuitRequested; i++)
            runtime.RunFrame(frameTime);

        runtime.Logger.Info($"Headless run ended after {runtime.Clock.FrameCount} frames.");
        return EXIT_OK;
    }

    private static int runWindow(Runtime runtime, AppArguments args, string scene, Demo.RoadPilot? pilot, Action boot)
    {
        var watch = Stopwatch.StartNew();
        var texts = new List<string>(ShowcaseScene.Texts);
        texts.AddRange(EffectsShowcase.Texts);
        texts.AddRange(Localization.GatherAllTexts());
        texts.Add(Game.UI.BattleScreen.TEXTS);
        runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: texts for the font {watch.Elapsed.TotalMilliseconds:F0} ms."));
        var stats = RaylibHost.Run(runtime, new WindowRunOptions
            {
                Frames = args.Frames, ScreenshotPath = args.Screenshot, Texts = texts, WindowSize = args.WindowSize,
                SyntheticInput = pilot != null, FixedStep = args.RoadPictures != null, ScreenshotRequest = pilot != null ? pilot.TakeShotRequest : null,
                Interactive = () => takesInput(runtime),
            },
            () =>
            {
                boot();
                runtime.Scenes.LoadSceneNow(scene);
            });
        var log = runtime.Logger;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Launch: first frame at {stats.FirstFrameSeconds:F2} s, interactive at {(stats.InteractiveSeconds is double s ? s.ToString("F2", CultureInfo.InvariantCulture) + " s" : "never")}."));
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window run ended after {runtime.Clock.FrameCount} frames; frame time mean {stats.MeanMs:F2} ms, p99 {stats.P99Ms:F2} ms, max {stats.MaxMs:F2} ms; work mean {stats.WorkMeanMs:F2} ms, p99 {stats.WorkP99Ms:F2} ms, max {stats.WorkMaxMs:F2} ms."));
        return EXIT_OK;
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
