/*
 * Checks the save API from above and below: how stored text is read as numbers, how names and
 * values are enciphered, when writes are flushed or skipped, and what a bad password does. The
 * constructor opens the static API on an in-memory store, and xUnit builds a new instance per
 * case, so a case starts with fresh data. Tests act through UplayerPrefs and then look beneath it,
 * through ZPlayerPrefs or the store itself, to see what was really stored. Cases that need a disk
 * store, a recording store, a closed API or a scene open their own and so replace that static
 * state.
 */
using System.Globalization;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

/// <summary>
/// The save API is static, so a test running at the same time would swap the store under this one.
/// xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Scene")]
public sealed class UplayerPrefsTests
{
    private readonly MemoryLogSink _log = new();
    private readonly InMemoryPreferenceStore _store = new();

    /// <summary>
    /// Opening also leaves the migration flag in the store, so key counts below allow for one entry
    /// more than the test wrote.
    /// </summary>
    public UplayerPrefsTests() => TestSaves.Open(_store, new Log(_log));

    // Plants an enciphered entry holding exactly this text.
    private static void Stored(string key, string text) => ZPlayerPrefs.SetString(key, text);

    /// <summary>
    /// The default answers only for a missing entry; text that is there but can't be parsed gives
    /// 0. One above int.MaxValue also gives 0 rather than wrapping round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(null, 42)]          // absent: the caller's default
    [InlineData("abc", 0)]          // present but not a number: 0, not the default
    [InlineData(" 42 ", 42)]
    [InlineData("+7", 7)]
    [InlineData("-13", -13)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", 0)]   // overflow
    [InlineData("", 0)]
    [InlineData("4.5", 0)]
    public void GetIntReadRules(string? stored, int expected)
    {
        // Null plants nothing, so the read below meets a missing entry.
        if (stored is not null) Stored("k", stored);
        Assert.Equal(expected, UplayerPrefs.GetInt("k", 42));
    }

    /// <summary>
    /// The default of -1 differs from the 0 of unreadable text, so the rows tell the two apart. If
    /// group separators were accepted, "1,5" would read as 15; the 0 shows that they are refused
    /// too.
    /// </summary>
    [Theory]
    [InlineData(null, -1f)]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -0.25 ", -0.25f)]
    [InlineData("1e3", 1000f)]
    [InlineData("1,5", 0f)] // invariant: a comma is no decimal mark
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    public void GetFloatReadRules(string? stored, float expected)
    {
        if (stored is not null) Stored("k", stored);
        Assert.Equal(expected, UplayerPrefs.GetFloat("k", -1f));
    }

    [Fact]
    public void GetStringTellsAbsentFromEmpty()
    {
        Assert.Equal("-1", UplayerPrefs.GetString("name", "-1"));
        UplayerPrefs.SetString("name", "");
        Assert.Equal("", UplayerPrefs.GetString("name", "-1"));
        // The car emoji is a surrogate pair in UTF-16 and four bytes in UTF-8, so the round trip
        // covers more than one-char characters.
        UplayerPrefs.SetString("name", "Zelkor ✈ 🚗");
        Assert.Equal("Zelkor ✈ 🚗", UplayerPrefs.GetString("name", "-1"));
    }

    /// <summary>
    /// The floats are compared exactly, so the stored text must carry enough digits to give back
    /// the same value, even for 0.1 or 1e-30.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-1234.5678f)]
    [InlineData(float.MaxValue)]
    [InlineData(1e-30f)]
    [InlineData(float.PositiveInfinity)]
    public void NumbersRoundTripUnderACommaDecimalCulture(float value)
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes the decimal mark as a comma. The old culture is put back in the finally
        // block because it would otherwise leak into whatever runs next on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            UplayerPrefs.SetFloat("f", value);
            UplayerPrefs.SetInt("i", -1234567);
            Assert.Equal(value, UplayerPrefs.GetFloat("f", 0f));
            Assert.Equal(-1234567, UplayerPrefs.GetInt("i", 0));
            // The round trip alone would also pass if both directions used the comma. Looking at
            // the stored text shows that the written form doesn't depend on the culture.
            Assert.DoesNotContain(',', ZPlayerPrefs.GetString("f"));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void NamesAndValuesAreStoredEnciphered()
    {
        UplayerPrefs.SetString(ENUM_prefsKeys.coinQuantity, "12345");
        // Enciphering the same name gives the same entry name, so this set replaces the first
        // value instead of adding a second entry.
        UplayerPrefs.SetString(ENUM_prefsKeys.coinQuantity, "999");
        var name = Assert.Single(_store.Keys, k => k != ZPlayerPrefs.EntryName(SaveMigration.FlagKey));
        // The name is enciphered with the same password as the value.
        Assert.Equal(Xxtea.EncryptToBase64("coinQuantity", TestSaves.Password), name);
        Assert.Equal(Xxtea.EncryptToBase64("999", TestSaves.Password), _store.GetString(name));
        Assert.Equal("999", UplayerPrefs.GetString("coinQuantity", "-1"));
    }

    [Fact]
    public void KeyNamesAreCaseSensitive()
    {
        // These two keys differ only in case, "flagID" and "FlagId". If case were ignored, the
        // number would replace the text.
        UplayerPrefs.SetString(PrefsLiteralKeys.flagID, "Norway");
        UplayerPrefs.SetInt(ENUM_prefsKeys.FlagId, 12);
        Assert.Equal(3, _store.Keys.Count); // with the migration flag
        Assert.Equal("Norway", UplayerPrefs.GetString("flagID", "-1"));
        Assert.Equal(12, UplayerPrefs.GetInt("FlagId", -1));
    }

    [Fact]
    public void EverySetFlushesAtOnce()
    {
        // Opening the store may already have committed, so the test counts from here: three sets
        // must add exactly three commits.
        var commits = _store.CommitCount;
        UplayerPrefs.SetInt("i", 1);
        UplayerPrefs.SetFloat("f", 1f);
        UplayerPrefs.SetString("s", "x");
        Assert.Equal(commits + 3, _store.CommitCount);
        Assert.False(_store.HasUnflushedWrites);

        UplayerPrefs.DeleteAll(); // written out by the next set
        Assert.True(_store.HasUnflushedWrites);
    }

    [Fact]
    public void ASaveOverTheDiskStoreReadsBackInTheNextRun()
    {
        using var folder = new TempFolder();
        // The inner block closes the first store before the second opens the same folder, so what
        // is read below can only come from disk. The folder is declared first and therefore
        // deleted last, after both stores are closed.
        using (var disk = new SqlitePreferenceStore(new Log(_log), folder.Path))
        {
            TestSaves.Open(disk);
            UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot, "{\"1\":3,\"2\":5}");
            UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, 12);
            UplayerPrefs.SetFloat(ENUM_prefsKeys.RemainingTime, 0.1f);
        }
        using var again = new SqlitePreferenceStore(new Log(_log), folder.Path);
        // Points the static API at the reopened store; without this the reads would still go to
        // the closed one.
        TestSaves.Open(again);
        Assert.Equal("{\"1\":3,\"2\":5}", UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, "-1"));
        Assert.Equal(12, UplayerPrefs.GetInt(ENUM_prefsKeys.currentLevelIndex, -1));
        Assert.Equal(0.1f, UplayerPrefs.GetFloat(ENUM_prefsKeys.RemainingTime, -1f));
    }

    [Fact]
    public void DeleteByKeyAndDeleteAll()
    {
        UplayerPrefs.SetInt("a", 5);
        UplayerPrefs.DeleteByKey("a");
        Assert.False(UplayerPrefs.HasKey("a"));
        Assert.Equal(-1, UplayerPrefs.GetInt("a", -1));

        UplayerPrefs.SetInt("b", 1);
        // Plain entries live in the same store beside the enciphered ones. DeleteAll clears both
        // kinds and the migration flag too, which is why the store ends up empty.
        UplayerPrefs.Plain.SetInt(PlainPrefsKeys.PrivacyPolicy, 1);
        UplayerPrefs.Plain.SetString(PlainPrefsKeys.CarSaleTime, "-1");
        UplayerPrefs.DeleteAll();
        Assert.Empty(_store.Keys);
    }

    [Fact]
    public void BadStoredValuesComeBackRawWithAWarning()
    {
        // The first word holds the bytes of "abcd" and the last word is the byte count. One text
        // word holds at most 4 bytes, so a count of 99 deciphers properly but fails the length
        // check.
        var block = new uint[] { 0x64636261, 99 };
        Xxtea.Encipher(block, Xxtea.KeyWords(TestSaves.Password));
        var bad = Convert.ToBase64String(Xxtea.ToBytes(block));
        _store.SetString(ZPlayerPrefs.EntryName("k"), bad);
        Assert.Equal(bad, UplayerPrefs.GetString("k", "-1"));
        Assert.True(_log.Contains("Decrypt Exception: Input data is invalid"));

        _store.SetString(ZPlayerPrefs.EntryName("j"), "plain words");
        Assert.Equal("plain words", UplayerPrefs.GetString("j", "-1"));
        // The entry exists, so its raw text is parsed like any other: not a number, hence 0 and
        // not the default.
        Assert.Equal(0, UplayerPrefs.GetInt("j", -1));
    }

    [Fact]
    public void ReadsFollowEveryWriteWhoeverMadeIt()
    {
        UplayerPrefs.SetString("k", "first");
        Assert.Equal("first", UplayerPrefs.GetString("k", "-1"));
        // A number and a text under one key share one entry, so the later write wins whatever its
        // type.
        UplayerPrefs.SetInt("k", 7);
        Assert.Equal(7, UplayerPrefs.GetInt("k", -1));

        // Written under the save API (another copy of the store, a restore): read as stored now.
        _store.SetString(ZPlayerPrefs.EntryName("k"), ZPlayerPrefs.Encrypt("second", TestSaves.Password));
        Assert.Equal("second", UplayerPrefs.GetString("k", "-1"));
        UplayerPrefs.DeleteByKey("k");
        Assert.Equal("-1", UplayerPrefs.GetString("k", "-1"));

        // A bad entry is not remembered: it warns on every read.
        _store.SetString(ZPlayerPrefs.EntryName("bad"), "plain words");
        UplayerPrefs.GetString("bad", "-1");
        // Counted after the first read, so the one extra warning below belongs to the second read
        // alone.
        var warnings = _log.Lines.Count(e => e.Message.Contains("Decrypt Exception", StringComparison.Ordinal));
        UplayerPrefs.GetString("bad", "-1");
        Assert.Equal(warnings + 1, _log.Lines.Count(e => e.Message.Contains("Decrypt Exception", StringComparison.Ordinal)));
    }

    // A value set again is not written again while the store holds what the write would store (the cipher
    // has no salt). Each row sets the value through the save API, does something, sets it again and says
    // whether that set reached the store; either way the store ends with the text a plain write gives.
    [Theory]
    [InlineData("Ada", "nothing", false)]
    [InlineData("Ada", "read", false)]
    [InlineData("Ada", "another value", true)]
    [InlineData("Ada", "same text stored by someone", false)]
    [InlineData("Ada", "other text stored by someone", true)]
    [InlineData("Ada", "entry deleted in the store", true)]
    [InlineData("Ada", "deleted by key", true)]
    [InlineData("Ada", "store cleared", true)]
    [InlineData("Ada", "password changed", true)]
    [InlineData("Ada", "planted in another form", true)] // read back, but never written by the API
    [InlineData("", "nothing", true)]                    // an empty text reads like a missing entry
    [InlineData("7", "as a number", false)]
    public void ASetThatWouldStoreTheSameTextIsSkipped(string value, string between, bool writtenAgain)
    {
        // Takes the place of the store opened by the constructor. Changes made through Inner stand
        // for someone writing beneath the save API.
        var store = new SavingTests.RecordingStore();
        TestSaves.Open(store, new Log(_log));
        const string key = "userName";
        var entry = ZPlayerPrefs.EntryName(key);
        var cipher = ZPlayerPrefs.Encrypt(value, TestSaves.Password);
        // Base64 decoding skips white space, so the line break leaves the value readable while the
        // stored text differs from what the API would write.
        if (between == "planted in another form") store.Inner.SetString(entry, cipher[..4] + "\n" + cipher[4..]);
        else UplayerPrefs.SetString(key, value);
        switch (between)
        {
            case "read": Assert.Equal(value, UplayerPrefs.GetString(key, "-1")); break;
            case "another value": UplayerPrefs.SetString(key, "Bea"); break;
            // Copies the text into a new string object, so the skip must come from comparing
            // contents, not references.
            case "same text stored by someone": store.Inner.SetString(entry, new string(cipher.AsSpan())); break;
            case "other text stored by someone": store.Inner.SetString(entry, ZPlayerPrefs.Encrypt("Bea", TestSaves.Password)); break;
            case "entry deleted in the store": store.Inner.DeleteKey(entry); break;
            case "deleted by key": UplayerPrefs.DeleteByKey(key); break;
            case "store cleared": UplayerPrefs.DeleteAll(); break;
            // The first password is back before the second set and the stored text still fits it,
            // yet the set writes: initializing ends the skipping.
            case "password changed":
                ZPlayerPrefs.Initialize(TestSaves.OldPassword, TestSaves.Salt, TestSaves.Password + "!");
                ZPlayerPrefs.Initialize(TestSaves.OldPassword, TestSaves.Salt, TestSaves.Password);
                break;
            case "planted in another form": Assert.Equal(value, UplayerPrefs.GetString(key, "-1")); break;
        }
        // Forgets the writes made so far, so the list checked below holds just those of the
        // repeated set.
        store.Clear();
        // The number 7 is stored as the text "7", so after a text set of "7" there is nothing new
        // to write.
        if (between == "as a number") UplayerPrefs.SetInt(key, 7);
        else UplayerPrefs.SetString(key, value.AsSpan());
        // The recorder reports the plain key name, although the store holds the enciphered one.
        Assert.Equal(writtenAgain ? [key] : [], store.WrittenKeys());
        Assert.Equal(cipher, store.Inner.GetString(entry));
        Assert.Equal(value, UplayerPrefs.GetString(key, "-1"));
    }

    [Fact]
    public void AFailingCipherStoresPlainTextThatIsLostOnceItWorks()
    {
        // Initialize accepts a password too short for the cipher; the failure comes later, with
        // each attempt to encipher. UplayerPrefs.Open, by contrast, refuses such a password at
        // once.
        ZPlayerPrefs.Initialize(TestSaves.OldPassword, TestSaves.Salt, "too-short");
        UplayerPrefs.SetString("userName", "Ada");
        Assert.True(_store.HasKey("userName"));
        Assert.Equal("Ada", _store.GetString("userName"));
        Assert.Equal("Ada", UplayerPrefs.GetString("userName", "-1"));
        Assert.True(_log.Contains("Encrypt Exception: "));

        ZPlayerPrefs.Initialize(TestSaves.OldPassword, TestSaves.Salt, TestSaves.Password);
        // With a working password the lookup uses the enciphered name, which doesn't match the
        // entry stored under its plain name.
        Assert.False(UplayerPrefs.HasKey("userName"));
    }

    /// <summary>
    /// The second password has fifteen bytes, one fewer than the cipher needs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fifteen-bytes!!")]
    public void OpeningRefusesAShortPasswordAndNamesTheSetting(string password)
    {
        // Closes the API that the constructor opened; otherwise the SetInt below would succeed on
        // that store instead of throwing.
        TestHost.ResetStatics();
        var store = new InMemoryPreferenceStore();
        var settings = GameSettings.FromJson($$"""{ "save": { "password": "{{password}}" } }""");
        var e = Assert.Throws<SaveSettingsException>(() => UplayerPrefs.Open(store, settings));
        Assert.Contains("save.password", e.Message);
        Assert.Contains("ZELKOR_SAVE_PASSWORD", e.Message);
        // Every string contains the empty string, so this check would fail for the row with no
        // password.
        if (password.Length > 0) Assert.DoesNotContain(password, e.Message); // the value itself is never shown
        var closed = Assert.Throws<InvalidOperationException>(() => UplayerPrefs.SetInt("coinQuantity", 1));
        Assert.Contains("save.password", closed.Message);
        // The refusal comes before anything is written, the migration flag included.
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void TheSaveApiWakesFirstAndOpensTheStore()
    {
        var reads = new List<int>();
        var scenes = new SceneRegistry().Add("splash", scene =>
        {
            // Created first but declared to wake later: it must find the store open.
            scene.CreateObject("reader").AddComponent<ReadsInAwake>(r => r.Reads = reads);
            scene.CreateObject("prefs").AddComponent<UplayerPrefs>();
            scene.CreateObject("copy").AddComponent<UplayerPrefs>();
        });
        using var host = new TestHost(scenes);
        // The settings must be in place before the scene loads, because the component opens the
        // store while it wakes.
        GameSettings.Use(TestSaves.Settings());
        host.Load("splash");

        // A single -1 means that the reader woke once, found the store open and got its default.
        Assert.Equal([-1], reads);
        Assert.Equal("prefs", UplayerPrefs.ins!.name);
        // The second component, on "copy", doesn't survive: the first one to wake stays the
        // instance.
        Assert.Single(host.Runtime.Scenes.FindObjectsOfType<UplayerPrefs>());
        Assert.True(UplayerPrefs.HasKey(ENUM_prefsKeys.IsUsingNewEncryption));
    }

    [Fact]
    public void AWakeWithShortPasswordLogsTheSettingAndLeavesTheStoreClosed()
    {
        var scenes = new SceneRegistry().Add("splash", scene => scene.CreateObject("prefs").AddComponent<UplayerPrefs>());
        using var host = new TestHost(scenes);
        // Empty settings hold no password. Loading the scene must not throw for that; the error
        // goes to the log instead.
        GameSettings.Use(GameSettings.FromJson("{}"));
        host.Load("splash");
        Assert.Null(UplayerPrefs.ins);
        Assert.False(UplayerPrefs.IsOpen);
        Assert.True(host.LogSink.Contains("save.password"));
        Assert.Empty(host.Prefs.Keys);
    }

    private sealed class ReadsInAwake : Component
    {
        /// <summary>
        /// The test swaps in its own list before Awake runs. If that came later, the read would
        /// land in this list and the test would see nothing.
        /// </summary>
        public List<int> Reads = [];
        protected override void Awake() => Reads.Add(UplayerPrefs.GetInt(ENUM_prefsKeys.currentLevelIndex, -1));
    }
}
