using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zelkor.Desktop.Host;

/// <summary>
/// Compiles the game's methods on background threads while the splash shows, so building the main
/// scene (some thousands of methods met for the first time) does not wait for the JIT on the main
/// thread. Types are taken in the order given, the scenes' builders first; a method that cannot be
/// prepared is left to the JIT as usual.
/// </summary>
internal static class JitWarmup
{
    /// <summary>Starts the work on <paramref name="threads"/> low-priority threads and returns at once.</summary>
    public static void Start(IReadOnlyList<Type> types, int threads = 2)
    {
        var next = -1;
        for (var t = 0; t < threads; t++)
        {
            var worker = new Thread(() =>
            {
                for (var i = Interlocked.Increment(ref next); i < types.Count; i = Interlocked.Increment(ref next)) Prepare(types[i]);
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" };
            worker.Start();
        }
    }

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

    private static void Prepare(Type type)
    {
        MethodBase[] methods;
        try { methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)]; }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException) { return; }
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or NotSupportedException or FileNotFoundException) { /* compiled when first called */ }
        }
    }
}
