using System.Runtime.InteropServices;
using Raylib_cs;
using Zelkor.Engine.App;

namespace Zelkor.Desktop.Host;

/// <summary>
/// Fills the device's graphics facts from the window's OpenGL context: the renderer's name, the API and
/// its version text. Memory size stays 0 (OpenGL has no portable query). Call with the window open.
/// </summary>
internal static unsafe class GraphicsFacts
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    public static void Fill(DeviceInfo device)
    {
        device.graphicsDeviceType = Rlgl.GetVersion() == Raylib_cs.GlVersion.OpenGlEs20 ? GraphicsDeviceType.OpenGLES3 : GraphicsDeviceType.OpenGLCore;
        var getString = FindGetString();
        if (getString == null) return;
        var renderer = Text(getString(GlRenderer));
        var vendor = Text(getString(GlVendor));
        if (renderer is not null) device.graphicsDeviceName = vendor is null || renderer.Contains(vendor, StringComparison.OrdinalIgnoreCase) ? renderer : $"{vendor} {renderer}";
        if (Text(getString(GlVersion)) is { } version) device.graphicsDeviceVersion = "OpenGL " + version;
    }

    private static delegate* unmanaged<uint, byte*> FindGetString()
    {
        // The window's context comes from the system's GL library, which GLFW opened already.
        foreach (var name in (string[])["libGL.so.1", "libGL.so", "libOpenGL.so.0"])
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glGetString", out var f))
                return (delegate* unmanaged<uint, byte*>)f;
        return null;
    }

    private static string? Text(byte* s)
    {
        var text = s is null ? null : Marshal.PtrToStringUTF8((nint)s);
        return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
    }
}
