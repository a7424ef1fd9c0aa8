using System.Reflection;
using System.Runtime.CompilerServices;
using Zelkor.Engine.Diagnostics;

namespace Zelkor.Desktop.Host;

/// <summary>
/// Compiles the game's and the engine's methods on background threads while the splash shows, so
/// building the main scene (some thousands of methods met for the first time) does not wait for the JIT
/// on the main thread. The types are taken in the order given, the scenes' builders first, from one
/// queue by a few threads, so the work ends within the splash's bar; a method that cannot be prepared is
/// left to the JIT.
/// </summary>
internal static class JitWarmup
{
    /// <summary>Starts the work on <paramref name="threads"/> low-priority threads and returns at once; logs what they did when done.</summary>
    public static void Start(IReadOnlyList<Type> types, Log log, int threads)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var next = -1;
        var methods = 0;
        var running = threads;
        for (var t = 0; t < threads; t++)
            Run("JIT warm-up", log, () =>
            {
                for (var i = Interlocked.Increment(ref next); i < types.Count; i = Interlocked.Increment(ref next))
                    Interlocked.Add(ref methods, Prepare(types[i]));
                if (Interlocked.Decrement(ref running) == 0)
                    log.Info($"JIT warm-up: {methods} methods of {types.Count} types compiled beside the splash in {watch.ElapsedMilliseconds} ms on {threads} threads.");
            });
    }

    /// <summary>Compiles, on a thread of its own, the generic code over value types that <paramref name="assemblies"/> call (see <see cref="GenericWarmup"/>).</summary>
    public static void StartGenerics(IReadOnlyList<Assembly> assemblies, Log log) =>
        Run("Generic JIT warm-up", log, () =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var methods = GenericWarmup.Find(assemblies);
            var found = watch.ElapsedMilliseconds;
            var prepared = methods.Count(GenericWarmup.Prepare);
            log.Info($"JIT warm-up: {prepared} of {methods.Count} generic instantiations compiled beside the splash in {watch.ElapsedMilliseconds} ms ({found} ms to find them).");
        });

    /// <summary>Runs <paramref name="work"/> on a low-priority background thread of its own and returns at once.
    /// A failure is logged: the main thread then does that work itself when it needs it.</summary>
    public static void Run(string name, Log log, Action work) =>
        new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { log.Warning($"{name} beside the splash failed ({e.Message}); it is done when needed."); }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = name }.Start();

    /// <summary>The types of <paramref name="assemblies"/>, those of namespaces starting with <paramref name="first"/> before the rest.</summary>
    public static List<Type> Types(IEnumerable<Assembly> assemblies, string first)
    {
        var all = assemblies.SelectMany(Loadable).Where(t => !t.ContainsGenericParameters && !t.IsInterface).ToList();
        return [.. all.Where(t => t.Namespace?.StartsWith(first, StringComparison.Ordinal) == true), .. all.Where(t => t.Namespace?.StartsWith(first, StringComparison.Ordinal) != true)];
    }

    private static IEnumerable<Type> Loadable(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static int Prepare(Type type)
    {
        MethodBase[] methods;
        try { methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)]; }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException) { return 0; }
        var prepared = 0;
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or NotSupportedException or FileNotFoundException) { /* compiled when first called */ }
        }
        return prepared;
    }
}
