namespace Zelkor.Game.Online;

/// <summary>
/// The game's own server running inside this process. Whether it answers is known without asking it:
/// the connectivity probe to its address takes the answer from here instead of sending and waiting.
/// </summary>
public interface ILocalBackend
{
    /// <summary>"http://127.0.0.1:PORT".</summary>
    string BaseUrl { get; }

    /// <summary>Null while the server starts; then whether it runs.</summary>
    bool? Running { get; }
}
