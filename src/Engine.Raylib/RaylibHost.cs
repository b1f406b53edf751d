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

    public string Title { get; init; } = "Vantorra";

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
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var size = options.WindowSize ?? ((int)Rendering.Display.REFERENCE_WIDTH, (int)Rendering.Display.REFERENCE_HEIGHT);
        RL.InitWindow(size.Width, size.Height, options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(runtime.Clock.TargetFrameRate);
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
                float dt = i == 0 ? 1f / runtime.Clock.TargetFrameRate : RL.GetFrameTime();
                runtime.RunFrame(dt);
                if (runtime.Input.CloseRequested || runtime.Platform.QuitRequested)
                    break;
                var list = runtime.Graphics.Render();
                renderer.Draw(list, runtime.Graphics.Display);
                if (i >= 10)
                {
                    measured += watch.Elapsed.TotalSeconds - start;
                    measuredFrames++;
                }
            }

            if (options.ScreenshotPath != null)
            {
                bool saved = options.WindowSize != null
                    ? RaylibRenderer.SaveWindowScreenshot(options.ScreenshotPath)
                    : renderer.SaveScreenshot(options.ScreenshotPath);
                if (saved)
                    log.Info($"Saved a screenshot to '{options.ScreenshotPath}'.");
                else
                    log.Error($"Could not save the screenshot to '{options.ScreenshotPath}'.");
            }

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
}
