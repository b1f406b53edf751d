using System.Diagnostics;
using Raylib_cs;
using Vantorra.Engine.Diagnostics;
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

    /// <summary>More such texts, gathered on a worker while the window opens (string tables read from files).</summary>
    public Func<IEnumerable<string>>? GatherTexts { get; init; }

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

    /// <summary>Asked after each drawn frame until it answers true: the game takes input from then on (null: from the first frame).</summary>
    public Func<bool>? Interactive { get; init; }
}

/// <summary>How a window run went: frame times and how long the launch took.</summary>
/// <param name="Frames">Frames measured (every frame after the first two: the first starts everything).</param>
/// <param name="MeanMs">Mean time from one frame's start to the next's, ms.</param>
/// <param name="P99Ms">The 99th percentile of that time, ms.</param>
/// <param name="MaxMs">The longest, ms.</param>
/// <param name="WorkMeanMs">Mean time a frame took to run and draw, without the wait for its turn, ms.</param>
/// <param name="WorkP99Ms">The 99th percentile of the work time, ms.</param>
/// <param name="WorkMaxMs">The longest work time, ms.</param>
/// <param name="FirstFrameSeconds">From the process start to the end of the first drawn frame, s.</param>
/// <param name="InteractiveSeconds">From the process start to the end of the first frame taking input, s; null when never.</param>
public sealed record WindowRunStats(long Frames, double MeanMs, double P99Ms, double MaxMs, double WorkMeanMs, double WorkP99Ms, double WorkMaxMs,
    double FirstFrameSeconds, double? InteractiveSeconds);

/// <summary>The window could not be opened; nothing was drawn and the message says why in words.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}

/// <summary>Opens the Raylib window and drives a runtime in it: input in, frames, drawing out, sound.</summary>
public static class RaylibHost
{
    /// <summary>Runs until the window closes, the game quits or the frame count is reached; returns the frame times and launch times.</summary>
    public static WindowRunStats Run(Runtime runtime, WindowRunOptions options, Action? beforeFirstFrame = null)
        => Run(Task.FromResult(runtime), options, beforeFirstFrame);

    /// <summary>
    /// Runs as above a runtime still starting on another thread: PERF: the window opens meanwhile, then the runtime
    /// becomes this thread's. A start that failed closes the window and is thrown as it was.
    /// </summary>
    public static WindowRunStats Run(Task<Runtime> starting, WindowRunOptions options, Action? beforeFirstFrame = null)
    {
        ArgumentNullException.ThrowIfNull(starting);
        ArgumentNullException.ThrowIfNull(options);
        var phase = Stopwatch.StartNew();
        var phases = new System.Text.StringBuilder("Window start-up:");
        void mark(string what)
        {
            phases.Append(System.Globalization.CultureInfo.InvariantCulture, $" {what} {phase.Elapsed.TotalMilliseconds:F0} ms,");
            phase.Restart();
        }

        // PERF: the font is made on a worker while the window opens: the font search (fontconfig in child processes),
        // the texts' glyph set and the glyphs drawn into the atlas. Only the atlas's upload waits for the window.
        var gathered = options.GatherTexts != null ? Task.Run(options.GatherTexts) : Task.FromResult<IEnumerable<string>>(Array.Empty<string>());
        // The glyph set comes first: the font search reports to the runtime's log, which may still be starting.
        var fontWork = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            var codepoints = GlyphSet.Gather((options.Texts ?? Array.Empty<string>()).Concat(gathered.GetAwaiter().GetResult()));
            double glyphSet = watch.Elapsed.TotalMilliseconds;
            string? file = RaylibFont.Locate(starting.GetAwaiter().GetResult().Logger);
            double located = watch.Elapsed.TotalMilliseconds;
            var rasterized = RaylibFont.Rasterize(file, codepoints);
            return (file, codepoints, rasterized, times: string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"texts and glyph set {glyphSet:F0} ms, font search {located - glyphSet:F0} ms, glyphs drawn {watch.Elapsed.TotalMilliseconds - located:F0} ms"));
        });
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(options.FixedStep ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var size = options.WindowSize ?? ((int)Rendering.Display.REFERENCE_WIDTH, (int)Rendering.Display.REFERENCE_HEIGHT);
        // Raylib crashes the process when it finds no display, so the display is looked for first.
        if (!X11Display.TryOpen(out var display, out string why))
            throw new WindowUnavailableException($"The game's window cannot open: {why}. Start the game on a desktop, or with --headless to run it without a window.");
        using (display)
            RL.InitWindow(size.Width, size.Height, options.Title);
        // Without OpenGL 3.3 raylib only logs it; nothing can be drawn then.
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("The game's window could not be opened (the graphics messages above say why, such as no OpenGL 3.3). Start the game on a desktop, or with --headless to run it without a window.");
        RL.SetExitKey(KeyboardKey.Null);
        // The host paces the frames itself (below), so the time a frame works is measured apart from its wait.
        RL.SetTargetFPS(0);
        mark("window");
        Runtime? runtime = null;
        RaylibRenderer? renderer = null;
        RaylibFont? font = null;
        try
        {
            // Screenshots read the game view from the render texture; otherwise the window is drawn directly.
            renderer = new RaylibRenderer { Direct = options.ScreenshotPath == null && options.ScreenshotRequest == null };
            mark("renderer");
            runtime = starting.GetAwaiter().GetResult();
            runtime.MakeCurrent();
            var log = runtime.Logger;
            mark("engine start waited");
            if (!renderer.ShaderReady)
                log.Warning("The sprite shader did not compile; effects will not show.");
            var (fontFile, codepoints, rasterized, fontTimes) = fontWork.GetAwaiter().GetResult();
            mark("font made beside the window (" + fontTimes + "), waited");
            font = RaylibFont.Upload(fontFile, rasterized, log);
            Vantorra.Engine.Text.Font.Default = font;
            mark("font upload");
            runtime.Graphics.TakesPreloads = true;
            log.Info($"Font: {font.Name} with {codepoints.Length} code points.");

            if (!options.SyntheticInput)
                runtime.Input.Source = new RaylibInput();
            var audio = RaylibAudio.TryOpen(log);
            if (audio != null)
                runtime.Audio.Backend = audio;

            mark("sound");
            prepareDrawing(renderer, font, runtime.Graphics.Display);
            mark("drawing prepared");
            beforeFirstFrame?.Invoke();
            mark("first scene");
            log.Info(phases.ToString().TrimEnd(',') + ".");
            long frames = options.Frames ?? long.MaxValue;
            double period = options.FixedStep ? 0 : 1.0 / runtime.Clock.TargetFrameRate;
            var watch = Stopwatch.StartNew();
            var times = new FrameTimeLog(options.Frames ?? 60 * 60 * 10);
            var slowest = new SlowestFrames();
            var slowestUpdates = new SlowestFrames(byUpdate: true);
            var preloads = new List<Rendering.Texture>();
            double launchOffset = secondsSinceProcessStart() - watch.Elapsed.TotalSeconds;
            double deadline = watch.Elapsed.TotalSeconds;
            for (long i = 0; i < frames; i++, times.FrameEnded())
            {
                double start = watch.Elapsed.TotalSeconds;
                times.FrameStarted(start + launchOffset);
                float dt = i == 0 || options.FixedStep ? 1f / runtime.Clock.TargetFrameRate : RL.GetFrameTime();
                runtime.Platform.SetInBackground(!options.SyntheticInput && !RL.IsWindowFocused());
                long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                int uploadsBefore = renderer.Uploads;
                runtime.RunFrame(dt);
                if (runtime.Input.CloseRequested || runtime.Platform.QuitRequested)
                    break;
                // A scene that was loaded asked for its pictures: they go up now, on the frame of its load.
                if (runtime.Graphics.TakePreloads(preloads).Count > 0)
                    preload(renderer, preloads, log);
                string? shot = options.ScreenshotRequest?.Invoke();
                if (options.FixedStep && shot == null && i % 60 != 0)
                    continue;
                double updated = watch.Elapsed.TotalSeconds;
                var list = runtime.Graphics.Render();
                renderer.Draw(list, runtime.Graphics.Display);
                if (shot != null)
                    save(renderer, options, shot, log);
                double end = watch.Elapsed.TotalSeconds;
                if (i == 0)
                {
                    log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"First frame: update {(updated - start) * 1000:F0} ms, drawing {(end - updated) * 1000:F0} ms."));
                }
                else
                {
                    int compiled = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore);
                    slowest.Record(i, (updated - start) * 1000, (end - updated) * 1000, compiled, renderer.Uploads - uploadsBefore);
                    slowestUpdates.Record(i, (updated - start) * 1000, (end - updated) * 1000, compiled, renderer.Uploads - uploadsBefore);
                }

                // Once the game took input, the question is not asked again.
                times.FrameDrawn(start + launchOffset, end + launchOffset,
                    times.InteractiveSeconds == null && (options.Interactive == null || options.Interactive()));
                // Frames are due at a steady beat; one that ran late moves the beat rather than rushing the next.
                deadline = Math.Max(deadline + period, start);
                waitUntil(watch, deadline);
            }

            if (options.ScreenshotPath != null)
                save(renderer, options, options.ScreenshotPath, log);

            if (slowest.Count > 0)
            {
                log.Info($"Slowest frames: {slowest.Describe()}.");
                log.Info($"Slowest updates: {slowestUpdates.Describe()}.");
            }

            var (mean, p99, max) = times.Intervals();
            var (workMean, workP99, workMax) = times.Work();
            return new WindowRunStats(times.IntervalCount, mean, p99, max, workMean, workP99, workMax, times.FirstFrameSeconds, times.InteractiveSeconds);
        }
        finally
        {
            if (runtime != null)
                runtime.Audio.Backend = new Audio.NullAudioBackend();
            renderer?.Dispose();
            if (font is { FromFile: true })
                RL.UnloadFont(font.Native);
            RL.CloseWindow();
        }
    }

    private static void preload(RaylibRenderer renderer, List<Rendering.Texture> textures, Diagnostics.Logger log)
    {
        var watch = Stopwatch.StartNew();
        int before = renderer.Uploads;
        renderer.Preload(textures);
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Uploaded {renderer.Uploads - before} of the {textures.Count} pictures the scene asked for ahead of their first use in {watch.Elapsed.TotalMilliseconds:F0} ms."));
        textures.Clear();
    }

    /// <summary>
    /// PERF: before the first scene's frame (while the content check finishes), one of every kind of drawing step is
    /// drawn where it is not shown and one empty black frame is presented: software GL sets up a program for each kind
    /// of drawing the first time it meets it, and the first frames' swaps are slow; so is our drawing code's first
    /// call. The window shows black, as an unpainted window does.
    /// </summary>
    private static void prepareDrawing(RaylibRenderer renderer, RaylibFont font, Rendering.Display display)
    {
        renderer.WarmUp(font);
        renderer.Draw(new Rendering.DrawList { ClearColor = Mathematics.Color.Black }, display);
    }

    /// <summary>Sleeps most of the way to the given time and spins the rest (sleeps overshoot by a millisecond or so).</summary>
    private static void waitUntil(Stopwatch watch, double until)
    {
        while (true)
        {
            double left = until - watch.Elapsed.TotalSeconds;
            if (left <= 0)
                return;
            if (left > 0.002)
                Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else
                Thread.SpinWait(64);
        }
    }

    private static double secondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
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
