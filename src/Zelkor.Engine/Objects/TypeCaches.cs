using System.Collections.Concurrent;
using System.Reflection;

namespace Zelkor.Engine.Objects;

internal static class WakeOrderCache
{
    private static readonly ConcurrentDictionary<Type, int> Orders = new();

    public static int Of(Type t) => Orders.GetOrAdd(t, static type => type.GetCustomAttribute<WakeOrderAttribute>(inherit: true)?.Order ?? 0);
}

/// <summary>Looks up methods by name once per type (delayed calls and named messages).</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string name, int parameterCount = 0) =>
        Methods.GetOrAdd((type, name, parameterCount), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length == key.Item3 && !m.IsGenericMethodDefinition) return m;
            }
            return null;
        });

    /// <summary>True when <paramref name="type"/> overrides the base component's virtual <paramref name="name"/>.</summary>
    public static bool Overrides(Type type, string name) =>
        OverrideCache.GetOrAdd((type, name), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, Flags, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        });
}
