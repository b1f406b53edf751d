using System.Diagnostics;
using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Vantorra.Engine.Platform;

/// <summary>
/// PERF: compiles the game's methods on a worker of low priority ahead of their first call, so that the first wave,
/// the first tower placed and the first shot, hit or cast of a kind do not wait for the compiler in a frame of play
/// (a launch without a record of compiled methods, and methods no earlier launch called). Assemblies compiled ahead
/// of time have nothing to gain and are left. Compiling runs none of the game's code: no static constructor runs
/// early or on the worker, and a seed plays the same.
/// </summary>
public sealed class CodeWarmUp
{
    private readonly Stopwatch watch = new Stopwatch();
    private volatile bool done;
    private int prepared;
    private int failed;

    private CodeWarmUp()
    {
    }

    /// <summary>Whether the worker is through.</summary>
    public bool Done => done;

    /// <summary>Methods compiled ahead so far.</summary>
    public int Prepared => Volatile.Read(ref prepared);

    /// <summary>Methods the compiler refused ahead (they compile at their first call, as without the warm-up).</summary>
    public int Failed => Volatile.Read(ref failed);

    /// <summary>How long the worker has taken.</summary>
    public TimeSpan Elapsed => watch.Elapsed;

    /// <summary>Starts the worker over the types of those assemblies that were not compiled ahead of time.</summary>
    public static CodeWarmUp Start(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var due = assemblies.Where(a => !IsPrecompiled(a)).ToList();
        var warm = new CodeWarmUp();
        var worker = new Thread(() => warm.run(due))
        {
            IsBackground = true,
            Name = "code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        warm.watch.Start();
        worker.Start();
        return warm;
    }

    /// <summary>Whether the assembly's file holds code compiled ahead of time (a ReadyToRun build).</summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (string.IsNullOrEmpty(assembly.Location))
            return false;
        using var file = File.OpenRead(assembly.Location);
        using var pe = new PEReader(file);
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    /// <summary>Compiles the methods the types declare (generic ones, which need their type arguments, excepted).</summary>
    /// <returns>How many were compiled and how many the compiler refused.</returns>
    public static (int Prepared, int Failed) Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        int ok = 0, refused = 0;
        foreach (var type in types)
        {
            var (p, f) = prepare(type);
            ok += p;
            refused += f;
        }

        return (ok, refused);
    }

    private void run(List<Assembly> assemblies)
    {
        try
        {
            foreach (var assembly in assemblies)
            {
                foreach (var type in typesOf(assembly))
                {
                    var (p, f) = prepare(type);
                    Interlocked.Add(ref prepared, p);
                    Interlocked.Add(ref failed, f);
                }
            }
        }
        finally
        {
            watch.Stop();
            done = true;
        }
    }

    private static Type[] typesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // The types that did load are warmed; the others cannot be called anyway.
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }

    private const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static (int Prepared, int Failed) prepare(Type type)
    {
        if (type.ContainsGenericParameters)
            return (0, 0);
        int ok = 0, refused = 0;
        foreach (var method in type.GetMethods(declared))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
                || method.GetMethodBody() == null)
                continue;
            if (tryPrepare(method.MethodHandle))
                ok++;
            else
                refused++;
        }

        foreach (var ctor in type.GetConstructors(declared))
        {
            // The static constructor is left: it runs where and when the game first needs it.
            if (ctor.IsStatic || ctor.GetMethodBody() == null)
                continue;
            if (tryPrepare(ctor.MethodHandle))
                ok++;
            else
                refused++;
        }

        return (ok, refused);
    }

    private static bool tryPrepare(RuntimeMethodHandle method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException
                                      or MissingMethodException or FileNotFoundException)
        {
            return false;
        }
    }
}
