using System.Globalization;
using System.Numerics;
using Zelkor.Engine.Resources;

namespace Zelkor.Game.Core;

/// <summary>
/// Every sprite name the game draws, with the size it declares for it. The desktop host paints art for
/// each of these (or loads Art/&lt;name&gt;.png when the game ships one), so a name missing here has no picture.
/// Scheme: "car_&lt;level&gt;" (parked vehicle, nose up, level badge), "car_top_&lt;level&gt;" (racing vehicle,
/// nose up, no badge), "slot_&lt;number&gt;" (lot slot with its plate), "box_&lt;kind&gt;", "icon_&lt;name&gt;",
/// "ui_&lt;element&gt;" (9-sliced where a border is given), "fx_&lt;effect&gt;"; the rest name themselves.
/// World sprites use <see cref="WorldPixelsPerUnit"/> (a vehicle is one world unit), UI sprites 100.
/// </summary>
public static class SpriteNames
{
    /// <summary>Pixels per world unit of world art: a parked vehicle is 192 pixels, one unit.</summary>
    public const float WorldPixelsPerUnit = 192f;
    public const float UiPixelsPerUnit = 100f;
    /// <summary>Vehicle levels declared up front; higher levels are declared on first use by <see cref="Car"/> callers through <see cref="DeclareVehicle"/>.</summary>
    public const int DeclaredVehicleLevels = 60;
    public const int DeclaredSlotNumbers = 30;

    // ---- vehicles, slots ----
    public static string Car(int level) => "car_" + level.ToString(CultureInfo.InvariantCulture);
    public static string CarTop(int level) => "car_top_" + level.ToString(CultureInfo.InvariantCulture);
    public static string Slot(int number) => "slot_" + number.ToString(CultureInfo.InvariantCulture);
    public const string CarPrefix = "car_";
    public const string CarTopPrefix = "car_top_";
    public const string SlotPrefix = "slot_";
    /// <summary>An empty slot with a blank plate.</summary>
    public const string SlotEmpty = "slot";
    public const string SlotVip = "slot_vip";
    public const string SlotLocked = "slot_locked";

    // ---- currencies ----
    public const string Coin = "coin";
    public const string Diamond = "diamond";
    public const string GoldBar = "gold_bar";
    public const string CoinStack = "coin_stack";
    public const string DiamondPile = "diamond_pile";

    // ---- boxes, by box kind number ----
    public const string BoxRandom = "box_random";
    public const string BoxBonus = "box_bonus";
    public const string BoxShop = "box_shop";
    public const string BoxUltimate = "box_ultimate";
    public const string BoxReward = "box_reward";
    public const string BoxFirstCross = "box_cross_1";
    public const string BoxSecondCross = "box_cross_2";
    public const string BoxOneTimeOffer = "box_one_time_offer";
    public const string BoxVip = "box_vip";
    /// <summary>Box pictures indexed by the box kind's number (random 0 … VIP 8).</summary>
    public static readonly IReadOnlyList<string> BoxByKind =
        [BoxRandom, BoxBonus, BoxShop, BoxUltimate, BoxReward, BoxFirstCross, BoxSecondCross, BoxOneTimeOffer, BoxVip];

    // ---- the world ----
    /// <summary>Runway tile, running up and down; tiles seamlessly.</summary>
    public const string RunwayStraight = "runway_straight";
    /// <summary>Quarter turn joining the tile's bottom edge to its right edge; rotate for the others.</summary>
    public const string RunwayCorner = "runway_corner";
    /// <summary>Straight tile with the chequered start line across it.</summary>
    public const string RunwayStart = "runway_start";
    public const string FinishFlag = "finish_flag";
    public const string LaneSignOn = "lane_sign_on";
    public const string LaneSignOff = "lane_sign_off";
    /// <summary>A lane sign caught by the inviting sweep (half lit).</summary>
    public const string LaneSignGlow = "lane_sign_glow";
    /// <summary>Lit lane signs of the race-earning steps, by step index (their board colours climb the steps).</summary>
    public static readonly IReadOnlyList<string> LaneSignTiers = [.. Enumerable.Range(0, 10).Select(i => "lane_sign_on_" + i.ToString(CultureInfo.InvariantCulture))];
    public const string TrashBin = "trash_bin";
    public const string Helicopter = "helicopter";
    /// <summary>The helicopter without its rotor, and one frame of the rotor (centred on its mast).</summary>
    public const string HelicopterBody = "helicopter_body";
    public const string RotorBlade = "rotor_blade";
    /// <summary>Soft round shadow to put under things.</summary>
    public const string Shadow = "shadow";
    /// <summary>Grass tile (tiles seamlessly).</summary>
    public const string GroundGrass = "ground_grass";
    /// <summary>Lot asphalt tile (tiles seamlessly).</summary>
    public const string GroundLot = "ground_lot";

    // ---- UI ----
    /// <summary>One white pixel stretched: plain rectangles.</summary>
    public const string White = "white";
    public const string Panel = "ui_panel";
    public const string PanelDark = "ui_panel_dark";
    public const string PanelInset = "ui_panel_inset";
    public const string Header = "ui_header";
    public const string Ribbon = "ui_ribbon";
    public const string ButtonGreen = "ui_button_green";
    public const string ButtonBlue = "ui_button_blue";
    public const string ButtonOrange = "ui_button_orange";
    public const string ButtonRed = "ui_button_red";
    public const string ButtonPurple = "ui_button_purple";
    public const string ButtonYellow = "ui_button_yellow";
    public const string ButtonGrey = "ui_button_grey";
    public const string ButtonRound = "ui_button_round";
    /// <summary>The round button in orange: the event world's way back stands apart from the blue side buttons.</summary>
    public const string ButtonRoundOrange = "ui_button_round_orange";
    public const string BarBack = "ui_bar_back";
    public const string BarFill = "ui_bar_fill";
    public const string SliderKnob = "ui_knob";
    public const string ToggleOn = "ui_toggle_on";
    public const string ToggleOff = "ui_toggle_off";
    public const string Badge = "ui_badge";
    public const string InputField = "ui_input";
    public const string Tab = "ui_tab";
    public const string TabActive = "ui_tab_active";
    public const string Pill = "ui_pill";
    /// <summary>The lucky-spin wheel (six segments, the first at the top, clockwise), its pointer and centre cap.</summary>
    public const string SpinWheel = "ui_spin_wheel";
    public const string SpinPointer = "ui_spin_pointer";
    public const string SpinHub = "ui_spin_hub";

    // ---- icons ----
    public static string Icon(string name) => "icon_" + name;
    public const string IconSettings = "icon_settings";
    public const string IconShop = "icon_shop";
    public const string IconSpin = "icon_spin";
    public const string IconQuests = "icon_quests";
    public const string IconDaily = "icon_daily";
    public const string IconBoostX2 = "icon_boost_x2";
    public const string IconBoostX5 = "icon_boost_x5";
    public const string IconAutoMerge = "icon_auto_merge";
    public const string IconClose = "icon_close";
    public const string IconSoundOn = "icon_sound_on";
    public const string IconSoundOff = "icon_sound_off";
    public const string IconMusicOn = "icon_music_on";
    public const string IconMusicOff = "icon_music_off";
    public const string IconStar = "icon_star";
    public const string IconStarEmpty = "icon_star_empty";
    public const string IconLock = "icon_lock";
    public const string IconHand = "icon_hand";
    public const string IconPlus = "icon_plus";
    public const string IconCheck = "icon_check";
    public const string IconVideo = "icon_video";
    public const string IconGift = "icon_gift";
    public const string IconTrophy = "icon_trophy";
    public const string IconCrown = "icon_crown";
    public const string IconInfo = "icon_info";
    public const string IconBack = "icon_back";
    public const string IconTimer = "icon_timer";
    public const string IconArrowUp = "icon_arrow_up";
    public const string IconShare = "icon_share";
    public const string IconUser = "icon_user";
    public const string IconMail = "icon_mail";

    public const string IconEdit = "icon_edit";

    // ---- the tour ----
    /// <summary>A dark square with a soft round opening: the spotlight's centre.</summary>
    public const string TourSpotlight = "tour_spotlight";
    public const string TourBubbleTail = "tour_bubble_tail";
    public const int TourGuides = 3;
    public static string TourGuide(int figure) => "tour_guide_" + figure.ToString(CultureInfo.InvariantCulture);

    // ---- the shared picture sheet: country flags and player avatars ----
    /// <summary>The sheet's resource path; its pictures are named word, underscore, sheet number.</summary>
    public const string PictureSheetPath = "Sprite/Atlas-5";
    /// <summary>Pictures 0 to 283 are flags (picture n is the flag of country row n).</summary>
    public const int SheetFlags = 284;
    /// <summary>Picture 284 is no flag and no avatar: the blank card shown before a picture is known.</summary>
    public const int SheetBlankNumber = 284;
    /// <summary>Pictures 285 to 394 are avatars.</summary>
    public const int SheetFirstAvatar = 285;
    public const int SheetAvatars = 110;
    public const string FlagPrefix = "flag_";
    public const string AvatarPrefix = "avatar_";
    public static string Flag(int sheetNumber) => FlagPrefix + sheetNumber.ToString(CultureInfo.InvariantCulture);
    public static string Avatar(int sheetNumber) => AvatarPrefix + sheetNumber.ToString(CultureInfo.InvariantCulture);
    public const string SheetBlank = "blank_284";

    /// <summary>Every picture of the sheet in sheet order.</summary>
    public static readonly IReadOnlyList<string> PictureSheet =
        [.. Enumerable.Range(0, SheetFlags).Select(Flag), SheetBlank, .. Enumerable.Range(SheetFirstAvatar, SheetAvatars).Select(Avatar)];

    /// <summary>The pictures of a sheet by its resource path, in sheet order; none for an unknown path.</summary>
    public static IReadOnlyList<string> Sheet(string path) =>
        string.Equals(path, PictureSheetPath, StringComparison.OrdinalIgnoreCase) ? PictureSheet : [];

    // ---- glory badges (j = 0 for the tier 5000 ... 9 for the tier 1) and the owned upgrades of the career page ----
    public const int GloryBadges = 10;
    public const string GloryPrefix = "glory_";
    public const string GloryDimPrefix = "glory_dim_";
    public static string Glory(int badge) => GloryPrefix + badge.ToString(CultureInfo.InvariantCulture);
    /// <summary>The badge greyed: a tier not collected yet.</summary>
    public static string GloryDim(int badge) => GloryDimPrefix + badge.ToString(CultureInfo.InvariantCulture);
    public const int UpgradeSteps = 10;
    public const string DiscountPrefix = "upgrade_discount_";
    public const string EarningPrefix = "upgrade_earning_";
    /// <summary>The discount ladder's step pictures by step index.</summary>
    public static readonly IReadOnlyList<string> DiscountSteps = [.. Enumerable.Range(0, UpgradeSteps).Select(i => DiscountPrefix + i.ToString(CultureInfo.InvariantCulture))];
    /// <summary>The race-earning ladder's step pictures by step index.</summary>
    public static readonly IReadOnlyList<string> EarningSteps = [.. Enumerable.Range(0, UpgradeSteps).Select(i => EarningPrefix + i.ToString(CultureInfo.InvariantCulture))];

    // ---- the reward page's prizes and the speed chests ----
    public const string PrizeWarp4h = "prize_warp_4h";
    public const string PrizeWarp1d = "prize_warp_1d";
    public const string PrizeWarp2d = "prize_warp_2d";
    public const string PrizeBoxes = "prize_boxes";
    public const string PrizeSpeed = "prize_speed";
    public const string PrizeEarnings = "prize_earnings";
    public const string PrizeCross1 = "prize_cross_1";
    public const string PrizeCross2 = "prize_cross_2";
    public const string ChestClosed = "chest_closed";
    public const string ChestOpen = "chest_open";
    /// <summary>The reward page's pictures by slot: 4 h warp, four boxes, diamonds, speed, one day, earnings x5, two days, coins, the two sister games.</summary>
    public static readonly IReadOnlyList<string> PrizePictures =
        [PrizeWarp4h, PrizeBoxes, DiamondPile, PrizeSpeed, PrizeWarp1d, PrizeEarnings, PrizeWarp2d, CoinStack, PrizeCross1, PrizeCross2];

    // ---- effects ----
    public const string FxDot = "fx_dot";
    public const string FxSpark = "fx_spark";
    public const string FxRing = "fx_ring";
    public const string FxConfetti = "fx_confetti";
    public const string FxSmoke = "fx_smoke";
    public const string FxRays = "fx_rays";
    public const string FxGlow = "fx_glow";

    private static readonly Vector4 ButtonBorder = new(44, 48, 44, 40);

    /// <summary>The fixed names with their declared size (width, height, pixels per unit, 9-slice border: left, bottom, right, top).</summary>
    public static readonly IReadOnlyList<SpriteInfo> Fixed =
    [
        World(SlotEmpty, 224, 224), World(SlotVip, 224, 224), World(SlotLocked, 224, 224),
        World(Coin, 96, 96), World(Diamond, 96, 96), World(GoldBar, 112, 80), World(CoinStack, 128, 112), World(DiamondPile, 128, 112),
        World(BoxRandom, 176, 176), World(BoxBonus, 176, 176), World(BoxShop, 176, 176), World(BoxUltimate, 176, 176),
        World(BoxReward, 176, 176), World(BoxFirstCross, 176, 176), World(BoxSecondCross, 176, 176),
        World(BoxOneTimeOffer, 176, 176), World(BoxVip, 176, 176),
        World(RunwayStraight, 192, 192), World(RunwayCorner, 192, 192), World(RunwayStart, 192, 192),
        World(FinishFlag, 112, 160), World(LaneSignOn, 96, 176), World(LaneSignOff, 96, 176), World(LaneSignGlow, 96, 176),
        .. LaneSignTiers.Select(n => World(n, 96, 176)), World(TrashBin, 128, 144),
        World(Helicopter, 256, 256), World(HelicopterBody, 256, 256), World(RotorBlade, 256, 256), World(Shadow, 128, 64), World(GroundGrass, 128, 128), World(GroundLot, 128, 128),
        Ui(White, 4, 4),
        Ui(Panel, 160, 160, new Vector4(52)), Ui(PanelDark, 160, 160, new Vector4(52)), Ui(PanelInset, 120, 120, new Vector4(36)),
        Ui(Header, 160, 112, new Vector4(52, 40, 52, 40)), Ui(Ribbon, 320, 112, new Vector4(96, 40, 96, 40)),
        Ui(ButtonGreen, 160, 120, ButtonBorder), Ui(ButtonBlue, 160, 120, ButtonBorder), Ui(ButtonOrange, 160, 120, ButtonBorder),
        Ui(ButtonRed, 160, 120, ButtonBorder), Ui(ButtonPurple, 160, 120, ButtonBorder), Ui(ButtonYellow, 160, 120, ButtonBorder),
        Ui(ButtonGrey, 160, 120, ButtonBorder), Ui(ButtonRound, 128, 128), Ui(ButtonRoundOrange, 128, 128),
        Ui(BarBack, 96, 48, new Vector4(24)), Ui(BarFill, 96, 48, new Vector4(24)), Ui(SliderKnob, 80, 80),
        Ui(ToggleOn, 144, 80), Ui(ToggleOff, 144, 80), Ui(Badge, 56, 56), Ui(InputField, 128, 96, new Vector4(36)),
        Ui(Tab, 160, 112, new Vector4(48, 24, 48, 48)), Ui(TabActive, 160, 112, new Vector4(48, 24, 48, 48)), Ui(Pill, 112, 64, new Vector4(32)),
        Ui(SpinWheel, 480, 480), Ui(SpinPointer, 96, 120), Ui(SpinHub, 112, 112),
        Ui(IconSettings, 96, 96), Ui(IconShop, 96, 96), Ui(IconSpin, 96, 96), Ui(IconQuests, 96, 96), Ui(IconDaily, 96, 96),
        Ui(IconBoostX2, 96, 96), Ui(IconBoostX5, 96, 96), Ui(IconAutoMerge, 96, 96), Ui(IconClose, 96, 96),
        Ui(IconSoundOn, 96, 96), Ui(IconSoundOff, 96, 96), Ui(IconMusicOn, 96, 96), Ui(IconMusicOff, 96, 96),
        Ui(IconStar, 96, 96), Ui(IconStarEmpty, 96, 96), Ui(IconLock, 96, 96), Ui(IconHand, 96, 96), Ui(IconPlus, 96, 96),
        Ui(IconCheck, 96, 96), Ui(IconVideo, 96, 96), Ui(IconGift, 96, 96), Ui(IconTrophy, 96, 96), Ui(IconCrown, 96, 96),
        Ui(IconInfo, 96, 96), Ui(IconBack, 96, 96), Ui(IconTimer, 96, 96), Ui(IconArrowUp, 96, 96), Ui(IconShare, 96, 96),
        Ui(IconUser, 96, 96), Ui(IconMail, 96, 96), Ui(IconEdit, 96, 96),
        Ui(TourSpotlight, 256, 256), Ui(TourBubbleTail, 64, 64), .. Enumerable.Range(0, TourGuides).Select(n => Ui(TourGuide(n), 240, 330)),
        .. Enumerable.Range(0, SheetFlags).Select(n => Ui(Flag(n), 120, 80)), Ui(SheetBlank, 128, 128),
        .. Enumerable.Range(SheetFirstAvatar, SheetAvatars).Select(n => Ui(Avatar(n), 128, 128)),
        .. Enumerable.Range(0, GloryBadges).SelectMany(j => new[] { Ui(Glory(j), 128, 128), Ui(GloryDim(j), 128, 128) }),
        .. DiscountSteps.Select(n => Ui(n, 96, 96)), .. EarningSteps.Select(n => Ui(n, 96, 96)),
        Ui(FxDot, 64, 64), Ui(FxSpark, 64, 64), Ui(FxRing, 96, 96), Ui(FxConfetti, 32, 20), Ui(FxSmoke, 96, 96),
        Ui(FxRays, 256, 256), Ui(FxGlow, 128, 128),
        Ui(PrizeWarp4h, 192, 192), Ui(PrizeWarp1d, 192, 192), Ui(PrizeWarp2d, 192, 192), Ui(PrizeBoxes, 192, 192),
        Ui(PrizeSpeed, 192, 192), Ui(PrizeEarnings, 192, 192), Ui(PrizeCross1, 192, 192), Ui(PrizeCross2, 192, 192),
        Ui(ChestClosed, 128, 128), Ui(ChestOpen, 128, 128),
    ];

    public static SpriteInfo CarInfo(int level) => World(Car(level), 192, 192);
    public static SpriteInfo CarTopInfo(int level) => World(CarTop(level), 160, 160);
    public static SpriteInfo SlotInfo(int number) => World(Slot(number), 224, 224);

    /// <summary>Declares every sprite the game uses: the fixed ones, vehicles 1..<paramref name="vehicleLevels"/> and slots 1..<see cref="DeclaredSlotNumbers"/>.</summary>
    public static void Declare(SpriteCatalog catalog, int vehicleLevels = DeclaredVehicleLevels)
    {
        foreach (var s in Fixed) catalog.Add(s);
        for (var level = 1; level <= vehicleLevels; level++) DeclareVehicle(catalog, level);
        for (var n = 1; n <= DeclaredSlotNumbers; n++) catalog.Add(SlotInfo(n));
    }

    public static void DeclareVehicle(SpriteCatalog catalog, int level)
    {
        catalog.Add(CarInfo(level));
        catalog.Add(CarTopInfo(level));
    }

    private static SpriteInfo World(string name, int w, int h) => new(name, w, h, WorldPixelsPerUnit);
    private static SpriteInfo Ui(string name, int w, int h, Vector4 border = default) => new(name, w, h, UiPixelsPerUnit, border);
}
