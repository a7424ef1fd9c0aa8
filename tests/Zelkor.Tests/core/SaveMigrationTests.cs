/*
 * Checks how saves in the earlier encrypted format are taken over when the preferences open.
 * EarlierFormat writes old entries into an in-memory store, Open runs the migration, and the tests
 * read the values back through UplayerPrefs. A flag entry marks the migration as done, so entries
 * must be put in before the first Open to be copied.
 */
using System.Security.Cryptography;
using System.Text;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

[Collection("Scene")]
public sealed class SaveMigrationTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so store and log start empty, while several Open
    /// calls within a test share them.
    /// </summary>
    private readonly InMemoryPreferenceStore _store = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>Writes entries the way earlier releases did, independently of the game's own reader.</summary>
    private sealed class EarlierFormat(IPreferenceStore store, string password = TestSaves.OldPassword)
    {
        /// <summary>
        /// Derives an 8-byte DES key from the password, uses the first 8 salt bytes as IV and puts
        /// the salt before the cipher text. With a fixed salt the same text and password give the
        /// same result, which lets an entry be found by its encoded name.
        /// </summary>
        public string Encode(string plain, string? withPassword = null)
        {
            var salt = Encoding.UTF8.GetBytes(TestSaves.Salt);
            var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(withPassword ?? password), salt, 555, HashAlgorithmName.SHA1, 8);
            using var des = DES.Create();
            des.Key = key;
            var cipher = des.EncryptCbc(Encoding.UTF8.GetBytes(plain), salt.AsSpan(0, 8), PaddingMode.PKCS7);
            return Convert.ToBase64String([.. salt, .. cipher]);
        }

        /// <summary>
        /// The name keeps the instance's password even when the value gets another, giving an entry
        /// that is found but does not decipher.
        /// </summary>
        public EarlierFormat Put(string name, string value, string? valuePassword = null)
        {
            store.SetString(Encode(name), Encode(value, valuePassword));
            return this;
        }
    }

    /// <summary>
    /// Called a second time, it stands for the next launch on the same saves.
    /// </summary>
    private void Open() => TestSaves.Open(_store, new Log(_log));

    [Fact]
    public void CopiesEarlierEntriesByDeclaredTypeOnce()
    {
        new EarlierFormat(_store)
            .Put("coinQuantity", "123456789012")       // string
            .Put("currentLevelIndex", "7")             // int
            .Put("lastRewardBoxTime", "12.5")          // float
            .Put("CurrentTutorialState_e", "3")        // event twin
            .Put("WatchAds", "lots")                   // int that is not a number
            .Put("userName", "Ada", valuePassword: "SomeOtherWord")
            .Put("RateFlag", "1", valuePassword: "SomeOtherWord")
            .Put("signIn", "1");                       // a literal entry: not migrated
        // Flushed so that unwritten changes seen at the end can only come from after this point.
        _store.Flush();
        var earlier = _store.Keys.ToHashSet();

        Open();

        Assert.Equal("123456789012", UplayerPrefs.GetString(ENUM_prefsKeys.coinQuantity, "-1"));
        Assert.Equal(7, UplayerPrefs.GetInt(ENUM_prefsKeys.currentLevelIndex, -1));
        Assert.Equal(12.5f, UplayerPrefs.GetFloat(ENUM_prefsKeys.lastRewardBoxTime, -1f));
        Assert.Equal(3, UplayerPrefs.GetInt(ENUM_eventPrefsKeys.CurrentTutorialState_e, -1));
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.WatchAds, -1));
        // A value that does not decipher: a text is copied raw, a number reads as 0.
        Assert.Equal(new EarlierFormat(_store).Encode("Ada", "SomeOtherWord"), UplayerPrefs.GetString(ENUM_prefsKeys.userName, "-1"));
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.RateFlag, -1));
        Assert.True(_log.Contains("Decrypt Exception: "));
        Assert.False(UplayerPrefs.HasKey(PrefsLiteralKeys.signIn));
        Assert.Equal(1, UplayerPrefs.GetInt(ENUM_prefsKeys.IsUsingNewEncryption, -1));
        Assert.Subset(_store.Keys.ToHashSet(), earlier); // earlier entries stay
        // Eight entries were put in; all but signIn are copied, and the flag is added: 8 + 7 + 1 =
        // 16.
        Assert.Equal(earlier.Count + 7 + 1, _store.Keys.Count);
        Assert.True(_store.HasUnflushedWrites); // the migration leaves the flush to the next save
    }

    [Fact]
    public void RunsNoMoreOnceTheFlagExists()
    {
        // The store is still empty, so this only sets the flag; the old entry added next must then
        // be ignored.
        Open();
        new EarlierFormat(_store).Put("currentLevelIndex", "9");
        var before = _store.Keys.ToHashSet();

        Open();

        Assert.Equal(-1, UplayerPrefs.GetInt(ENUM_prefsKeys.currentLevelIndex, -1));
        Assert.Equal(before, _store.Keys.ToHashSet());
    }

    /// <summary>
    /// Under another password the encoded names differ as well, so no entry is recognised. The flag
    /// is set all the same.
    /// </summary>
    [Fact]
    public void AnotherEarlierPasswordFindsNothing()
    {
        new EarlierFormat(_store, password: "NotOurOldWord").Put("currentLevelIndex", "9").Put("coinQuantity", "50");
        Open();
        Assert.False(UplayerPrefs.HasKey(ENUM_prefsKeys.currentLevelIndex));
        Assert.False(UplayerPrefs.HasKey(ENUM_prefsKeys.coinQuantity));
        Assert.True(UplayerPrefs.HasKey(ENUM_prefsKeys.IsUsingNewEncryption));
    }

    /// <summary>
    /// The comma is a decimal mark here, not a thousands separator: "3,25" must give 3.25, not 325.
    /// </summary>
    [Fact]
    public void EarlierFloatsWithADecimalCommaAreRead()
    {
        new EarlierFormat(_store).Put("RemainingTime", "3,25");
        Open();
        Assert.Equal(3.25f, UplayerPrefs.GetFloat(ENUM_prefsKeys.RemainingTime, -1f));
    }
}
