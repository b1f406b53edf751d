using System.Diagnostics;
using System.Globalization;
using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Raylib;
using Vantorra.Game.Managers;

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
            LockDataFolder = true,
            Realtime = args.Headless || args.RoadPictures != null ? null : realtime(),
        };

        string scene = args.Scene ?? GameScenes.FIRST_SCENE;
        if (args.RoadPictures != null && (!args.Autoplay || args.Headless || scene != GameScenes.MAIN_MENU))
        {
            Console.Error.WriteLine("--road-pictures needs --autoplay from the main menu in the window (not --headless).");
            return EXIT_BAD_ARGUMENTS;
        }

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

        var manager = GameStartup.Boot(runtime);
        if (args.Headless && !manager.AllStoresPresent)
        {
            // Without a window nobody can confirm the fatal notice: say it and stop.
            Console.Error.WriteLine(Game.Managers.GameMaster.exceptionContent);
            return EXIT_FAILED;
        }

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
            return runWindow(runtime, args, scene, pilot);

        runtime.Scenes.LoadSceneNow(scene);
        float frameTime = 1f / runtime.Clock.TargetFrameRate;
        long frames = args.Frames ?? long.MaxValue;
        for (long i = 0; i < frames && !runtime.Platform.QuitRequested; i++)
            runtime.RunFrame(frameTime);

        runtime.Logger.Info($"Headless run ended after {runtime.Clock.FrameCount} frames.");
        return runtime.Platform.ExitCode;
    }

    private static int runWindow(Runtime runtime, AppArguments args, string scene, Demo.RoadPilot? pilot)
    {
        var texts = new List<string>(ShowcaseScene.Texts);
        texts.AddRange(EffectsShowcase.Texts);
        texts.AddRange(Localization.GatherAllTexts());
        texts.Add(Game.UI.BattleScreen.TEXTS);
        double ms = RaylibHost.Run(runtime, new WindowRunOptions
            {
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
