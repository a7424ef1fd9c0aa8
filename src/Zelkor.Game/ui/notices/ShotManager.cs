using System.Collections;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Ui;

/// <summary>The screenshot share: the drawn frame goes to "Zelkor.png" in the cache folder and then to the share sheet.</summary>
public sealed class ShotManager : Component
{
    public const string FileName = "Zelkor.png";

    /// <summary>A share is under way (until the share sheet reports back or a step fails).</summary>
    public bool isProcessing;

    public void ShareBtnPress()
    {
        if (isProcessing) return;
        StartRoutine(TakeScreenshotAndShare());
    }

    /// <summary>The screenshot's path: the app's cache folder (the data folder's cache twin).</summary>
    public string ShotPath => Path.Combine(Runtime.TryGet<AppServices>()?.CacheFolder ?? Path.GetTempPath(), FileName);

    private IEnumerator TakeScreenshotAndShare()
    {
        isProcessing = true;
        // The frame is drawn by now, and the loading page that opens next is not in it.
        yield return WaitForEndOfFrame.Instance;
        string path;
        try
        {
            path = ShotPath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Warning($"The screenshot folder cannot be made: {e.Message}");
            isProcessing = false;
            yield break;
        }
        Runtime.Screenshots.CaptureScreenshot(path, written => OnWritten(path, written));
        // A host that cannot capture has answered already, and the share is over.
        if (isProcessing) HudEventHandler.ins?.OpenLoadingPage(true);
    }

    private void OnWritten(string path, bool written)
    {
        if (!IsAlive) return;
        var share = Runtime.TryGet<IShareSheet>();
        if (!written || share is null)
        {
            Finish();
            return;
        }
        try { share.ShareFile(path, () => { if (IsAlive) Finish(); }); }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Sharing the screenshot failed: {e.Message}");
            Finish();
        }
    }

    private void Finish()
    {
        HudEventHandler.ins?.CloseLoadingPage();
        isProcessing = false;
    }
}
