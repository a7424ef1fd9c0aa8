using System.Runtime.InteropServices;
using Raylib_cs;
using Zelkor.Desktop.Rendering;
using Zelkor.Engine.Diagnostics;

namespace Zelkor.Tests.Desktop;

/// <summary>
/// Textures made on the upload thread's own GL context must be the textures the window's thread makes
/// (every level, and the parameters raylib gives them), and whole whenever the window takes them, in
/// a real window on a virtual screen.
/// </summary>
public sealed unsafe partial class UploadThreadTests
{
    [Fact]
    public void Textures_made_on_the_upload_thread_read_back_and_draw_as_the_window_makes_them()
    {
        using var window = Window.Open();
        using var thread = UploadThread.Open(new Log(new ConsoleLogSink()));
        Assert.NotNull(thread);
        var random = new Random(5);
        // Wider than a strip at level 0, odd sides all the way down, and the fonts' grey and alpha.
        foreach (var (width, height, format) in new[] { (1024, 512, PixelFormat.UncompressedR8G8B8A8), (37, 19, PixelFormat.UncompressedR8G8B8A8), (70, 33, PixelFormat.UncompressedGrayAlpha) })
        {
            var channels = format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
            var chain = new byte[MipChain.Bytes(width, height, channels)];
            random.NextBytes(chain.AsSpan(0, width * height * channels));
            MipChain.Fill(chain, width, height, channels);
            var levels = MipChain.Levels(width, height);
            var here = MipChain.Upload(chain, width, height, format);
            var pending = new PendingTexture(on => Send(on!, chain, width, height, levels, format));
            thread!.Queue(pending);
            while (!pending.IsSettled) Thread.Sleep(1);
            var sent = pending.Take();

            Assert.Equal((here.Width, here.Height, here.Mipmaps, here.Format), (sent.Width, sent.Height, sent.Mipmaps, sent.Format));
            for (var level = 0; level < levels; level++)
                Assert.True(ReadLevel(here, level, channels).SequenceEqual(ReadLevel(sent, level, channels)), $"{width}x{height} level {level} differs.");
            // Drawn small through their levels, as raylib left them and as the game sets them.
            Assert.Equal(DrawSmall(here), DrawSmall(sent));
            Raylib.SetTextureFilter(here, TextureFilter.Trilinear);
            Raylib.SetTextureFilter(sent, TextureFilter.Trilinear);
            Assert.Equal(DrawSmall(here), DrawSmall(sent));
            Raylib.UnloadTexture(here);
            Raylib.UnloadTexture(sent);
        }
    }

    [Fact]
    public void A_texture_taken_before_or_while_the_thread_sends_it_or_refused_there_is_whole_when_taken()
    {
        using var window = Window.Open();
        using var thread = UploadThread.Open(new Log(new ConsoleLogSink()));
        Assert.NotNull(thread);
        const int Size = 512;
        var random = new Random(9);
        var chains = new byte[6][];
        var pending = new PendingTexture[chains.Length];
        var onThread = 0;
        for (var i = 0; i < chains.Length; i++)
        {
            var chain = chains[i] = new byte[MipChain.Bytes(Size, Size, 4)];
            random.NextBytes(chain.AsSpan(0, Size * Size * 4));
            MipChain.Fill(chain, Size, Size, 4);
            // The third is refused by the thread, as a texture it cannot make would be.
            var refused = i == 2;
            pending[i] = new PendingTexture(on =>
            {
                if (on is null) return MipChain.Upload(chain, Size, Size, PixelFormat.UncompressedR8G8B8A8);
                if (refused) return null;
                Interlocked.Increment(ref onThread);
                return Send(on, chain, Size, Size, MipChain.Levels(Size, Size), PixelFormat.UncompressedR8G8B8A8);
            });
            thread!.Queue(pending[i]);
        }
        // The first is made there; the last is most likely still queued when asked for (made here), the second being sent (waited for).
        while (!pending[0].IsSettled) Thread.Sleep(1);
        foreach (var i in new[] { 5, 1, 0, 2, 3, 4 })
        {
            var texture = pending[i].Take();
            for (var level = 0; level < texture.Mipmaps; level += 3)
            {
                var (offset, w, h) = Level(Size, Size, level);
                Assert.True(ReadLevel(texture, level, 4).SequenceEqual(chains[i].AsSpan(offset * 4, w * h * 4)), $"Texture {i} level {level} is not whole.");
            }
            Raylib.UnloadTexture(texture);
        }
        while (!thread!.IsIdle) Thread.Sleep(1);
        Assert.InRange(onThread, 1, chains.Length - 1);
    }

    private static Texture2D? Send(UploadThread on, byte[] chain, int width, int height, int levels, PixelFormat format)
    {
        fixed (byte* data = chain) return on.Send(data, width, height, levels, format);
    }

    // Where a level starts in the chain (in texels) and its size.
    private static (int Offset, int Width, int Height) Level(int width, int height, int level)
    {
        var offset = 0;
        for (var l = 0; l < level; l++, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2)) offset += width * height;
        return (offset, width, height);
    }

    private static byte[] ReadLevel(Texture2D texture, int level, int channels)
    {
        var (_, w, h) = Level(texture.Width, texture.Height, level);
        var bytes = new byte[w * h * channels];
        Gl.BindTexture(0x0DE1, texture.Id);
        Gl.PixelStorei(0x0D05, 1); // pack alignment: rows of any width
        fixed (byte* data = bytes) Gl.GetTexImage(0x0DE1, level, channels == 2 ? 0x8227 : 0x1908, 0x1401, data);
        Gl.BindTexture(0x0DE1, 0);
        return bytes;
    }

    private static byte[] DrawSmall(Texture2D texture)
    {
        var target = Raylib.LoadRenderTexture(23, 17);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 23, 17), default, 0f, Color.White);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var pixels = new ReadOnlySpan<byte>(image.Data, 23 * 17 * 4).ToArray();
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return pixels;
    }

    /// <summary>A small raylib window on a virtual screen of its own, in this process.</summary>
    private sealed class Window : IDisposable
    {
        private readonly VirtualScreen _screen;

        private Window(VirtualScreen screen) => _screen = screen;

        public static Window Open()
        {
            var screen = VirtualScreen.Start();
            // The C library's environment, which the X client reads (not the runtime's copy of it).
            Assert.Equal(0, SetEnvironment("DISPLAY", screen.Display, 1));
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "upload test");
            Assert.True(Raylib.IsWindowReady(), "No window on the virtual screen.");
            return new Window(screen);
        }

        public void Dispose()
        {
            Raylib.CloseWindow();
            _screen.Dispose();
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    private static partial class Gl
    {
        [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
        public static partial void BindTexture(int target, uint texture);

        [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
        public static partial void PixelStorei(int name, int value);

        [LibraryImport("libGL.so.1", EntryPoint = "glGetTexImage")]
        public static partial void GetTexImage(int target, int level, int format, int type, void* pixels);
    }
}
