namespace Zelkor.Engine.Objects;

/// <summary>Where a component is in its life.</summary>
public enum LifeStage
{
    Created,
    Awoken,
    Enabled,
    Started,
    Disabled,
    Destroyed,
}

/// <summary>
/// Declares when a component type wakes relative to others in a scene build (lower first; default 0).
/// Updates of a frame follow the same order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class WakeOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>The wake orders the game relies on, in one place.</summary>
public static class WakeOrders
{
    /// <summary>The save API: before everything that reads or writes saved values.</summary>
    public const int SaveStore = -10000;
    /// <summary>Clock and development components: before the game manager, whose clock check reads both.</summary>
    public const int ClockAndDevelopment = -5000;
    /// <summary>The game manager: before the table owners, which read its race type.</summary>
    public const int GameManager = -4000;
    /// <summary>Owners of tables (vehicles, levels).</summary>
    public const int Tables = -3000;
    /// <summary>Components sized by the tables.</summary>
    public const int AfterTables = -2000;
}
