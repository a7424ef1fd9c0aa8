using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Online;

/// <summary>
/// Decides once, when it wakes, whether the cloud services are ready. Analytics, the cloud document store,
/// remote configuration and the cloud sign-in skip their work while the flag is false; nothing waits or retries.
/// </summary>
public sealed class CloudServicesGate : Component
{
    private static volatile bool _isAvailable;

    /// <summary>True once the services reported their dependencies available; never false again in a run.</summary>
    public static bool isAvailable => _isAvailable;

    /// <summary>The analytics service found when the gate woke (the ad-revenue event uses it directly).</summary>
    public static IAnalytics? Analytics { get; private set; }

    [StaticReset]
    private static void ResetStatics()
    {
        _isAvailable = false;
        Analytics = null;
    }

    protected override void Awake()
    {
        Analytics = Runtime.TryGet<IAnalytics>();
        BonusDoors.Analytics = GatedAnalytics.Instance;
        try
        {
            Runtime.TryGet<ICloudServices>()?.CheckAndFixDependencies(available =>
            {
                if (available) _isAvailable = true;
            });
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Cloud services check failed to start: {e.Message}");
        }
    }
}

/// <summary>Sends analytics events while the cloud services are ready; drops them otherwise.</summary>
public static class AnalyticsLogger
{
    public static void LogEvent(string name)
    {
        if (CloudServicesGate.isAvailable) CloudServicesGate.Analytics?.LogEvent(name);
    }

    public static void LogEvent(string eventName, string parameterName, string value)
    {
        if (CloudServicesGate.isAvailable) CloudServicesGate.Analytics?.LogEvent(eventName, parameterName, value);
    }

    public static void LogEvent(string eventName, string parameterName, int value)
    {
        if (CloudServicesGate.isAvailable) CloudServicesGate.Analytics?.LogEvent(eventName, parameterName, value);
    }
}

/// <summary>The analytics door of the layers below: every event goes through <see cref="AnalyticsLogger"/> and its readiness test.</summary>
public sealed class GatedAnalytics : IGameAnalytics
{
    public static readonly GatedAnalytics Instance = new();

    public void LogEvent(string name) => AnalyticsLogger.LogEvent(name);

    public void LogEvent(string eventName, string parameterName, string value) => AnalyticsLogger.LogEvent(eventName, parameterName, value);
}
