using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zelkor.Engine.Diagnostics;

namespace Zelkor.Desktop.Rendering;

/// <summary>
/// A thread with a GL context of its own, sharing the window's textures, that makes textures while the
/// window keeps drawing. On the software renderer, the storage of a 2048x2048 page costs 20-40 ms (the
/// driver clears fresh memory for it), more than a frame has to spare; here it costs the window nothing.
/// The storage is made first and the levels sent into it after, in strips: the driver holds a lock the
/// window's draws wait for while pixels go in, but not while storage is made. Each texture is finished
/// before it is handed over. Only on GLX (X11); elsewhere <see cref="Open"/> gives null and the window's
/// thread uploads as before.
/// </summary>
internal sealed unsafe partial class UploadThread : IDisposable
{
    // A strip of about this many bytes per call, so a draw on the window never waits long for the lock.
    private const int StripBytes = 1 << 20;

    private readonly IntPtr _display;
    private readonly IntPtr _context;
    private readonly Functions _gl;
    private readonly BlockingCollection<PendingTexture> _queue = [];
    private readonly Thread _thread;
    private readonly Log _log;
    private int _queued;
    private int _settled;
    private volatile bool _broken;
    private volatile bool _stopping;

    private UploadThread(IntPtr display, IntPtr context, Functions gl, Log log)
    {
        _display = display;
        _context = context;
        _gl = gl;
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "Texture upload" };
        _thread.Start();
    }

    /// <summary>True once everything queued is made (or given back to the window's thread).</summary>
    public bool IsIdle => Volatile.Read(ref _settled) == Volatile.Read(ref _queued);

    /// <summary>
    /// The upload thread beside the window's context, which must be current on this thread; null (the
    /// reason logged) when the platform has no GLX or the shared context cannot be made.
    /// </summary>
    public static UploadThread? Open(Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = Glx.GetCurrentDisplay();
            var main = Glx.GetCurrentContext();
            if (display == IntPtr.Zero || main == IntPtr.Zero) return null;
            var gl = Functions.Load();
            var context = CreateShared(display, main);
            if (context == IntPtr.Zero)
            {
                log.Info("Textures: no second GL context could be made; they are uploaded on the window's thread.");
                return null;
            }
            return new UploadThread(display, context, gl, log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Queues a texture; it is made in the order queued.</summary>
    public void Queue(PendingTexture texture)
    {
        Interlocked.Increment(ref _queued);
        if (_broken || _queue.IsAddingCompleted) Settle(texture, null);
        else _queue.Add(texture);
    }

    private void Run()
    {
        if (Glx.MakeContextCurrent(_display, IntPtr.Zero, IntPtr.Zero, _context) == 0)
        {
            _broken = true;
            _log.Info("Textures: the upload thread's GL context could not be made current; they are uploaded on the window's thread.");
        }
        else _gl.PixelStorei(GlUnpackAlignment, 1);
        foreach (var texture in _queue.GetConsumingEnumerable())
            Settle(texture, _broken || _stopping ? null : this);
        if (!_broken) Glx.MakeContextCurrent(_display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
    }

    private void Settle(PendingTexture texture, UploadThread? on)
    {
        texture.SendOn(on);
        Interlocked.Increment(ref _settled);
    }

    /// <summary>
    /// Makes a texture of <paramref name="levels"/> levels from <paramref name="chain"/> (level 0, then
    /// each level after the one above, as <see cref="MipChain"/> lays them out) with the parameters raylib
    /// gives a texture it loads; null when the driver refused it (the window's thread then makes it).
    /// </summary>
    public Texture2D? Send(byte* chain, int width, int height, int levels, PixelFormat format)
    {
        if (Formats(format) is not { } formats) return null;
        var (internalFormat, pixelFormat, channels, swizzle) = formats;
        uint id;
        _gl.GenTextures(1, &id);
        _gl.BindTexture(GlTexture2D, id);
        _gl.TexStorage2D(GlTexture2D, levels, internalFormat, width, height);
        var ok = _gl.GetError() == 0;
        var offset = 0L;
        for (int level = 0, w = width, h = height; ok && level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            var rows = Math.Max(1, StripBytes / (w * channels));
            for (var y = 0; y < h; y += rows)
                _gl.TexSubImage2D(GlTexture2D, level, 0, y, w, Math.Min(rows, h - y), pixelFormat, GlUnsignedByte, chain + offset + (long)y * w * channels);
            offset += (long)w * h * channels;
        }
        _gl.TexParameteri(GlTexture2D, GlTextureWrapS, GlRepeat);
        _gl.TexParameteri(GlTexture2D, GlTextureWrapT, GlRepeat);
        _gl.TexParameteri(GlTexture2D, GlTextureMagFilter, levels > 1 ? GlLinear : GlNearest);
        _gl.TexParameteri(GlTexture2D, GlTextureMinFilter, levels > 1 ? GlLinearMipmapLinear : GlNearest);
        if (swizzle)
        {
            // As raylib shows grey and alpha: grey in every colour channel, alpha from the second.
            var mask = stackalloc int[] { GlRed, GlRed, GlRed, GlGreen };
            _gl.TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, mask);
        }
        _gl.BindTexture(GlTexture2D, 0);
        // Whole before the window may draw from it.
        _gl.Finish();
        ok &= _gl.GetError() == 0;
        if (ok) return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
        _gl.DeleteTextures(1, &id);
        return null;
    }

    // The GL formats raylib uses for the two pixel formats the game uploads (an OpenGL 3.3 context).
    private static (int Internal, int Pixels, int Channels, bool Swizzle)? Formats(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8A8 => (GlRgba8, GlRgba, 4, false),
        PixelFormat.UncompressedGrayAlpha => (GlRg8, GlRg, 2, true),
        _ => null,
    };

    /// <summary>
    /// Stops the thread once the texture it is making is done (the rest are left to their owners) and
    /// frees its context; the textures it made stay the window's.
    /// </summary>
    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _queue.CompleteAdding();
        _thread.Join();
        Glx.DestroyContext(_display, _context);
        _queue.Dispose();
    }

    private static bool _xError;

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _xError = true;
        return 0;
    }

    // A context like the window's (OpenGL 3.3 core, its frame buffer configuration), sharing its objects.
    // A refusal comes as an X error, which Xlib's own handler answers by ending the process: ours notes it.
    private static IntPtr CreateShared(IntPtr display, IntPtr main)
    {
        if (Glx.QueryContext(display, main, GlxFbConfigId, out var configId) != 0 || Glx.QueryContext(display, main, GlxScreen, out var screen) != 0) return IntPtr.Zero;
        var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)Glx.GetProcAddress("glXCreateContextAttribsARB");
        if (create == null) return IntPtr.Zero;
        var wanted = stackalloc int[] { GlxFbConfigId, configId, 0 };
        var configs = Glx.ChooseFBConfig(display, screen, wanted, out var count);
        if (configs == null) return IntPtr.Zero;
        try
        {
            if (count < 1) return IntPtr.Zero;
            var attributes = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            _xError = false;
            var previous = X11.SetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
            var context = create(display, configs[0], main, 1, attributes);
            X11.Sync(display, 0);
            X11.SetErrorHandler(previous);
            if (_xError && context != IntPtr.Zero)
            {
                Glx.DestroyContext(display, context);
                return IntPtr.Zero;
            }
            return context;
        }
        finally
        {
            X11.Free((IntPtr)configs);
        }
    }

    private const int GlTexture2D = 0x0DE1, GlUnsignedByte = 0x1401, GlUnpackAlignment = 0x0CF5;
    private const int GlRgba = 0x1908, GlRgba8 = 0x8058, GlRg = 0x8227, GlRg8 = 0x822B, GlRed = 0x1903, GlGreen = 0x1904;
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803, GlTextureSwizzleRgba = 0x8E46;
    private const int GlNearest = 0x2600, GlLinear = 0x2601, GlLinearMipmapLinear = 0x2703, GlRepeat = 0x2901;
    private const int GlxFbConfigId = 0x8013, GlxScreen = 0x800C;
    private const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092, GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 1;

    /// <summary>The GL entry points the upload uses, as the driver gives them for any of its contexts.</summary>
    private sealed class Functions
    {
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, int, int, int, int, void> TexStorage2D;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImage2D;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
        public delegate* unmanaged<int, int, int*, void> TexParameteriv;
        public delegate* unmanaged<int, int, void> PixelStorei;
        public delegate* unmanaged<void> Finish;
        public delegate* unmanaged<int> GetError;

        public static Functions Load()
        {
            static IntPtr Get(string name) =>
                Glx.GetProcAddress(name) is var p && p != IntPtr.Zero ? p : throw new EntryPointNotFoundException(name);
            return new Functions
            {
                GenTextures = (delegate* unmanaged<int, uint*, void>)Get("glGenTextures"),
                DeleteTextures = (delegate* unmanaged<int, uint*, void>)Get("glDeleteTextures"),
                BindTexture = (delegate* unmanaged<int, uint, void>)Get("glBindTexture"),
                TexStorage2D = (delegate* unmanaged<int, int, int, int, int, void>)Get("glTexStorage2D"),
                TexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Get("glTexSubImage2D"),
                TexParameteri = (delegate* unmanaged<int, int, int, void>)Get("glTexParameteri"),
                TexParameteriv = (delegate* unmanaged<int, int, int*, void>)Get("glTexParameteriv"),
                PixelStorei = (delegate* unmanaged<int, int, void>)Get("glPixelStorei"),
                Finish = (delegate* unmanaged<void>)Get("glFinish"),
                GetError = (delegate* unmanaged<int>)Get("glGetError"),
            };
        }
    }

    private static partial class Glx
    {
        private const string Library = "libGL.so.1";

        [LibraryImport(Library, EntryPoint = "glXGetCurrentDisplay")]
        public static partial IntPtr GetCurrentDisplay();

        [LibraryImport(Library, EntryPoint = "glXGetCurrentContext")]
        public static partial IntPtr GetCurrentContext();

        [LibraryImport(Library, EntryPoint = "glXQueryContext")]
        public static partial int QueryContext(IntPtr display, IntPtr context, int attribute, out int value);

        [LibraryImport(Library, EntryPoint = "glXChooseFBConfig")]
        public static partial IntPtr* ChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

        [LibraryImport(Library, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
        public static partial IntPtr GetProcAddress(string name);

        [LibraryImport(Library, EntryPoint = "glXMakeContextCurrent")]
        public static partial int MakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);

        [LibraryImport(Library, EntryPoint = "glXDestroyContext")]
        public static partial void DestroyContext(IntPtr display, IntPtr context);
    }

    private static partial class X11
    {
        private const string Library = "libX11.so.6";

        [LibraryImport(Library, EntryPoint = "XSetErrorHandler")]
        public static partial IntPtr SetErrorHandler(IntPtr handler);

        [LibraryImport(Library, EntryPoint = "XSync")]
        public static partial int Sync(IntPtr display, int discard);

        [LibraryImport(Library, EntryPoint = "XFree")]
        public static partial int Free(IntPtr data);
    }
}
