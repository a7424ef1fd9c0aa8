/*
 * Drives the player's name, avatar, flag and glory badges through live windows, at two levels. The
 * first class builds a small HUD scene and reads the windows through their static ins members; the
 * second starts the game scene and also checks the stored preferences. A test typically sets its
 * state, opens a window through the hub, steps the host so the window can react, and then asserts.
 * The static instances and preferences are shared state, so each test disposes its fixture or rig,
 * and the Scene collection keeps these tests from running in parallel.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

[Collection("Scene")]
public sealed class IdentitySceneTests
{
    // The HUD and its windows with the identity's owners: the country table, the player and the quests.
    private static HudFixture Fixture() => new(scene =>
    {
        // HudFixture runs this callback before GameUi.Build, so these owners are already in the
        // scene when the HUD is built.
        scene.CreateObject("Repositories").AddComponent<CountryRepository>();
        scene.CreateObject("UserManager").AddComponent<UserManager>();
        scene.CreateObject("QuestRepository").AddComponent<QuestRepository>();
    });
    /// <summary>
    /// Counts the items now in a gallery's content. Any other component gives -1, which no expected
    /// count matches.
    /// </summary>
    private static int Items(Component manager) => manager switch
    {
        ProfileGalleryManager a => a.content!.childCount,
        ProfileFlagManager f => f.content!.childCount,
        _ => -1,
    };

    /// <summary>
    /// Unwanted characters are dropped, not refused: "Ace_Pilot 7!" becomes "AcePilot7". Ü goes as
    /// well, so only unaccented letters pass, and the sixteenth letter P is cut. If nothing
    /// remains, the button stays disabled.
    /// </summary>
    [Theory]
    [InlineData("Ace", "Ace", true)]
    [InlineData("Ace_Pilot 7!", "AcePilot7", true)]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJKLMNO", true)]
    [InlineData("Ünal", "nal", true)]
    [InlineData("", "", false)]
    [InlineData("_-!", "", false)]
    public void TheNameFieldTakesLettersAndDigitsUpToFifteenAndAnEmptyOneCannotContinue(string typed, string kept, bool canContinue)
    {
        using var f = Fixture();
        // The name is static and is set before the window opens, because the hint asserted below
        // is taken from it.
        UserManager.userName = "Captain_abc";
        f.Hub.OpenChangeUsernameWindow();
        f.Host.Step();
        var dialog = UsernameHudManager.ins!;
        // The field starts empty with the whole name as its hint, and nothing to confirm yet.
        Assert.Equal("", dialog.username!.text);
        Assert.Equal("Captain_abc", ((Text)dialog.username.placeholder!).text);
        Assert.False(dialog.continueBtn!.interactable);
        Assert.False(dialog.loading!.activeSelf);

        // No step follows the assignment, so the filter and the button state must react to the
        // text change itself.
        dialog.username.text = typed;
        Assert.Equal(kept, dialog.username.text);
        Assert.Equal(canContinue, dialog.continueBtn.interactable);
    }

    [Fact]
    public void ANewPlayerWithoutANameStartsWithAnEmptyField()
    {
        using var f = Fixture();
        f.Hub.OpenChangeUsernameWindow();
        f.Host.Step();
        Assert.Equal("", UsernameHudManager.ins!.username!.text);
        Assert.Equal("Your name", ((Text)UsernameHudManager.ins.username.placeholder!).text);
    }

    [Fact]
    public void GalleriesListPageByPageToTheEndAndEmptyWhenHidden()
    {
        using var f = Fixture();
        var avatars = ProfileGalleryManager.ins!;
        var flags = ProfileFlagManager.ins!;
        // The first showing lists two pages, 60 avatars or 64 flags, so a page is 30 or 32 items.
        // The totals are not multiples of a page, so the last page is a short one.
        foreach (var (window, manager, firstShowing, total) in new (GameObject, Component, int, int)[]
                 { (f.Hub.profileGallery!, avatars, 60, 110), (f.Hub.flagGallery!, flags, 64, 284) })
        {
            window.SetActive(true);
            f.Host.Step(2);
            Assert.Equal(firstShowing, Items(manager));
            var view = window.GetComponentInChildren<ScrollRect>()!;
            Assert.Equal(1f, view.verticalNormalizedPosition, 2);
            // Scrolling to the bottom (0) asks for more items. The limit of 20 rounds makes a
            // gallery that stops growing fail the count below instead of looping forever.
            for (var i = 0; i < 20 && Items(manager) < total; i++)
            {
                view.verticalNormalizedPosition = 0;
                f.Host.Step();
            }
            Assert.Equal(total, Items(manager));
            // With the list complete, one more scroll to the bottom must add nothing.
            view.verticalNormalizedPosition = 0;
            Assert.Equal(total, Items(manager));

            window.SetActive(false);
            // No step runs after hiding, so the items must leave the content at once and not at
            // the end of a frame.
            Assert.Equal(0, Items(manager));
            // A later showing lists one page, from the start again.
            window.SetActive(true);
            f.Host.Step(2);
            // Half of the first count is one page: 30 avatars or 32 flags.
            Assert.Equal(firstShowing / 2, Items(manager));
            window.SetActive(false);
        }
        // The flag items carry their country's name; the last flag is the last country.
        f.Hub.flagGallery!.SetActive(true);
        // Read without a step after the window is shown, so activation itself must have listed the
        // first item.
        var first = flags.content!.GetChild(0).gameObject.GetComponent<FlagController>()!;
        Assert.Equal((0, CountryRepository.countries[0].countryName, SpriteNames.Flag(0)), (first.id, first.countryNameText!.text, first.flagPicture!.sprite));
    }

    [Theory]
    [InlineData(ENUM_gloryRanking.i_5000, "Collected: 0/10", 0)]
    [InlineData(ENUM_gloryRanking.i_500, "Collected: 2/10", 2)]
    [InlineData(ENUM_gloryRanking.i_0, "Collected: 10/10", 10)]
    public void TheGloryTabColoursTheCollectedBadgesAndGreysTheRest(ENUM_gloryRanking next, string text, int collected)
    {
        using var f = Fixture();
        // Set before the page opens, so the tab is built from this tier.
        QuestRepository.ins!.SetCurrentGloryQuest(next);
        f.Hub.OpenUserInfoWindow();
        f.Host.Step();
        CareerHudManager.ins!.OpenGlory();
        f.Host.Step();

        var glory = CareerHudManager.ins.glory!;
        Assert.Equal(text, glory.GetComponent<GloryHudManager>()!.collectedText!.text);
        var badges = GloryCollectedRepositories.ins!;
        for (var j = 0; j < 10; j++)
        {
            // An effect amount of 0 is full colour and 1 is grey. With i_500 next, places 0 and 1
            // are coloured and 2 to 9 are dimmed.
            Assert.Equal(j < collected ? 0f : 1f, badges.effectAmount[j]);
            Assert.Equal(j < collected ? SpriteNames.Glory(j) : SpriteNames.GloryDim(j), badges.gloryImage[j].sprite);
        }
        Assert.False(CareerHudManager.ins.stats!.activeSelf);
        // This look-up counts down, so 1 means badge 9, and it gives the coloured picture even
        // when nothing has been collected.
        Assert.Equal(SpriteNames.Glory(9), badges.GetGloryImage(1));
    }
}

/// <summary>The identity in the game's own main scene: the new player, a choice in each gallery kept over a restart, and a rename offline.</summary>
[Collection("Scene")]
public sealed class IdentityGameTests
{
    /// <summary>
    /// Goes through the item's own Button, so the click wiring is tested along with the handler.
    /// </summary>
    private static void Click(GameObject item) => item.GetComponent<Button>()!.Click();

    [Fact]
    public void ANewPlayerIsAbroadAndTheCareerPageShowsWhatIsKnown()
    {
        using var rig = GameSceneRig.Started();
        rig.WaitForSplashPage();
        // The -1 defaults here and below tell a value that was really stored from a missing key.
        Assert.Equal(ProfileFlagManager.DefaultFlagId, UplayerPrefs.GetInt("FlagId", -1));
        Assert.Equal("FALSE", UplayerPrefs.GetString("IsUserSetFlag", "-1"));
        Assert.Equal(ProfileFlagManager.DefaultFlagId, UserManager.ins!.flagId);

        HudEventHandler.ins!.OpenUserInfoWindow();
        rig.Host.Step();
        var page = CareerHudManager.ins!;
        Assert.Equal(UserManager.userName, page.userName!.text);
        Assert.StartsWith("Captain_", page.userName.text, StringComparison.Ordinal);
        Assert.Equal("Country", page.countryName!.text);
        // Flag ids are 1-based and sprite numbers 0-based, hence the - 1.
        Assert.Equal(SpriteNames.Flag(ProfileFlagManager.DefaultFlagId - 1), page.flag!.sprite);
        Assert.Equal(("1", "--"), (page.level!.text, page.rank!.text));
        Assert.False(page.discountBack!.activeSelf);
        Assert.False(page.earningsBack!.activeSelf);
        Assert.Equal(CareerHudManager.TapToLoginText, page.googleButtonText!.text);
        // The avatar list comes with the scene: the saved (here: first) avatar is shown.
        rig.Host.Advance(2.5);
        Assert.Equal(SpriteNames.Avatar(SpriteNames.SheetFirstAvatar), UserManager.ins.profileImage);
    }

    [Fact]
    public void AnAvatarAndAFlagPickedInTheGalleriesAreKeptOverARestart()
    {
        // The store outlives both rigs. The first rig is disposed before the second starts, so the
        // choices can return only through what was stored.
        var store = new InMemoryPreferenceStore();
        using (var rig = new GameSceneRig(store))
        {
            rig.OpenSaves();
            rig.Start();
            rig.WaitForSplashPage();
            var hub = HudEventHandler.ins!;
            hub.OpenUserInfoWindow();
            rig.Host.Step();

            hub.OpenProfileGallery();
            rig.Host.Step();
            // Child 4 is the fifth avatar, sprite 285 + 4 = 289. It is stored as 4 under ProfileId
            // and as 5 under avatarID.
            Click(ProfileGalleryManager.ins!.content!.GetChild(4).gameObject);
            rig.Host.Step();
            Assert.False(HudEventHandler.IsShowing(hub.profileGallery));
            Assert.Equal(SpriteNames.Avatar(289), CareerHudManager.ins!.profile!.sprite);
            // Kept at once, before any save runs; the backend's number is 1-based.
            Assert.Equal((4, 5), (UplayerPrefs.GetInt("ProfileId", -1), UplayerPrefs.GetInt("avatarID", -1)));

            hub.OpenFlagGallery();
            rig.Host.Step();
            var flags = ProfileFlagManager.ins!;
            var view = hub.flagGallery!.GetComponentInChildren<ScrollRect>()!;
            // The last flag has no item until the pages before it are listed, so the gallery is
            // scrolled to its end before the click.
            for (var i = 0; i < 20 && flags.content!.childCount < ProfileFlagManager.length; i++)
            {
                view.verticalNormalizedPosition = 0;
                rig.Host.Step();
            }
            Click(flags.content!.GetChild(ProfileFlagManager.length - 1).gameObject);
            rig.Host.Step();
            var last = CountryRepository.countries[^1].countryName;
            // flagID and FlagId are different keys that differ only in case: the first holds the
            // country's name, the second its 1-based number.
            Assert.Equal(("TRUE", last), (UplayerPrefs.GetString("IsUserSetFlag", "-1"), UplayerPrefs.GetString("flagID", "-1")));
            Assert.Equal(ProfileFlagManager.length, UplayerPrefs.GetInt("FlagId", -1));
            Assert.Equal(last, CareerHudManager.ins.countryName!.text);
            // No backend: the flag could not be sent, and the player is told so.
            Assert.Equal(ServerApi.CheckConnectionText, HudMessages.Last);
        }

        using (var rig = new GameSceneRig(store))
        {
            rig.Start();
            rig.Host.Advance(2.5);
            var user = UserManager.ins!;
            // The avatar returns as the 0-based 4 and the flag as its 1-based number, which for
            // the last flag equals the length of the list.
            Assert.Equal((4, SpriteNames.Avatar(289), ProfileFlagManager.length), (user.profileId, user.profileImage, user.flagId));
            rig.WaitForSplashPage();
            HudEventHandler.ins!.OpenUserInfoWindow();
            rig.Host.Step();
            Assert.Equal(CountryRepository.countries[^1].countryName, CareerHudManager.ins!.countryName!.text);
            Assert.Equal(SpriteNames.Flag(ProfileFlagManager.length - 1), CareerHudManager.ins.flag!.sprite);
        }
    }

    [Fact]
    public void RenamingOfflineKeepsTheNameAndSaysSo()
    {
        using var rig = GameSceneRig.Started();
        rig.WaitForSplashPage();
        var name = UserManager.userName;
        var hub = HudEventHandler.ins!;
        hub.OpenUserInfoWindow();
        hub.OpenChangeUsernameWindow();
        rig.Host.Step();
        var dialog = UsernameHudManager.ins!;
        dialog.username!.text = "Maverick";
        dialog.ChangeUsernameButton();
        // Gives the rename request a few frames to fail before the outcome is read.
        rig.Host.Step(3);

        Assert.Equal(ServerApi.CheckConnectionText, HudMessages.Last);
        // The new name must reach neither the running player nor the store, since the rename was
        // not accepted.
        Assert.Equal(name, UserManager.userName);
        Assert.NotEqual("Maverick", UplayerPrefs.GetString("userName", "-1"));
        Assert.False(dialog.loading!.activeSelf);
        // The window stays open with its loading sign gone, so the player can try again.
        Assert.True(HudEventHandler.IsShowing(hub.changeUsername));
    }

    /// <summary>
    /// The saved number is clamped to 0 to 109: -7 loads 0, and 150 loads 109, which is sprite 285
    /// + 109 = 394.
    /// </summary>
    [Theory]
    [InlineData(-7, 0)]
    [InlineData(150, 109)]
    public void ASavedAvatarOutsideTheListIsTheNearestOne(int saved, int loaded)
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        // Both values go in after the saves are open and before the scene starts, so that loading
        // meets them.
        UplayerPrefs.SetInt("ProfileId", saved);
        UplayerPrefs.SetInt("FlagId", 999);
        rig.Start();
        rig.Host.Advance(2.5);
        Assert.Equal(loaded, UserManager.ins!.profileId);
        Assert.Equal(SpriteNames.Avatar(SpriteNames.SheetFirstAvatar + loaded), UserManager.ins.profileImage);
        // The flag is clamped too, but its 1-based range ends at the length itself, so 999 becomes
        // that.
        Assert.Equal(ProfileFlagManager.length, UserManager.ins.flagId);
    }
}
