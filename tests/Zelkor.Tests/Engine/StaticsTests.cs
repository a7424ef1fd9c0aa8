/*
 * Scans the engine and game assemblies by reflection and fails when a type holds a reassignable
 * static field but declares no reset hook of its own.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Zelkor.Engine;

namespace Zelkor.Tests.Engine;

public sealed class StaticsTests
{
    /// <summary>Every type with mutable static state must register a reset hook, or tests leak into each other.</summary>
    [Fact]
    public void EveryMutableStaticHasAResetHook()
    {
        // Collects the offenders from both assemblies, so one failure names them together.
        var missing = new List<string>();
        foreach (var assembly in new[] { typeof(Runtime).Assembly, typeof(Zelkor.Game.GameAssembly).Assembly })
        {
            var hooked = StaticRegistry.HooksOf(assembly).Select(m => m.DeclaringType).ToHashSet();
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type == typeof(StaticRegistry)) continue;
                // The second half of the filter brings back auto-property storage, which the
                // compiler marks as generated: a static X with a setter is kept as
                // <X>k__BackingField. Readonly and const fields do not count.
                var mutable = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.EndsWith("k__BackingField", StringComparison.Ordinal) && !f.IsInitOnly)
                    .ToList();
                if (mutable.Count > 0 && !hooked.Contains(type))
                    missing.Add($"{type.FullName}: {string.Join(", ", mutable.Select(f => f.Name))}");
            }
        }
        Assert.True(missing.Count == 0, "Mutable statics without a [StaticReset] hook:\n" + string.Join("\n", missing));
    }
}
