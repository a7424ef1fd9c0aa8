/*
 * Decides whose progress survives a platform sign-in, the device's or the account's, and carries
 * that choice out. PlayServiceSignIn probes the connection and then looks for the player's cloud
 * document: without one the device's save is uploaded at once, with one a choice page opens,
 * leading to SwitchToDeviceAccountNew or SwitchToUserAccount. The second relies on
 * isFromCloudStore, which the sign-in step must have set first. Taking the account's copy goes
 * through GameDataJsonHandler, where TryPrepare must succeed before Write touches the save. Both
 * outcomes end in a game restart.
 */
using System.Collections;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>The account step after a sign-in: the device's progress becomes the account's, or the player chooses.</summary>
public sealed partial class ServerApi
{
    /// <summary>
    /// Answers of the document reads. "No document" and "read failed" stay apart because the first
    /// leads to an upload of the device's progress, which must not follow from a mere read error.
    /// </summary>
    public const int DocumentExists = 1, NoDocument = -1, ReadFailed = -2;

    private static void LoginFailed()
    {
        PlatformAccount.FailureReset(false);
    }

    /// <summary>The account step: without a cloud document the device's progress is uploaded; with one the restore-choice page opens.</summary>
    public IEnumerator PlayServiceSignIn(string platformToken, string account, Action<bool> result)
    {
        // Starts as false, so a probe that ends without calling back counts as offline.
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online)
        {
            LoginFailed();
            yield break;
        }
        IsEmailExist(account, code =>
        {
            if (code == DocumentExists)
            {
                // Set before the choice page opens, since SwitchToUserAccount checks it when the
                // account is chosen.
                isFromCloudStore = true;
                // Reads the document a second time, now for the figures on the page. Only a failed
                // read needs handling here; on success the page is already open and waits for the
                // player.
                RestoreUIGoogle(account, read =>
                {
                    if (read == ReadFailed) AccountStepFailed();
                });
            }
            else if (code == ReadFailed) AccountStepFailed();
            else
            {
                isFromCloudStore = false;
                SwitchToDeviceAccountNew();
            }
        });
    }

    /// <summary>
    /// Besides resetting the sign-in, closes the choice and loading pages, so that a failed read or
    /// a damaged copy does not leave the player behind them.
    /// </summary>
    private static void AccountStepFailed()
    {
        LoginFailed();
        AccountPages.Current?.CloseRestoreAccount();
        WindowHub.Current?.CloseLoadingPage();
    }

    // The document id of the signed-in player; a short one resets the sign-in and answers null.
    private string? DocumentId(bool silence)
    {
        var id = PlayerId();
        // An empty or four-character id is refused and resets the sign-in; five characters pass.
        // Null further down, for cloud services that are not ready, comes without that reset.
        if (id.Length <= 4)
        {
            PlatformAccount.FailureReset(silence);
            return null;
        }
        path = id;
        return CloudServicesGate.isAvailable && Accounts is not null ? id : null;
    }

    /// <summary>
    /// The callback runs only if a read was started and this object is still alive when the answer
    /// comes.
    /// </summary>
    public void IsEmailExist(string account, Action<int> callback_email)
    {
        if (DocumentId(silence: true) is not { } id) return;
        Accounts!.ReadDocument(id, read =>
        {
            if (IsAlive) callback_email(!read.Ok ? ReadFailed : read.Exists ? DocumentExists : NoDocument);
        });
    }

    public void RestoreUIGoogle(string account, Action<int> callback)
    {
        if (DocumentId(silence: false) is not { } id) return;
        Accounts!.ReadDocument(id, read =>
        {
            if (!IsAlive) return;
            if (!read.Ok)
            {
                callback(ReadFailed);
                return;
            }
            WindowHub.Current?.CloseLoadingPage();
            // A missing or null field becomes an empty text, and the invariant culture keeps
            // numbers looking the same under every device language.
            string Field(string name) => read.Fields.TryGetValue(name, out var v) && v is not null
                ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
            AccountPages.Current?.OpenRestoreAccount(new AccountProgress(Field("currentLevelIndex"), Field("DiamondQuantity"),
                Field("totalCoinQuantity"), Field("coinQuantity")));
            callback(DocumentExists);
        });
    }

    /// <summary>Keeps the device's progress: uploads it as the account's and restarts.</summary>
    public void SwitchToDeviceAccountNew()
    {
        isRestoring = false;
        UpdateGameInfoImportant(ok =>
        {
            // The restored-data flag, the sign-in mark and the restart all wait for a confirmed
            // upload; on failure the save stays as it was and the sign-in is reset.
            if (!ok)
            {
                LoginFailed();
                return;
            }
            if (RestoreGameDataManager.ins.IsLive()) RestoreGameDataManager.ins!.RestoredDataFlag();
            AccountPages.Current?.CloseRestoreAccount();
            WindowHub.Current?.CloseLoadingPage();
            UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.PlayServiceSignIn), 2);
            if (GameManager.ins.IsLive()) GameManager.ins!.RestartGame();
        }, false);
    }

    /// <summary>Takes the account's progress (the restore-choice page's account button).</summary>
    public IEnumerator SwitchToUserAccount(string? tokenId)
    {
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online)
        {
            LoginFailed();
            yield break;
        }
        if (isFromCloudStore)
        {
            SwitchToUserAccountData();
            // Does not wait for the document: the write and the restart happen in the read's
            // callback.
            AccountPages.Current?.CloseRestoreAccount();
        }
        else LoginFailed();
    }

    public void SwitchToUserAccountData()
    {
        if (DocumentId(silence: true) is not { } id) return;
        Accounts!.ReadDocument(id, read =>
        {
            if (!IsAlive) return;
            if (!read.Ok || !read.Exists)
            {
                LoginFailed();
                return;
            }
            // Checks the whole copy before Write, so a refused one leaves the device's save
            // untouched.
            if (!GameDataJsonHandler.TryPrepare(read.Fields, out var writes, out var problem))
            {
                Runtime.Log.Warning("The account's cloud copy was not restored: " + problem);
                AccountStepFailed();
                HudMessages.Show(Runtime, GameDataJsonHandler.DamagedText);
                return;
            }
            GameDataJsonHandler.Write(writes);
            UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.PlayServiceSignIn), 2);
            WindowHub.Current?.CloseLoadingPage();
            if (GameManager.ins.IsLive()) GameManager.ins!.RestartGame();
        });
    }
}

/// <summary>
/// Writes a cloud copy into the save, all or nothing: every field is checked and converted before any is
/// written, and a field that is not a snapshot key (other than the device facts) or has the wrong type
/// changes nothing.
/// </summary>
public static class GameDataJsonHandler
{
    public const string DamagedText = "The account's saved data could not be read; nothing was changed.";

    /// <summary>
    /// Fields TryPrepare skips instead of refusing. Names must match the document's exactly, case
    /// included.
    /// </summary>
    private static readonly HashSet<string> DeviceFactNames =
    [
        "device_model", "device_name", "device_type", "graphics_device_name", "graphics_device_type", "graphics_device_version",
        "graphics_memory_size", "operating_sytem", "operating_system_family", "processor_count", "support_gyroscope", "app_version",
        "notification_token",
    ];

    /// <summary>
    /// The two session tokens are left out, so a copy that carries either is refused as a whole.
    /// </summary>
    private static readonly Dictionary<string, SavedKey> Writable = SavedKeys.SnapshotKeys
        .Where(k => k.Value is not ((int)ENUM_prefsKeys.GameServerAuthToken or (int)ENUM_prefsKeys.GameServerRefreshToken))
        .ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>
    /// On false the list may already hold the fields converted before the bad one, so callers must
    /// use it only on true.
    /// </summary>
    public static bool TryPrepare(IReadOnlyDictionary<string, object?>? dataObject, out List<(SavedKey Key, object Value)> writes, out string? problem)
    {
        writes = [];
        problem = null;
        if (dataObject is null || dataObject.Count == 0)
        {
            problem = "the copy is empty";
            return false;
        }
        foreach (var (name, value) in dataObject)
        {
            if (DeviceFactNames.Contains(name)) continue;
            if (!Writable.TryGetValue(name, out var key))
            {
                problem = $"the field '{Shorten(name)}' is not part of a saved game";
                return false;
            }
            if (!SavedKeys.TryConvert(key, value, out var converted))
            {
                problem = $"the field '{name}' does not hold {key.Type.ToString().ToLowerInvariant()} data";
                return false;
            }
            writes.Add((key, converted));
        }
        // A copy of nothing but device facts, say device_model and app_version, passes the loop
        // yet yields no writes, and counts as a failure.
        if (writes.Count == 0) problem = "the copy holds no saved game";
        return writes.Count > 0;
    }

    /// <summary>
    /// Checks nothing itself; expects a list from a TryPrepare that returned true.
    /// </summary>
    public static void Write(IEnumerable<(SavedKey Key, object Value)> writes)
    {
        foreach (var (key, value) in writes) SavedKeys.Write(key, value);
    }

    /// <summary>
    /// Bounds an unknown name from the document before it reaches the log: 40 characters stay
    /// whole, 41 become the first 40 plus three dots.
    /// </summary>
    private static string Shorten(string name) => name.Length <= 40 ? name : name[..40] + "...";
}
