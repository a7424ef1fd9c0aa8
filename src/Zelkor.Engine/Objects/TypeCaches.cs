/*
 * Keeps reflection results in static dictionaries with no eviction, one for lifecycle facts per
 * component type and one for methods by type, name and parameter count, so only first lookups pay
 * for reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zelkor.Engine.Objects;

/// <summary>What the lifecycle asks of a component type, found once per type: its wake order and which update callbacks it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Known = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private ComponentTypeInfo(Type type)
    {
        WakeOrder = type.GetCustomAttribute<WakeOrderAttribute>(inherit: true)?.Order ?? 0;
        Updates = Overrides(type, nameof(Component.Update));
        LateUpdates = Overrides(type, nameof(Component.LateUpdate));
    }

    public int WakeOrder { get; }
    public bool Updates { get; }
    public bool LateUpdates { get; }

    /// <summary>
    /// Racing first calls may each construct an instance, but GetOrAdd returns the stored one to
    /// all.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Known.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // Finds the most derived match, so an override inherited from an intermediate base counts
        // too.
        var m = type.GetMethod(name, Flags, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Looks up methods by name once per type (delayed calls and named messages).</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string name, int parameterCount = 0) =>
        Methods.GetOrAdd((type, name, parameterCount), static key =>
        {
            // Climbs level by level because reflection on a derived type omits its bases' private
            // methods; the nearest match wins.
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                // Parameter types are not compared, only their number.
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length == key.Item3 && !m.IsGenericMethodDefinition) return m;
            }
            // Misses are cached too, so an absent name is not searched for again.
            return null;
        });

}
