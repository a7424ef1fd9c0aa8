using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Online;

/// <summary>
/// Reads the version policy from remote configuration once per run and decides whether this version must
/// update, may update (offered once) or runs as it is. Without ready cloud services no verdict is made.
/// </summary>
public sealed class RemoteVersionConfig : Component
{
    public const string VERSION_CONTROLS_KEY = "version_controls";
    public const string VERSION_OPTIONAL_KEY = "android_optional";
    public const string VERSION_FORCE_KEY = "android_force";
    public const string VERSION_SPECIFIC_KEY = "android_specific";

    private static readonly string[] DefaultKeys =
        ["android_optional", "android_force", "android_specific", "ios_optional", "ios_force", "ios_specific"];

    /// <summary>
    /// The policy registered before the fetch, which must force nothing: "1.0.0" as the lowest version, and a
    /// blocked version that no release carries (a blocked "1.0.0" would lock out the first release).
    /// </summary>
    public static string DefaultPolicy { get; } =
        JsonSerializer.Serialize(DefaultKeys.ToDictionary(k => k, k => k.EndsWith("_specific", StringComparison.Ordinal) ? "0.0.0" : "1.0.0"));

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start() => StartRoutine(Check());

    private IEnumerator Check()
    {
        yield return new WaitForSecondsRealtime(2f);
        if (!CloudServicesGate.isAvailable) yield break;
        var remote = Runtime.TryGet<IRemoteConfig>();
        if (remote is null) yield break;
        var step = 0;
        remote.SetDefaults(new Dictionary<string, string> { [VERSION_CONTROLS_KEY] = DefaultPolicy }, () => step = 1);
        yield return new WaitUntil(() => step == 1);
        remote.Fetch(TimeSpan.Zero, _ => step = 2);
        yield return new WaitUntil(() => step == 2);
        remote.Activate(_ => step = 3);
        yield return new WaitUntil(() => step == 3);
        yield return SetData(remote.GetString(VERSION_CONTROLS_KEY));
    }

    /// <summary>The verdict on a policy text; a policy that is not an object of the three version texts makes none.</summary>
    public IEnumerator SetData(string policyText)
    {
        if (!TryReadPolicy(policyText, out var optional, out var force, out var specific))
        {
            Runtime.Log.Warning("Version policy unreadable; no update verdict this run.");
            yield break;
        }
        var app = Runtime.TryGet<AppServices>()?.Version ?? "1.0.0";
        while (!GameManager.ins.IsLive()) yield return new WaitForSecondsRealtime(0.3f);
        var verdict = Decide(app, optional, force, specific, ForceUpdateController.optionalUpdateOpenedOnce);
        if (verdict is null)
        {
            Runtime.Log.Warning("Version policy holds a version that is not three numbers; no update verdict this run.");
            yield break;
        }
        ForceUpdateController.SetVersionState(verdict.Value);
        if (verdict is ENUM_versionCode.force_update or ENUM_versionCode.optional_update) ForceUpdateController.OpenWindow();
    }

    /// <summary>The rules in order: below force, below optional (offered once a run), matching specific; else normal. Null: no verdict.</summary>
    public static ENUM_versionCode? Decide(string app, string optional, string force, string specific, bool optionalShown)
    {
        if (!IsVersion(app)) return null;
        if (!IsVersion(force)) return null;
        if (GameManager.VersionForcedUpdate(app, force)) return ENUM_versionCode.force_update;
        if (!IsVersion(optional)) return null;
        if (GameManager.VersionForcedUpdate(app, optional))
            return optionalShown ? ENUM_versionCode.normal_state : ENUM_versionCode.optional_update;
        if (!IsVersion(specific)) return null;
        if (GameManager.VersionSpecificUpdate(app, specific)) return ENUM_versionCode.force_update;
        return ENUM_versionCode.normal_state;
    }

    private static bool TryReadPolicy(string text, out string optional, out string force, out string specific)
    {
        optional = force = specific = "";
        Dictionary<string, string>? policy;
        try
        {
            policy = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
        }
        catch (JsonException)
        {
            return false;
        }
        if (policy is null) return false;
        return policy.TryGetValue(VERSION_OPTIONAL_KEY, out optional!)
            & policy.TryGetValue(VERSION_FORCE_KEY, out force!)
            & policy.TryGetValue(VERSION_SPECIFIC_KEY, out specific!);
    }

    private static bool IsVersion(string text)
    {
        var parts = text.Split('.');
        if (parts.Length < 3) return false;
        for (var i = 0; i < 3; i++)
            if (!short.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        return true;
    }
}
