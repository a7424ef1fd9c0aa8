using System.Reflection;

namespace Zelkor.Engine;

/// <summary>Marks a static, parameterless method that puts its type's static state back to its start values.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StaticResetAttribute : Attribute;

/// <summary>
/// Finds the static reset hooks of the engine and the game and runs them all (the test host does before
/// each scene test; a restart of the game does too).
/// </summary>
public static class StaticRegistry
{
    private static readonly Dictionary<Assembly, MethodInfo[]> Hooks = [];
    private static readonly Lock Gate = new();

    public static IReadOnlyList<MethodInfo> HooksOf(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Hooks.TryGetValue(assembly, out var found))
            {
                found = [.. assembly.GetTypes()
                    .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    .Where(m => m.GetCustomAttribute<StaticResetAttribute>() is not null && m.GetParameters().Length == 0)
                    .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)];
                Hooks[assembly] = found;
            }
            return found;
        }
    }

    /// <summary>Runs every hook found in the given assemblies.</summary>
    public static void ResetAll(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
            foreach (var hook in HooksOf(assembly))
                hook.Invoke(null, null);
    }
}
