using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace Zelkor.Desktop.Rendering;

/// <summary>
/// A texture queued on the <see cref="UploadThread"/>, which the window's thread can still take first:
/// asked for before the upload thread came to it, it is made on the window's thread; asked for while
/// it is being sent, the window waits for it. Either way it is whole before anything draws from it.
/// </summary>
internal sealed class PendingTexture(Func<UploadThread?, Texture2D?> make)
{
    private const int Queued = 0, Sending = 1, Settled = 2;
    private readonly ManualResetEventSlim _settled = new();
    private int _state;
    private Texture2D? _made;
    private ExceptionDispatchInfo? _failure;

    /// <summary>True once the upload thread is done with it (made, refused or failed): <see cref="Take"/> then does not wait for it.</summary>
    public bool IsSettled => Volatile.Read(ref _state) == Settled;

    /// <summary>
    /// On the upload thread: makes the texture there (null: that thread could not, so the window's thread
    /// will), unless the window's thread took it first.
    /// </summary>
    public void SendOn(UploadThread? thread)
    {
        if (Interlocked.CompareExchange(ref _state, Sending, Queued) != Queued) return;
        try { _made = thread is null ? null : make(thread); }
        catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
        Volatile.Write(ref _state, Settled);
        _settled.Set();
    }

    /// <summary>On the window's thread: the texture, made here when the upload thread has not (throws what making it threw).</summary>
    public Texture2D Take()
    {
        if (Interlocked.CompareExchange(ref _state, Settled, Queued) != Queued)
        {
            _settled.Wait();
            _failure?.Throw();
            if (_made is { } made) return made;
        }
        return make(null) ?? throw new InvalidOperationException("The window's thread made no texture.");
    }

    /// <summary>
    /// On the window's thread, for one no longer wanted and never taken: the texture the upload thread
    /// made, for its owner to unload, or null; once dropped, the upload thread leaves it alone.
    /// </summary>
    public Texture2D? Drop()
    {
        if (Interlocked.CompareExchange(ref _state, Settled, Queued) == Queued) return null;
        _settled.Wait();
        return _made;
    }
}
