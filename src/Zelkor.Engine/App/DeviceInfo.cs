using System.Runtime.InteropServices;
using Zelkor.Engine.Prefs;

namespace Zelkor.Engine.App;

/// <summary>The kind of device the game runs on.</summary>
public enum DeviceType { Unknown, Handheld, Console, Desktop }

/// <summary>The operating system family.</summary>
public enum OperatingSystemFamily { Other, MacOSX, Windows, Linux }

/// <summary>The graphics API the host draws with.</summary>
public enum GraphicsDeviceType { Null, OpenGLCore, OpenGLES3, Vulkan, Metal, Direct3D11, Direct3D12 }

/// <summary>
/// Facts about this device. The unique identifier is made once and kept in the preference store under
/// <see cref="DeviceIdKey"/>; the graphics facts are placeholders until the host, which knows its window,
/// fills them in.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>The plain preference entry that keeps the device identifier.</summary>
    public const string DeviceIdKey = "__deviceUniqueIdentifier";

    private readonly IPreferenceStore _prefs;
    private string? _deviceId;

    public DeviceInfo(IPreferenceStore prefs)
    {
        _prefs = prefs;
        deviceModel = ReadModel();
    }

    /// <summary>
    /// A random identifier made on first use and kept in the store. Erasing the store (delete all) does not
    /// change it for the rest of the run: it is written back the next time it is read.
    /// </summary>
    public string deviceUniqueIdentifier
    {
        get
        {
            var stored = _prefs.GetString(DeviceIdKey, "");
            if (stored.Length > 0) return _deviceId = stored;
            _deviceId ??= Guid.NewGuid().ToString("N");
            _prefs.SetString(DeviceIdKey, _deviceId);
            _prefs.Flush();
            return _deviceId;
        }
    }

    /// <summary>The machine's product name where the system tells it, else "PC".</summary>
    public string deviceModel { get; set; }
    /// <summary>The machine's name.</summary>
    public string deviceName { get; set; } = SafeMachineName();
    public DeviceType deviceType { get; set; } = DeviceType.Desktop;
    /// <summary>The operating system text, e.g. "Linux 6.8.0 ...".</summary>
    public string operatingSystem { get; set; } = RuntimeInformation.OSDescription;
    public OperatingSystemFamily operatingSystemFamily { get; set; } = CurrentFamily();
    public int processorCount { get; set; } = Environment.ProcessorCount;
    public string graphicsDeviceName { get; set; } = "Unknown";
    public GraphicsDeviceType graphicsDeviceType { get; set; } = GraphicsDeviceType.OpenGLCore;
    public string graphicsDeviceVersion { get; set; } = "Unknown";
    /// <summary>Graphics memory in MB; 0 when unknown.</summary>
    public int graphicsMemorySize { get; set; }
    public bool supportsGyroscope => false;

    private static OperatingSystemFamily CurrentFamily() =>
        OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
        : OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOSX
        : OperatingSystemFamily.Other;

    private static string SafeMachineName()
    {
        try { return Environment.MachineName; }
        catch (InvalidOperationException) { return "Unknown"; }
    }

    private static string ReadModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (OperatingSystem.IsLinux() && File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* not readable here */ }
        return "PC";
    }
}
