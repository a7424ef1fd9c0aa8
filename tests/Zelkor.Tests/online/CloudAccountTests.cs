/*
 * Plays the account features of the game against a real server process object on the local
 * machine: snapshot upload, sign-in, restore, sign-out, achievements and the older backend record.
 * Each test gets its own server and data folder; Game starts a rig with its own save folder,
 * SignIn fills in the account window, and Until steps frames until the server's answers have taken
 * effect. Document reads the account's copy back, so a test can compare it with the device's
 * UplayerPrefs. Many steps restart the game, which replaces the static managers, so conditions
 * look them up again through ins instead of holding a reference.
 */
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Ui;
using Zelkor.Server;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Online;

/// <summary>The cloud copy of the save, the account sign-in and the restore choice against the real server on 127.0.0.1.</summary>
[Collection("Scene")]
public sealed class CloudAccountTests : IAsyncLifetime
{
    private readonly string _serverData = Directory.CreateTempSubdirectory("zelkor-cloud-").FullName;
    private ZelkorServerHost _server = null!;

    /// <summary>
    /// The test framework awaits this before each test. The hash rounds are few and the sign-in
    /// allowance is high, so repeated sign-ins stay quick and do not run into the limit.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await ZelkorServerHost.StartAsync(new ServerOptions { DataDir = _serverData, PasswordIterations = 1000, AuthPermitsPerMinute = 10_000 });

    public async Task DisposeAsync()
    {
        // The server stops first, since it still works in the folder that is deleted next.
        await _server.DisposeAsync();
        Directory.Delete(_serverData, recursive: true);
    }

    // A game on its own save folder, started and past its splash page, talking to the server.
    // With gameCenter the device reports iOS and signs in through the Game Center twin.
    private GameSceneRig Game(Action? beforeStart = null, bool cloudReady = true, bool gameCenter = false, Action<Zelkor.Engine.Runtime>? platform = null)
    {
        // The cloud service is registered before the test's own platform step, so that step can
        // build on it or replace it.
        var rig = new GameSceneRig(backend: _server.BaseUrl, platform: r =>
        {
            if (!cloudReady) r.Register<ICloudServices>(new DesktopCloudServices(false));
            platform?.Invoke(r);
        });
        GameSettings.Use(GameSettings.FromJson($$"""
            { "save": { "password": "{{TestSaves.Password}}", "oldPassword": "{{TestSaves.OldPassword}}", "salt": "{{TestSaves.Salt}}" },
              "backend": { "baseUrl": "{{_server.BaseUrl}}", "serverTimeUrl": "{{_server.BaseUrl}}/time", "connectionCheckUrl": "{{_server.BaseUrl}}/probe" },
              "device": { "platform": "{{(gameCenter ? "ios" : "android")}}" } }
            """));
        rig.OpenSaves();
        // Runs between opening the saves and starting the game: values written to UplayerPrefs
        // need the open save, and the game reads them while it starts.
        beforeStart?.Invoke();
        rig.Start();
        rig.WaitForSplashPage();
        return rig;
    }

    /// <summary>
    /// Two limits apply, 40 s of game time by default and 30 s of real time. The sleep between
    /// frames matters because the server answers in real time while the game's clock is stepped.
    /// </summary>
    private static void Until(GameSceneRig rig, Func<bool> condition, double seconds = 40) =>
        rig.Host.RunUntil(condition, maxGameSeconds: seconds, realTimeout: TimeSpan.FromSeconds(30), sleepBetweenFrames: true);

    /// <summary>
    /// Goes through the window's own fields and buttons, so the field handling is covered too. The
    /// password field must be empty as soon as the button call returns.
    /// </summary>
    private static void SignIn(GameSceneRig rig, string name, bool register, bool gameCenter = false)
    {
        AccountWindowController window;
        if (gameCenter)
        {
            HudEventHandler.ins!.OpenGameCenter();
            window = HudEventHandler.ins.GameCenterObject!.GetComponent<GameCenterGuiController>()!;
        }
        else
        {
            HudEventHandler.ins!.OpenPlayService();
            window = HudEventHandler.ins.playServiceWindow!.GetComponent<GooglePlayGuiController>()!;
        }
        window.nameField!.text = name;
        window.passwordField!.text = "correct horse battery";
        if (register) window.RegisterButton();
        else window.SignButton();
        Assert.Equal("", window.passwordField.text);
    }

    // The restart after the account step has run and its silent sign-in has finished.
    private static void RestartedSignedIn(GameSceneRig rig) =>
        Until(rig, () => GooglePlayServiceManager.ins.IsLive() && GooglePlayServiceManager.ins!.isFirst == 2 && GooglePlayServiceManager.ins.loginDone
            && !ServerApi.ins!.isRestoring && GooglePlayServiceManager.ins.GetConnectionState());

    /// <summary>
    /// Looked up on each call because the service belongs to the runtime of the rig passed in.
    /// </summary>
    private IGameAccounts Accounts(GameSceneRig rig) => rig.Host.Runtime.TryGet<IGameAccounts>()!;

    private CloudDocument Document(GameSceneRig rig, string id)
    {
        // The answer comes through a callback, so frames are stepped until it is there. Use it for
        // documents that exist; without one the wait cannot end well.
        CloudDocument? read = null;
        Accounts(rig).ReadDocument(id, d => read = d);
        Until(rig, () => read is not null);
        return read!;
    }

    /// <summary>
    /// Tokens and the RestoredData mark stay on the device. Every other key that was set comes out
    /// with its declared type, such as 7 as a number and "42" as text. Keys that were not set are
    /// absent, because the dictionaries must match exactly.
    /// </summary>
    [Fact]
    public void TheSnapshotCarriesTheTypedKeysBeforeTheTokenThatTheDeviceHolds()
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        UplayerPrefs.SetString("GameServerAuthToken", "gs-secret");
        UplayerPrefs.SetString("GameServerRefreshToken", "gs-refresh");
        UplayerPrefs.SetString("Token", "api-secret");
        UplayerPrefs.SetInt("RestoredData", 1);
        UplayerPrefs.SetString("uuid", "device-1");
        UplayerPrefs.SetString("DiamondQuantity", "42");
        UplayerPrefs.SetInt("currentLevelIndex", 7);
        UplayerPrefs.SetString("LastTime", "not a number"); // an int key holding text is read as 0

        var snapshot = ServerApi.BuildSnapshot();

        Assert.Equal(new Dictionary<string, object> { ["uuid"] = "device-1", ["currentLevelIndex"] = 7, ["DiamondQuantity"] = "42", ["LastTime"] = 0 },
            snapshot.Where(p => p.Key != "IsUsingNewEncryption").ToDictionary());
    }

    /// <summary>
    /// One wrong field refuses the entire copy, and the reason names that field. Device facts are
    /// allowed but do not count as a saved game, so a copy holding nothing else is refused as well.
    /// </summary>
    [Theory]
    [InlineData("""{"currentLevelIndex": 9, "Shiny": 1}""", "'Shiny' is not part of a saved game")]
    [InlineData("""{"currentLevelIndex": "nine"}""", "'currentLevelIndex' does not hold int data")]
    [InlineData("""{"DiamondQuantity": 5}""", "'DiamondQuantity' does not hold string data")]
    [InlineData("""{"GameServerAuthToken": "stolen"}""", "'GameServerAuthToken' is not part of a saved game")]
    [InlineData("""{"Token": "stolen"}""", "'Token' is not part of a saved game")]
    [InlineData("""{"device_model": "pc"}""", "holds no saved game")]
    [InlineData("""{}""", "empty")]
    public void ADamagedCopyChangesNothingAndSaysWhy(string json, string problem)
    {
        // Turns JSON values into plain texts and ints, the form in which TryPrepare takes its
        // fields.
        var fields = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, System.Text.Json.JsonElement>>(json)!
            .ToDictionary(p => p.Key, p => (object?)(p.Value.ValueKind == System.Text.Json.JsonValueKind.String ? p.Value.GetString() : p.Value.GetInt32()));
        Assert.False(GameDataJsonHandler.TryPrepare(fields, out _, out var why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void AWholeCopyConvertsEveryFieldAndSkipsTheDeviceFacts()
    {
        // The level comes as a long and must still fit the int key. The writes keep the order of
        // the fields, and device_model is left out without being an error.
        var fields = new Dictionary<string, object?> { ["currentLevelIndex"] = 9L, ["DiamondQuantity"] = "120", ["ExchangeRate"] = "1.5", ["device_model"] = "pc", ["uuid"] = "acct" };
        Assert.True(GameDataJsonHandler.TryPrepare(fields, out var writes, out _));
        Assert.Equal(["currentLevelIndex=9", "DiamondQuantity=120", "ExchangeRate=1.5", "uuid=acct"], writes.Select(w => w.Key.Name + "=" + w.Value).ToArray());
    }

    /// <summary>
    /// The first folder registers and uploads 345 diamonds and level 6; the second signs in to the
    /// same account, is shown both games side by side and takes the account's.
    /// </summary>
    [Fact]
    public void TwoSaveFoldersOneAccount_TheFirstFoldersProgressIsOfferedAndRestoredInTheSecond()
    {
        string player;
        using (var first = Game(beforeStart: () =>
               {
                   UplayerPrefs.SetString("DiamondQuantity", "345");
                   UplayerPrefs.SetInt("currentLevelIndex", 6);
               }))
        {
            SignIn(first, "pilot_one", register: true);
            // No document yet: the device's progress becomes the account's, and the game restarts signed in.
            Until(first, () => UplayerPrefs.GetInt("PlayServiceSignIn", -1) == 2);
            // Value 2 above marks the sign-in that follows the account step's restart, and
            // RestoredData is set together with it.
            Assert.Equal(1, UplayerPrefs.GetInt("RestoredData", -1));
            player = Accounts(first).PlayerId;
            var stored = Document(first, player);
            Assert.Equal(("345", 6), ((string)stored.Fields["DiamondQuantity"]!, (int)stored.Fields["currentLevelIndex"]!));
            Assert.False(stored.Fields.ContainsKey("Token"));
            Assert.False(stored.Fields.ContainsKey("GameServerAuthToken"));
        }

        using var second = Game();
        // The fresh folder does not start at 345, so that number can later come only from the
        // account.
        Assert.NotEqual(345, DiamondManager.quantity);
        SignIn(second, "pilot_one", register: false);
        var page = HudEventHandler.ins!.restoreAccount!;
        Until(second, () => page.activeInHierarchy);
        var choice = page.GetComponent<RestoreWithAccountGuiController>()!;
        Assert.Equal(("Game lvl=6", "Diamond=345"), (choice.levelAccount!.text, choice.diamondAccount!.text));
        Assert.StartsWith("Game lvl=", choice.levelDevice!.text);
        // The blank save of the second folder has not replaced the account's copy while the player chooses.
        Assert.Equal("345", (string)Document(second, player).Fields["DiamondQuantity"]!);

        // The choice writes the account's copy and restarts the game, so the wait covers both the
        // new quantity and the closed page.
        choice.RestoreAccountButton();
        Until(second, () => DiamondManager.quantity == 345 && !page.activeInHierarchy);
        Assert.Equal(("345", 2), (UplayerPrefs.GetString("DiamondQuantity", "-1"), UplayerPrefs.GetInt("PlayServiceSignIn", -1)));
        // The restarted game signs in silently and then writes again.
        Until(second, () => !ServerApi.ins!.isRestoring && GooglePlayServiceManager.ins!.GetConnectionState());
    }

    [Fact]
    public async Task SignOutUploadsEndsTheSessionAndStartsTheDeviceOver()
    {
        using var rig = Game(beforeStart: () => UplayerPrefs.SetString("DiamondQuantity", "77"));
        SignIn(rig, "pilot_two", register: true);
        RestartedSignedIn(rig);
        var player = Accounts(rig).PlayerId;
        var sessionFile = Path.Combine(rig.Host.App.DataFolder, "account-session");
        // The session is read now because sign-out deletes the file; its first line is the token
        // used below. The player id is kept for the same reason.
        var session = File.ReadAllLines(sessionFile)[0];

        GooglePlayServiceManager.ins!.SignOut();
        // Sign-out restarts the game, so the manager may be gone or merely disconnected when this
        // is checked; either ends the wait.
        Until(rig, () => !GooglePlayServiceManager.ins.IsLive() || !GooglePlayServiceManager.ins!.GetConnectionState());
        Until(rig, () => UplayerPrefs.GetString("uuid", "") == "-1" || UplayerPrefs.GetInt("PlayServiceSignIn", 0) == -1);

        Assert.Equal(-1, UplayerPrefs.GetInt("PlayServiceSignIn", 0));
        // The new quantity shows that the restarted game no longer runs on the signed-out
        // account's progress.
        Until(rig, () => DiamondManager.quantity != 77);
        Assert.False(File.Exists(sessionFile));
        // The server ended the session: it opens nothing any more.
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/accounts/auth_code") { Content = new MultipartFormDataContent() };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + session);
        var answer = await (await http.SendAsync(request)).Content.ReadAsStringAsync();
        // The refusal is a status inside the JSON body, and blanks are removed so that its
        // formatting does not matter.
        Assert.Contains("\"status\":401", answer.Replace(" ", ""));
        Assert.NotEqual("77", UplayerPrefs.GetString("DiamondQuantity", "-1"));
        // The account keeps the progress the sign-out uploaded.
        var other = new DesktopGameAccounts(rig.Host.Runtime, () => _server.BaseUrl);
        var opened = false;
        // A separate accounts object signs in without the game's windows. The cloud accepts the
        // auth code from the account's answer, so the two sign-ins have to be nested in this
        // order.
        other.SignIn("pilot_two", "correct horse battery", register: false, a => other.CloudSignIn(a.AuthCode, 15000, ok => opened = ok));
        Until(rig, () => opened);
        CloudDocument? read = null;
        other.ReadDocument(player, d => read = d);
        Until(rig, () => read is not null);
        Assert.Equal("77", (string)read!.Fields["DiamondQuantity"]!);
    }

    /// <summary>
    /// No frame is stepped between the call and the check, so the callback has to run inside the
    /// call, and exactly once.
    /// </summary>
    [Fact]
    public void WhileARestoreRunsTheImportantUploadAnswersFalseAtOnce()
    {
        using var rig = GameSceneRig.Started();
        var answers = new List<bool>();
        ServerApi.ins!.isRestoring = true;
        ServerApi.ins.UpdateGameInfoImportant(answers.Add, false);
        Assert.Equal([false], answers);
    }

    /// <summary>
    /// The account is reachable but the cloud is not. Asked at time 0, the sign-in is still open at
    /// 19 s and has timed out by 21.5 s, which also drops the connection state.
    /// </summary>
    [Fact]
    public void ASignInThatNeverReachesTheCloudTimesOutAfterTwentySecondsAndARefusalSaysWhyOnce()
    {
        using var rig = Game(cloudReady: false);
        var play = GooglePlayServiceManager.ins!;
        var asked = rig.Host.Clock.Time;
        play.OnConnectClick(true, new AccountCredentials("pilot_three", "password123", true));
        Until(rig, () => play.GetConnectionState(), seconds: 5);
        rig.Host.Advance(19 - (rig.Host.Clock.Time - asked));
        Assert.NotEqual(GooglePlayServiceManager.TimeOutText, HudMessages.Last);
        rig.Host.Advance(2.5);
        Assert.Equal(GooglePlayServiceManager.TimeOutText, HudMessages.Last);
        Assert.False(play.GetConnectionState());

        // A refused sign-in has to end its own watchdog: the reason is still the last message 21 s
        // later, when a leftover timeout would have replaced it.
        play.OnConnectClick(true, new AccountCredentials("pilot_three", "wrong password", false));
        Until(rig, () => HudMessages.Last != GooglePlayServiceManager.TimeOutText, seconds: 5);
        Assert.Equal("The name or the password is wrong.", HudMessages.Last);
        rig.Host.Advance(21);
        Assert.Equal("The name or the password is wrong.", HudMessages.Last);
    }

    /// <summary>
    /// The arguments are the cars required, their level and the progress, and the result is the
    /// steps to report. For 50 at level 7 nothing is reported at 49, 2 steps at 50 and 1 at 120.
    /// The result can be negative, as in the row with 30 of 100.
    /// </summary>
    [Theory]
    [InlineData(50, 7, 49, 0)]
    [InlineData(50, 7, 50, 2)]
    [InlineData(50, 7, 120, 1)]
    [InlineData(20, 11, 39, 2)]
    [InlineData(20, 11, 40, 1)]
    [InlineData(5, 15, 3, 3)]
    [InlineData(100, 11, 30, -20)]
    [InlineData(100, 27, 100, 50)]
    public void VehicleRowsAddTheirSteps(int required, int level, int progress, int steps) =>
        Assert.Equal(steps, GooglePlayServiceManager.CollectionSteps(required, level, progress)!.Value.Steps);

    /// <summary>
    /// The tour step or the level can open a feature. Lucky_Spin comes at step 20, and level 11
    /// alone does not bring it. Tornament comes with level 8 and has come by step 26;
    /// Currency_exchange has come by step 31 or level 11. The ids keep a fixed order.
    /// </summary>
    [Theory]
    [InlineData(19, 7, "")]
    [InlineData(20, 1, "Lucky_Spin")]
    [InlineData(26, 1, "Tornament Lucky_Spin")]
    [InlineData(3, 8, "Tornament")]
    [InlineData(31, 1, "Tornament Lucky_Spin Currency_exchange")]
    [InlineData(0, 11, "Tornament Currency_exchange")]
    public void FeatureAchievementsFollowTheTourAndTheLevel(int step, int level, string ids) =>
        Assert.Equal(ids, string.Join(' ', GooglePlayServiceManager.FeatureAchievements(step, level)));

    [Fact]
    public async Task LevelAchievementsReachTheAccountOnTheServer()
    {
        using var rig = Game();
        SignIn(rig, "pilot_four", register: true);
        RestartedSignedIn(rig);
        var play = GooglePlayServiceManager.ins!;
        HudEventHandler.ins!.OpenPlayService();
        var window = HudEventHandler.ins.playServiceWindow!.GetComponent<GooglePlayGuiController>()!;
        // While signed in, the same window offers the logout and names the account.
        Assert.Equal((GooglePlayGuiController.LogoutTitle, "Logout", GooglePlayGuiController.LogoutNote("pilot_four")),
            (window.titleText!.text, window.buttontext!.text, window.noteText!.text));
        play.AchievementLevelUpCall(15);
        play.AchievementLevelUpCall(60);
        play.AchievementIncrementalAddByQuantity(5, 15, 3);
        // A combination without an achievement of its own gives null, not zero steps.
        Assert.Null(GooglePlayServiceManager.CollectionSteps(7, 7, 3));
        rig.Host.Advance(1);

        using var http = new HttpClient();
        var session = File.ReadAllLines(Path.Combine(rig.Host.App.DataFolder, "account-session"))[0];
        var body = "";
        // The reports travel on the game's frames: poll until the last one has landed.
        string[] expected = ["Get_5_cars_in_level_15", "level_60_unlock", "Tornament", "Lucky_Spin", "Currency_exchange"];
        // Up to 50 rounds of 0.2 s let the game send its reports, and the loop stops early once
        // every expected id is in the answer.
        for (var i = 0; i < 50 && !expected.All(body.Contains); i++)
        {
            rig.Host.Advance(0.2);
            using var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + "/accounts/achievements");
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + session);
            body = await (await http.SendAsync(request)).Content.ReadAsStringAsync();
        }
        var list = System.Text.Json.Nodes.JsonNode.Parse(body)!["result"]!["achievements"]!.AsArray();
        var byId = list.ToDictionary(a => (string)a!["id"]!, a => a!);
        Assert.True((bool)byId["level_60_unlock"]["unlocked"]!);
        Assert.Equal(3, (int)byId["Get_5_cars_in_level_15"]["steps"]!);
        // Both levels were reported above, but level 15 has no unlock entry, so only level 60's
        // may reach the server.
        Assert.False(byId.ContainsKey("level_15_unlock"));

        // The career page's list shows what the account holds.
        HudEventHandler.ins.OpenAchievementList();
        var shown = HudEventHandler.ins.achievementsWindow!;
        Until(rig, () => shown.activeSelf);
        var page = shown.GetComponent<AchievementListController>()!;
        // The page's progress texts run parallel to the catalogue, so an entry's index there finds
        // its row. An unknown id gives -1 and makes the lookup fail.
        string Row(string id) => page.progress[AchievementCatalogue.All.ToList().FindIndex(e => e.Id == id)].text;
        // The four unlocked ones are level 60 and the three features; 3 of 5 cars is progress, not
        // an unlock.
        Assert.Equal(("Done", "3/5", "", $"Unlocked: 4/{AchievementCatalogue.All.Count}"),
            (Row("level_60_unlock"), Row("Get_5_cars_in_level_15"), Row("level_5_unlock"), page.countText!.text));
        // The finished tour of these tests has reached all three features: they were reported a second after the start.
        Assert.Equal(["Done", "Done", "Done"], new[] { Row("Tornament"), Row("Lucky_Spin"), Row("Currency_exchange") });
    }

    /// <summary>
    /// Two separate uploads add to one document: the identity step brings the device facts, and
    /// pausing the game brings the snapshot.
    /// </summary>
    [Fact]
    public void ASignedInGameSendsItsDeviceFactsFromTheIdentityStepAndItsSnapshotWhenMinimised()
    {
        using var rig = Game();
        SignIn(rig, "pilot_five", register: true);
        RestartedSignedIn(rig);
        var player = Accounts(rig).PlayerId;

        ServerApi.ins!.StartRoutine(ServerApi.ins.LoadUserName(_ => { }));
        // Each check reads the document afresh and steps the game while it waits for the answer.
        Until(rig, () => Document(rig, player).Fields.ContainsKey("device_model"));
        var facts = Document(rig, player).Fields;
        Assert.Equal((Environment.ProcessorCount.ToString(System.Globalization.CultureInfo.InvariantCulture), "False"),
            ((string)facts["processor_count"]!, (string)facts["support_gyroscope"]!));
        Assert.False(facts.ContainsKey("Token"));

        DiamondManager.Add(1234);
        // The expected text is built with the game's own formatter, since the snapshot holds
        // diamonds as text.
        var diamonds = CoinManager.WholeText(DiamondManager.quantity);
        // Pausing stands for minimising and sets off the upload; frames are still stepped during
        // the wait so that it can finish. The pause is lifted again at the end.
        rig.Host.Runtime.Pause(true);
        Until(rig, () => (string?)Document(rig, player).Fields.GetValueOrDefault("DiamondQuantity") == diamonds);
        rig.Host.Runtime.Pause(false);
    }

    // ---- the backend's older saved game (the restore-data page) ----

    private async Task KeepLegacyRecord(GameSceneRig rig, string json)
    {
        // The backend token arrives some time after the start, and without it the record could not
        // be stored for this player.
        Until(rig, () => UplayerPrefs.GetString("Token", "-1") != "-1");
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/game/update")
        {
            Content = new MultipartFormDataContent { { new StringContent(json), "json" } },
        };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + UplayerPrefs.GetString("Token", "-1"));
        Assert.Contains("\"status\":200", (await (await http.SendAsync(request)).Content.ReadAsStringAsync()).Replace(" ", ""));
    }

    /// <summary>
    /// Text keys need text and number keys a whole number, and a single misfit refuses the record.
    /// Unlike the cloud copy, this record may not hold uuid. The json field may be a text or an
    /// object, and one with nothing but a token holds no saved game.
    /// </summary>
    [Theory]
    [InlineData("""{"result":{"json":"{\"DiamondQuantity\":5}"}}""", "'DiamondQuantity' does not hold text")]
    [InlineData("""{"result":{"json":"{\"currentLevelIndex\":\"9\"}"}}""", "'currentLevelIndex' does not hold a whole number")]
    [InlineData("""{"result":{"json":"{\"currentLevelIndex\":9,\"uuid\":\"x\"}"}}""", "'uuid' is not part of a saved game")]
    [InlineData("""{"result":{"json":"not json"}}""", "no game record")]
    [InlineData("""{"result":{}}""", "no game record")]
    [InlineData("""{"result":{"json":{"Token":"abc"}}}""", "holds no saved game")]
    public void ADamagedLegacyRecordChangesNothingAndSaysWhy(string answer, string problem)
    {
        Assert.False(LegacyGameRecord.TryPrepare(answer, out _, out var why));
        Assert.Contains(problem, why);
    }

    /// <summary>
    /// ExchangeRate is kept as text in the save, so the number 3 becomes "3", while the level stays
    /// a number.
    /// </summary>
    [Fact]
    public void ALegacyRecordTurnsItsNumbersIntoTheSavesTextsAndLeavesTheTokenAlone()
    {
        const string answer = """{"status":200,"result":{"json":"{\"currentLevelIndex\":8,\"ExchangeRate\":3,\"DiamondQuantity\":\"90\",\"Token\":\"old\"}"}}""";
        Assert.True(LegacyGameRecord.TryPrepare(answer, out var writes, out _));
        Assert.Equal(["currentLevelIndex=8", "ExchangeRate=3", "DiamondQuantity=90"], writes.Select(w => w.Key.Name + "=" + w.Value).ToArray());
        Assert.IsType<string>(writes[1].Value);
    }

    /// <summary>
    /// Three rounds on one running game: no record, a damaged one and a whole one. Only the last
    /// may change the save and restart.
    /// </summary>
    [Fact]
    public async Task TheRestoreDataPageWritesTheServersGameWholeOrNotAtAllAndRestarts()
    {
        using var rig = Game(beforeStart: () => UplayerPrefs.SetString("DiamondQuantity", "11"));
        var restore = RestoreGameDataManager.ins!;
        var page = HudEventHandler.ins!.RestoreDataPage!;

        // Nothing kept yet: the button says so and opens nothing.
        restore.OnRestoreButtonClick();
        Until(rig, () => HudMessages.Last == ServerApi.NoSavedDataText);
        Assert.False(page.activeSelf);

        // A record with one mistyped field: the page opens, the restore changes nothing and says why.
        await KeepLegacyRecord(rig, """{"DiamondQuantity":"500","currentLevelIndex":"nine"}""");
        restore.OnRestoreButtonClick();
        Until(rig, () => page.activeSelf);
        // Kept as a reference so that a restart can be recognised: the restarted game has another
        // GameManager.
        var game = GameManager.ins;
        restore.RestoreDataButton();
        Until(rig, () => HudMessages.Last == LegacyGameRecord.DamagedText);
        // A successful restore restarts after one second, so two seconds would be enough for an
        // unwanted restart to show.
        rig.Host.Advance(2);
        Assert.Same(game, GameManager.ins);
        Assert.Equal("11", UplayerPrefs.GetString("DiamondQuantity", "-1"));
        Assert.False(HudEventHandler.IsShowing(HudEventHandler.ins.LoadingWindow));

        // A whole record is written and the game starts over on it a second later.
        await KeepLegacyRecord(rig, """{"DiamondQuantity":"500","currentLevelIndex":4,"Token":"someone-elses"}""");
        var token = UplayerPrefs.GetString("Token", "-1");
        restore.OnRestoreButtonClick();
        Until(rig, () => page.activeSelf);
        restore.RestoreDataButton();
        Until(rig, () => UplayerPrefs.GetString("DiamondQuantity", "-1") == "500");
        // The save is already written but the old game still runs, which shows that the write
        // comes before the restart.
        Assert.Same(game, GameManager.ins);
        Until(rig, () => GameManager.ins.IsLive() && GameManager.ins != game && DiamondManager.quantity == 500);
        // The device keeps its own token although the record carried a different one, and the
        // restore is marked in the save.
        Assert.Equal((4, token, 1), (UplayerPrefs.GetInt("currentLevelIndex", -1), UplayerPrefs.GetString("Token", "-1"), UplayerPrefs.GetInt("RestoredData", -1)));
        Assert.True(RestoreGameDataManager.isRestoredGame);
    }

    // ---- the Game Center twin (a device that reports iOS) ----

    [Fact]
    public void GameCenter_TwoSaveFoldersOneAccount_TheWindowsSignInOffersAndRestoresTheFirstFoldersProgress()
    {
        string player;
        using (var first = Game(beforeStart: () => UplayerPrefs.SetString("DiamondQuantity", "222"), gameCenter: true))
        {
            // On a device that reports iOS the Google Play manager is not running, and the career
            // page shows the Game Center button in place of the other one.
            Assert.False(GooglePlayServiceManager.ins.IsLive());
            HudEventHandler.ins!.OpenUserInfoWindow();
            var career = CareerHudManager.ins!;
            Assert.Equal((false, true, GameCenterServiceManager.SignedOutText),
                (career.GooglePlaySignIn!.activeSelf, career.GameCenterSignIn!.activeSelf, career.gameCenterButtonText!.text));
            HudEventHandler.ins.CloseUserInfoWindow();

            SignIn(first, "pilot_gc", register: true, gameCenter: true);
            // No document: the device's progress becomes the account's and the game restarts signed in again.
            Until(first, () => UplayerPrefs.GetInt("PlayServiceSignIn", -1) == 2);
            Assert.Equal("true", UplayerPrefs.GetString("signIn", ""));
            player = Accounts(first).PlayerId;
            // The name and the player id are kept in the save under the Game Center keys, and the
            // id must be the account's own.
            Assert.Equal(("pilot_gc", player), (UplayerPrefs.GetString("GameCenterEmail", ""), UplayerPrefs.GetString("GameCenterTokenId", "")));
            Until(first, () => GameCenterServiceManager.ins.IsLive() && GameCenterServiceManager.ins!.GetConnectionState() && !ServerApi.ins!.isRestoring);
            Assert.Equal("222", (string)Document(first, player).Fields["DiamondQuantity"]!);
        }

        using var second = Game(gameCenter: true);
        SignIn(second, "pilot_gc", register: false, gameCenter: true);
        var page = HudEventHandler.ins!.restoreAccount!;
        Until(second, () => page.activeInHierarchy);
        var choice = page.GetComponent<RestoreWithAccountGuiController>()!;
        // The second folder never held this amount, so the text has to come from the account's
        // document.
        Assert.Equal("Diamond=222", choice.diamondAccount!.text);
        choice.RestoreAccountButton();
        Until(second, () => DiamondManager.quantity == 222 && !page.activeInHierarchy);
        // The restarted game is still signed in to the account and writes to it again.
        Until(second, () => GameCenterServiceManager.ins.IsLive() && GameCenterServiceManager.ins!.GetConnectionState() && !ServerApi.ins!.isRestoring);
        Assert.Equal(player, Accounts(second).PlayerId);
    }

    [Fact]
    public void GameCenter_TheLoginWarningSignsInAgainWithoutTheRestoreChoiceAndSignOutWipesTheMembership()
    {
        // An account made elsewhere; this device was signed in to it, and the session it kept has been ended.
        using (var elsewhere = Game())
        {
            SignIn(elsewhere, "pilot_warn", register: true);
            RestartedSignedIn(elsewhere);
        }
        using var rig = Game(gameCenter: true, beforeStart: () => UplayerPrefs.SetInt("GameCenterServiceSignIn", 1), platform: r =>
        {
            // The session file must exist before the accounts service is registered, so that the
            // service starts with the ended session. Together with the sign-in mark in the save,
            // this leads to the login warning.
            var folder = r.TryGet<Zelkor.Engine.App.AppServices>()!.DataFolder!;
            File.WriteAllText(Path.Combine(folder, "account-session"), "an-ended-session\npilot_warn\n");
            r.Register<IGameAccounts>(DesktopGameAccounts.ForApp(r, () => _server.BaseUrl));
        });
        var warning = HudEventHandler.ins!.loginWarningWindow!;
        Until(rig, () => warning.activeSelf);
        // The failed silent sign-in must not leave the restore flag up, because uploads are
        // refused while it is set.
        Assert.False(ServerApi.ins!.isRestoring);

        var form = warning.GetComponent<LoginWarningGuiController>()!;
        form.nameField!.text = "pilot_warn";
        form.passwordField!.text = "correct horse battery";
        HudEventHandler.ins.SignInGameCenterInLoginWarning();
        var gameCenter = GameCenterServiceManager.ins!;
        Until(rig, () => gameCenter.GetConnectionState() && !ServerApi.ins.isRestoring);
        Assert.False(warning.activeSelf);
        Assert.Equal((1, "pilot_warn"), (UplayerPrefs.GetInt("GameCenterServiceSignIn", 0), UplayerPrefs.GetString("GameCenterEmail", "")));
        Assert.Equal(Accounts(rig).PlayerId, UplayerPrefs.GetString("GameCenterTokenId", ""));
        // Three more seconds give a restore choice the chance to appear, and the sign-in mark must
        // not have become 2, the value set by the account window's route.
        rig.Host.Advance(3);
        Assert.False(HudEventHandler.ins.restoreAccount!.activeSelf);
        Assert.NotEqual(2, UplayerPrefs.GetInt("PlayServiceSignIn", -1));

        // Signed in already: the warning's button only says so.
        HudEventHandler.ins.OpenLoginWarning();
        (form.nameField.text, form.passwordField.text) = ("pilot_warn", "correct horse battery");
        HudEventHandler.ins.SignInGameCenterInLoginWarning();
        Assert.Equal(HudEventHandler.AlreadySignedInText, HudMessages.Last);

        Zelkor.Game.Shop.MemberShipManager.ins!.isMember = true;
        UplayerPrefs.SetString("DiamondQuantity", "64");
        HudEventHandler.ins.OpenGameCenter();
        // The window's sign button works as the logout while the player is signed in.
        HudEventHandler.ins.GameCenterObject!.GetComponent<GameCenterGuiController>()!.SignButton();
        Until(rig, () => UplayerPrefs.GetInt("GameCenterServiceSignIn", 0) == -1 && !UplayerPrefs.HasKey("GameCenterEmail"));
        Assert.False(Membership.IsMember);
        // The restart has happened once the live manager is another object than the one held
        // above; the new one must start disconnected.
        Until(rig, () => GameCenterServiceManager.ins.IsLive() && GameCenterServiceManager.ins != gameCenter);
        Assert.False(GameCenterServiceManager.ins!.GetConnectionState());
    }

    [Fact]
    public void GameCenter_ASignInThatNeverReachesTheCloudEndsAfterTwentySecondsWithTheConnectionMessage()
    {
        using var rig = Game(cloudReady: false, gameCenter: true);
        var gameCenter = GameCenterServiceManager.ins!;
        gameCenter.OnConnectClick(new AccountCredentials("pilot_six", "password123", true));
        // The watchdog starts with the account's answer.
        Until(rig, () => Accounts(rig).IsSignedIn, seconds: 5);
        // Time is taken after the account has answered, unlike in the Google Play test, where the
        // wait counts from the request. The checks again fall at 19 s and 21.5 s.
        var asked = rig.Host.Clock.Time;
        Assert.True(ServerApi.ins!.isRestoring);
        rig.Host.Advance(19 - (rig.Host.Clock.Time - asked));
        Assert.NotEqual(GooglePlayServiceManager.CheckConnectionText, HudMessages.Last);
        rig.Host.Advance(2.5);
        Assert.Equal(GooglePlayServiceManager.CheckConnectionText, HudMessages.Last);
        // The timeout undoes the half-finished sign-in: the token id and the saved mark return to
        // -1, and the account session is closed too.
        Assert.Equal(("-1", -1), (gameCenter.GetTokenId(), UplayerPrefs.GetInt("GameCenterServiceSignIn", 0)));
        Assert.False(Accounts(rig).IsSignedIn);
    }
}
