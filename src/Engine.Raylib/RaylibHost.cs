using System.Diagnostics;
using Raylib_cs;
using Vantorra.Engine.Text;
using RL = Raylib_cs.Raylib;

namespace Vantorra.Engine.Raylib;

/// <summary>What the window host runs.</summary>
public sealed record WindowRunOptions
{
    /// <summary>Stop after this many frames (null: until the window is closed).</summary>
    public long? Frames { get; init; }

    /// <summary>Save a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Texts whose characters the font must hold (string tables, showcase texts).</summary>
    public IEnumerable<string>? Texts { get; init; }

    /// <summary>Asked after every drawn frame; a path saves a PNG of that frame there.</summary>
    public Func<string?>? ScreenshotRequest { get; init; }

    /// <summary>Keep the synthetic input source (a pilot plays with the synthetic mouse); the window's input is ignored.</summary>
    public bool SyntheticInput { get; init; }

    /// <summary>
    /// Every frame advances one fixed step of the target frame rate, as fast as the machine runs (recorded runs); only
    /// every 60th frame and the frames a screenshot is asked for are drawn.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>The window's title (the game's name).</summary>
    public required string Title { get; init; }

    /// <summary>The window size to open with (null: the 1280x720 reference). With a size given, the screenshot shows
    /// the whole window, letterbox bars included.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
}

/// <summary>Opens the Raylib window and drives a runtime in it: input in, frames, drawing out, sound.</summary>
public static class RaylibHost
{
    /// <summary>Runs until the window closes, the game quits or the frame count is reached. Returns the measured mean frame time in ms.</summary>
    public static double Run(Runtime runtime, WindowRunOptions options, Action? beforeFirstFrame = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(options.FixedStep ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var size = options.WindowSize ?? ((int)Rendering.Display.REFERENCE_WIDTH, (int)Rendering.Display.REFERENCE_HEIGHT);
        RL.InitWindow(size.Width, size.Height, options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(options.FixedStep ? 0 : runtime.Clock.TargetFrameRate);
        var log = runtime.Logger;
        RaylibRenderer? renderer = null;
        RaylibFont? font = null;
        try
        {
            renderer = new RaylibRenderer();
            if (!renderer.ShaderReady)
                log.Warning("The sprite shader did not compile; effects will not show.");
            var codepoints = GlyphSet.Gather(options.Texts ?? Array.Empty<string>());
            font = RaylibFont.Load(RaylibFont.Locate(log), codepoints, log);
            Vantorra.Engine.Text.Font.Default = font;
            log.Info($"Font: {font.Name} with {codepoints.Length} code points.");

            if (!options.SyntheticInput)
                runtime.Input.Source = new RaylibInput();
            var audio = RaylibAudio.TryOpen(log);
            if (audio != null)
                runtime.Audio.Backend = audio;

            beforeFirstFrame?.Invoke();
            long frames = options.Frames ?? long.MaxValue;
            var watch = Stopwatch.StartNew();
            double measured = 0;
            long measuredFrames = 0;
            for (long i = 0; i < frames; i++)
            {
                double start = watch.Elapsed.TotalSeconds;
                float dt = i == 0 || options.FixedStep ? 1f / runtime.Clock.TargetFrameRate : RL.GetFrameTime();
                runtime.Platform.SetInBackground(!options.SyntheticInput && !RL.IsWindowFocused());
                runtime.RunFrame(dt);
                if (runtime.Input.CloseRequested || runtime.Platform.QuitRequested)
                    break;
                string? shot = options.ScreenshotRequest?.Invoke();
                if (options.FixedStep && shot == null && i % 60 != 0)
                    continue;
                var list = runtime.Graphics.Render();
                renderer.Draw(list, runtime.Graphics.Display);
                if (shot != null)
                    save(renderer, options, shot, log);
                if (i >= 10)
                {
                    measured += watch.Elapsed.TotalSeconds - start;
                    measuredFrames++;
                }
            }

            if (options.ScreenshotPath != null)
                save(renderer, options, options.ScreenshotPath, log);

            return measuredFrames > 0 ? measured / measuredFrames * 1000 : 0;
        }
        finally
        {
            runtime.Audio.Backend = new Audio.NullAudioBackend();
            renderer?.Dispose();
            if (font is { FromFile: true })
                RL.UnloadFont(font.Native);
            RL.CloseWindow();
        }
    }

    private static void save(RaylibRenderer renderer, WindowRunOptions options, string path, Diagnostics.Logger log)
    {
        bool saved = options.WindowSize != null ? RaylibRenderer.SaveWindowScreenshot(path) : renderer.SaveScreenshot(path);
        if (saved)
            log.Info($"Saved a screenshot to '{path}'.");
        else
            log.Error($"Could not save the screenshot to '{path}'.");
    }
}
