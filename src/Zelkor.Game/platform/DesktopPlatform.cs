using Zelkor.Engine;

namespace Zelkor.Game;

/// <summary>Registers the desktop stand-ins of the mobile platform services that are not registered yet.</summary>
public static class DesktopPlatform
{
    public static void Register(Runtime runtime)
    {
        if (runtime.TryGet<IAdMediation>() is null) runtime.Register<IAdMediation>(new DesktopAdMediation());
        if (runtime.TryGet<IAnalytics>() is null) runtime.Register<IAnalytics>(new DesktopAnalytics());
        if (runtime.TryGet<ICloudServices>() is null) runtime.Register<ICloudServices>(new DesktopCloudServices());
        if (runtime.TryGet<ILocalNotifications>() is null) runtime.Register<ILocalNotifications>(new DesktopLocalNotifications());
    }
}
