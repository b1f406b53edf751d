using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Platform;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Engine;

/// <summary>
/// One running engine: its clock, scenes, objects and hooks, routines, delayed calls, random generator,
/// systems and platform services. The window host and the headless host both drive it with <see cref="RunFrame"/>.
/// </summary>
/// <remarks>
/// <para>The runtime made last on a thread is that thread's <see cref="Current"/>; the static helpers
/// (<see cref="Time"/>, <see cref="Log"/>, <see cref="GameRandom.Shared"/>) read it. Disposing clears it.</para>
/// <para>One frame, in order:</para>
/// <list type="number">
/// <item>the clock advances (frame time clamped, scaled by the time scale); frame-start systems run (input);</item>
/// <item>main-thread callbacks posted since the last frame run;</item>
/// <item>start hooks of newly enabled components run;</item>
/// <item>for each fixed step due: fixed-update hooks, routines waiting for a fixed step, fixed-step systems (physics and triggers);</item>
/// <item>start hooks of components enabled during the fixed steps run;</item>
/// <item>update hooks; routines resume; delayed calls fall due; update systems (tweens);</item>
/// <item>late-update hooks; late systems;</item>
/// <item>queued destruction happens, then a requested scene load; end-of-frame systems run.</item>
/// </list>
/// </remarks>
public sealed class Runtime : IDisposable
{
    /// <summary>The log file in the data folder (see <see cref="RuntimeOptions.LogToFile"/>).</summary>
    public const string LOG_FILE = "log.txt";

    [ThreadStatic]
    private static Runtime? current;

    private readonly List<IFrameStartSystem> frameStartSystems = new List<IFrameStartSystem>();
    private readonly List<IFixedStepSystem> fixedStepSystems = new List<IFixedStepSystem>();
    private readonly List<IUpdateSystem> updateSystems = new List<IUpdateSystem>();
    private readonly List<ILateUpdateSystem> lateUpdateSystems = new List<ILateUpdateSystem>();
    private readonly List<IEndOfFrameSystem> endOfFrameSystems = new List<IEndOfFrameSystem>();
    private readonly List<EngineObject> destroyQueue = new List<EngineObject>();
    private bool disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Runtime? previous = current;
        current = this;

        Logger = new Logger { WriteToConsole = Options.LogToConsole };
        Clock = new Clock(Options.Realtime);
        Logger.Clock = () => Clock.RealtimeSinceStartup;
        Random = new GameRandom(Options.Seed);
        CosmeticRandom = new GameRandom(Options.Seed ^ cosmetic_salt);
        try
        {
            Platform = new PlatformServices(Options, Logger);
        }
        catch (Exception e)
        {
            // Nothing may run on a runtime that could not start; the reason goes to the log file when one is open.
            if (e is DataFolderException && Logger.WritesToFile)
            {
                // The host shows the message itself.
                Logger.WriteToConsole = false;
                Logger.Error(e.Message);
            }

            Logger.Dispose();
            current = previous;
            throw;
        }


        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCallScheduler(this);
        MainThread = new MainThreadQueue(this);

        Input = new Input.InputSystem();
        AddSystem(Input);
        Interface = new UI.InterfaceSystem(this);
        AddSystem(Interface);
        Graphics = new Rendering.Graphics(this);
        Audio = new Audio.AudioSystem(this);
        AddSystem(Audio);

        Physics = new Physics.PhysicsWorld(this);
        AddSystem(Physics);
        Tweens = new Tweening.TweenEngine(this);
        AddSystem(Tweens);
    }

    /// <summary>The runtime of this thread.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException(
        "No engine runtime is running on this thread. Create a Runtime (or a HeadlessHost in tests) first.");

    public static bool HasCurrent => current != null;

    /// <summary>
    /// Makes this runtime the calling thread's <see cref="Current"/>: a runtime made on another thread (started beside
    /// the window's opening) is then driven from this one.
    /// </summary>
    public void MakeCurrent()
    {
        if (disposed)
            throw new ObjectDisposedException(nameof(Runtime));
        current = this;
    }

    public RuntimeOptions Options { get; }

    public Clock Clock { get; }

    public Logger Logger { get; }

    /// <summary>The shared random generator (its state is part of a saved run).</summary>
    public GameRandom Random { get; }

    /// <summary>
    /// The generator of looks (coin spread, sound variation, effect rotation, number scatter). Gameplay never draws
    /// from it, so a run plays the same whether or not anything is shown or heard.
    /// </summary>
    public GameRandom CosmeticRandom { get; }

    private const int cosmetic_salt = 0x2C0FFEE;

    public PlatformServices Platform { get; }

    public SceneManager Scenes { get; }

    public MainThreadQueue MainThread { get; }

    public Physics.PhysicsWorld Physics { get; }

    /// <summary>Mouse, keyboard and touches of the frame (polled at frame start).</summary>
    public Input.InputSystem Input { get; }

    /// <summary>Canvases, layout and pointer events (processed at frame start, after input).</summary>
    public UI.InterfaceSystem Interface { get; }

    /// <summary>Display, cameras and renderers; the host calls its Render after each frame.</summary>
    public Rendering.Graphics Graphics { get; }

    /// <summary>Sound sources, buses and music.</summary>
    public Audio.AudioSystem Audio { get; }

    public Tweening.TweenEngine Tweens { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineRunner Routines { get; }

    internal DelayedCallScheduler DelayedCalls { get; }

    /// <summary>Running routines (for tests and the debug overlay).</summary>
    public int RunningRoutineCount => Routines.RunningCount;

    /// <summary>Pending delayed calls (for tests and the debug overlay).</summary>
    public int PendingDelayedCallCount => DelayedCalls.PendingCount;

    /// <summary>
    /// Makes room for <paramref name="count"/> delayed calls pending at once, for a scene that knows how many of its
    /// objects wait on one (a crowd's deaths), so its busiest frames grow no list. Room only: more calls still fit.
    /// </summary>
    public void ReserveDelayedCalls(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        DelayedCalls.Reserve(count);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> components in each per-frame hook (fixed update, update, late update)
    /// and in the start queue, for a scene that knows how many it runs at once (a crowd and its pooled copies), so
    /// turning on more of them than ever before grows no list. Room only: more still fit.
    /// </summary>
    public void ReserveFrameHooks(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Lifecycle.ReserveHooks(count);
    }

    /// <summary>Adds a system to every frame phase whose interface it implements, after the systems added before it.</summary>
    public void AddSystem(object system)
    {
        ArgumentNullException.ThrowIfNull(system);
        bool any = false;
        if (system is IFrameStartSystem a) { frameStartSystems.Add(a); any = true; }
        if (system is IFixedStepSystem b) { fixedStepSystems.Add(b); any = true; }
        if (system is IUpdateSystem c) { updateSystems.Add(c); any = true; }
        if (system is ILateUpdateSystem d) { lateUpdateSystems.Add(d); any = true; }
        if (system is IEndOfFrameSystem e) { endOfFrameSystems.Add(e); any = true; }
        if (!any)
            throw new ArgumentException($"{system.GetType().Name} implements none of the engine's system interfaces.", nameof(system));
    }

    /// <summary>The first added system of the given type, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in frameStartSystems) if (s is T t) return t;
        foreach (var s in fixedStepSystems) if (s is T t) return t;
        foreach (var s in updateSystems) if (s is T t) return t;
        foreach (var s in lateUpdateSystems) if (s is T t) return t;
        foreach (var s in endOfFrameSystems) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of the given real length in seconds (see the class remarks for the order).</summary>
    public void RunFrame(float deltaSeconds)
    {
        if (disposed)
            throw new ObjectDisposedException(nameof(Runtime));
        current = this;

        Clock.BeginFrame(deltaSeconds);
        foreach (var s in frameStartSystems)
        {
            try { s.FrameStarted(); }
            catch (Exception e) { Logger.Exception(e, s.GetType().Name); }
        }

        MainThread.Drain();
        Lifecycle.RunPendingStarts();

        int steps = Clock.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            Clock.AdvanceFixedStep();
            try
            {
                Lifecycle.RunFixedUpdates();
                Routines.RunFixedStep();
                foreach (var s in fixedStepSystems)
                {
                    try { s.FixedStep(); }
                    catch (Exception e) { Logger.Exception(e, s.GetType().Name); }
                }
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Routines.RunFrame();
        DelayedCalls.RunFrame();
        foreach (var s in updateSystems)
        {
            try { s.Update(); }
            catch (Exception e) { Logger.Exception(e, s.GetType().Name); }
        }

        Lifecycle.RunLateUpdates();
        foreach (var s in lateUpdateSystems)
        {
            try { s.LateUpdate(); }
            catch (Exception e) { Logger.Exception(e, s.GetType().Name); }
        }

        runDestroyQueue();
        Scenes.ProcessPendingLoad();
        foreach (var s in endOfFrameSystems)
        {
            try { s.FrameEnded(); }
            catch (Exception e) { Logger.Exception(e, s.GetType().Name); }
        }
    }

    internal void QueueDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0)
        {
            DelayedCalls.Schedule(null, () => QueueDestroy(obj, 0), delaySeconds, -1);
            return;
        }

        if (obj.IsDestroyQueued)
            return;
        obj.IsDestroyQueued = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj) => Lifecycle.DestroyNow(obj);

    private void runDestroyQueue()
    {
        // Destruction hooks may queue more destruction; it happens in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
            Lifecycle.DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Audio.Dispose();
        Logger.Dispose();
        Platform.Dispose();
        if (current == this)
            current = null;
    }
}
