namespace Zelkor.Game.Platform;

/// <summary>The start-up readiness check of the cloud services (analytics, document store, remote configuration, sign-in).</summary>
public interface ICloudServices
{
    /// <summary>Checks and, where possible, repairs the services' dependencies; answers once, possibly on another thread.</summary>
    void CheckAndFixDependencies(Action<bool> available);
}

/// <summary>The desktop's cloud services are local stand-ins, so the check answers at once with its setting.</summary>
public sealed class DesktopCloudServices(bool available = true) : ICloudServices
{
    public void CheckAndFixDependencies(Action<bool> answer) => answer(available);
}
