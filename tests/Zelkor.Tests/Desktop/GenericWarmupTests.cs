using System.Reflection;
using Zelkor.Desktop.Host;

namespace Zelkor.Tests.Desktop;

public sealed class GenericWarmupTests
{
    private readonly record struct Pair(int A, float B);

    // Reached only through the warm-up's reading of this assembly: never called.
    private static object Uses()
    {
        var byTuple = new Dictionary<(int, int), Pair> { [(1, 2)] = new(1, 2f) };
        var sorted = new List<Pair> { new(2, 1f) }.OrderBy(p => p.B).ToArray();
        return (byTuple, sorted, Array.Empty<Pair>());
    }

    [Fact]
    public void The_code_over_value_types_the_assemblies_call_is_found_and_followed_into_what_it_calls()
    {
        GC.KeepAlive((Func<object>)Uses);
        var found = GenericWarmup.Find([typeof(GenericWarmupTests).Assembly, typeof(Zelkor.Engine.Runtime).Assembly, typeof(Zelkor.Game.Scenes.GameScenes).Assembly]);
        string Name(MethodBase m) => $"{m.DeclaringType!.Name}<{string.Join(",", m.DeclaringType.GetGenericArguments().Select(a => a.Name))}>.{m.Name}";

        // Named in the body above: the dictionary's indexer, the list's constructor, the sort, the empty array.
        Assert.Contains(found, m => Name(m) == "Dictionary`2<ValueTuple`2,Pair>.set_Item");
        Assert.Contains(found, m => m.Name == "OrderBy" && m.GetGenericArguments()[0] == typeof(Pair));
        Assert.Contains(found, m => m.Name == "Empty" && m.GetGenericArguments()[0] == typeof(Pair));
        // Called by those bodies: the insert behind the indexer, the empty array's static constructor.
        Assert.Contains(found, m => Name(m) == "Dictionary`2<ValueTuple`2,Pair>.TryInsert");
        Assert.Contains(found, m => m is ConstructorInfo { IsStatic: true } && m.DeclaringType!.GetGenericArguments() is [var t] && t == typeof(Pair));
        // Only closed code with a value type in it, each method once; shared code over classes is left out.
        Assert.All(found, m => Assert.False(m.ContainsGenericParameters));
        Assert.DoesNotContain(found, m => m.DeclaringType == typeof(List<string>));
        Assert.Equal(found.Count, found.Distinct().Count());
        // Every one can be handed to the runtime: the non-virtual ones compile, the virtual ones are left to their first call.
        Assert.All(found, m => Assert.Equal(!m.IsVirtual, GenericWarmup.Prepare(m)));
    }
}
