/*
 * Loads the engine and game assemblies by name and fails, listing the full names, if either
 * directly references an assembly whose name contains "raylib" in any letter case.
 */
using System.Reflection;

namespace Zelkor.Tests.Engine;

public sealed class ArchitectureTests
{
    [Theory]
    [InlineData("Zelkor.Engine")]
    [InlineData("Zelkor.Game")]
    public void LogicAssembliesReferenceNoGraphicsLibrary(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        var strays = assembly.GetReferencedAssemblies()
            .Where(r => r.Name is not null && r.Name.Contains("raylib", StringComparison.OrdinalIgnoreCase))
            .Select(r => r.FullName)
            .ToList();
        Assert.True(strays.Count == 0, $"{assemblyName} references {string.Join(", ", strays)}");
    }
}
