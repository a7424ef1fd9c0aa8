using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Online;

/// <summary>The cloud copy of the saved state: the typed snapshot, its uploads and the device facts.</summary>
public sealed partial class ServerApi
{
    public const float ImportantWatchdogSeconds = 20f;
    public const int ImportantWriteTimeoutMs = 20000;

    /// <summary>The last <see cref="UpdateGameInfoImportant"/> write has completed.</summary>
    public bool saveDone;
    /// <summary>The last account step found the player's document.</summary>
    public bool isFromCloudStore;
    /// <summary>The document id of the last read.</summary>
    public string path = "";
    /// <summary>Snapshot uploads that passed the restore and readiness tests in this run.</summary>
    public int snapshotUploadsStarted;
    /// <summary>Reads of the player's cloud document started in this run.</summary>
    public int playerInfoReadsStarted;

    private static readonly HashSet<ENUM_prefsKeys> NeverSent = [ENUM_prefsKeys.GameServerAuthToken, ENUM_prefsKeys.GameServerRefreshToken, ENUM_prefsKeys.Token];

    /// <summary>
    /// The keys before the backend token that this device holds, typed by their declared type; the two
    /// game-server tokens stay on the device.
    /// </summary>
    public static Dictionary<string, object> BuildSnapshot()
    {
        var snapshot = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var key in SavedKeys.SnapshotKeys)
        {
            if (NeverSent.Contains((ENUM_prefsKeys)key.Value) || !UplayerPrefs.HasKey(key.Name)) continue;
            snapshot[key.Name] = SavedKeys.Read(key);
        }
        return snapshot;
    }

    private IGameAccounts? Accounts => Runtime.TryGet<IGameAccounts>();

    /// <summary>The signed-in player's id, or empty.</summary>
    private static string PlayerId() => PlatformAccount.PlayerId();

    // A snapshot leaves only for a real account and a save that loaded, so a blank or half-read save never
    // replaces the account's copy.
    private bool MayWriteSnapshot()
    {
        var accounts = Accounts;
        if (accounts is null || !accounts.IsSignedIn) return false;
        var game = GameManager.ins;
        return game.IsLive() && game!.RanLoadSteps.Count > 0
            && new[] { LoadSteps.Coins, LoadSteps.Diamonds, LoadSteps.LevelAndExperience, LoadSteps.Lot }.All(game!.IsLoaded);
    }

    private static void SilentReset()
    {
        PlatformAccount.FailureReset(true);
    }

    // Leaving the game (minimised) keeps the account's copy as fresh as the save just written.
    private void UploadOnPause()
    {
        if (PlatformAccount.IsSignedIn && isActiveAndEnabled) StartRoutine(UpdateGameInfoMiddle());
    }

    /// <summary>Uploads the snapshot without waiting for the outcome.</summary>
    public IEnumerator UpdateGameInfoMiddle()
    {
        if (isRestoring || !CloudServicesGate.isAvailable) yield break;
        snapshotUploadsStarted++;
        var snapshot = BuildSnapshot();
        var id = PlayerId();
        if (id.Length <= 4)
        {
            SilentReset();
            yield break;
        }
        if (!MayWriteSnapshot()) yield break;
        Accounts!.MergeWrite(id, snapshot, ImportantWriteTimeoutMs / 1000, _ => { });
    }

    /// <summary>
    /// Uploads the snapshot and tells the outcome: false at once while a restore runs; nothing when no player
    /// is signed in or the cloud services are not ready (the loading page closes then).
    /// </summary>
    public void UpdateGameInfoImportant(Action<bool> callback, bool isProccesing)
    {
        if (isProccesing || isRestoring)
        {
            callback(false);
            return;
        }
        var snapshot = BuildSnapshot();
        saveDone = false;
        StartRoutine(ImportantWatchdog());
        var id = PlayerId();
        if (id.Length <= 4)
        {
            WindowHub.Current?.CloseLoadingPage();
            return;
        }
        if (!CloudServicesGate.isAvailable) return;
        snapshotUploadsStarted++;
        if (!MayWriteSnapshot())
        {
            callback(false);
            return;
        }
        var started = Runtime.Clock.RealtimeSinceStartup;
        var dropped = false;
        StartRoutine(DropLateWrite(() => saveDone, () => dropped = true));
        Accounts!.MergeWrite(id, snapshot, ImportantWriteTimeoutMs / 1000, ok =>
        {
            if (dropped || !IsAlive || Runtime.Clock.RealtimeSinceStartup - started > ImportantWriteTimeoutMs / 1000.0) return;
            saveDone = true;
            callback(ok);
        });
    }

    private IEnumerator ImportantWatchdog()
    {
        yield return new WaitForSeconds(ImportantWatchdogSeconds);
        if (!saveDone) WindowHub.Current?.CloseLoadingPage();
    }

    // The write's own limit, on real time: a completion after it is dropped and the loading page closes.
    private IEnumerator DropLateWrite(Func<bool> done, Action drop)
    {
        yield return new WaitForSecondsRealtime(ImportantWriteTimeoutMs / 1000f);
        if (done()) yield break;
        drop();
        WindowHub.Current?.CloseLoadingPage();
    }

    /// <summary>Writes identity fields (a new device id) into the player's document.</summary>
    public void UpdateThis(Dictionary<string, string> postData)
    {
        if (isRestoring) return;
        var id = PlayerId();
        if (id.Length < 5 || !CloudServicesGate.isAvailable || Accounts is not { IsSignedIn: true } accounts) return;
        accounts.MergeWrite(id, postData.ToDictionary(p => p.Key, p => (object)p.Value), 15, _ => { });
    }

    /// <summary>The thirteen device facts, all texts.</summary>
    public Dictionary<string, string> DeviceFacts()
    {
        var app = Runtime.TryGet<AppServices>();
        var d = app?.Device;
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        return new Dictionary<string, string>
        {
            ["device_model"] = d?.deviceModel ?? "",
            ["device_name"] = d?.deviceName ?? "",
            ["device_type"] = (d?.deviceType ?? DeviceType.Desktop).ToString(),
            ["graphics_device_name"] = d?.graphicsDeviceName ?? "",
            ["graphics_device_type"] = (d?.graphicsDeviceType ?? GraphicsDeviceType.OpenGLCore).ToString(),
            ["graphics_device_version"] = d?.graphicsDeviceVersion ?? "",
            ["graphics_memory_size"] = N(d?.graphicsMemorySize ?? 0),
            ["operating_sytem"] = d?.operatingSystem ?? "",
            ["operating_system_family"] = (d?.operatingSystemFamily ?? OperatingSystemFamily.Other).ToString(),
            ["processor_count"] = N(d?.processorCount ?? Environment.ProcessorCount),
            ["support_gyroscope"] = (d?.supportsGyroscope ?? false) ? "True" : "False",
            ["app_version"] = app?.Version ?? "",
            ["notification_token"] = notificationToken ?? "-1",
        };
    }

    public void UpadteUserDeviceInfoAsync()
    {
        if (isRestoring) return;
        var id = PlayerId();
        if (id.Length <= 4)
        {
            SilentReset();
            return;
        }
        if (!CloudServicesGate.isAvailable || Accounts is not { IsSignedIn: true } accounts) return;
        accounts.MergeWrite(id, DeviceFacts().ToDictionary(p => p.Key, p => (object)p.Value), 15, _ => { });
    }

    /// <summary>Reads the player's document; a read that works refreshes the HUD name.</summary>
    public IEnumerator GetPlayerInfoAndroid()
    {
        playerInfoReadsStarted++;
        var id = PlayerId();
        if (id.Length <= 4)
        {
            SilentReset();
            yield break;
        }
        if (!CloudServicesGate.isAvailable || Accounts is not { } accounts) yield break;
        accounts.ReadDocument(id, read =>
        {
            if (read.Ok && IsAlive) PlayerName.Show(PlayerName.Current);
        });
    }
}
