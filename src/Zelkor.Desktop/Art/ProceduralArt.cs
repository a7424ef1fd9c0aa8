/*
 * Turns a sprite's name and declared size into a painted canvas. Paint tries three sources in
 * turn: the Fixed table by exact name, then SheetArt, then the numbered families that Numbered
 * splits into prefix and number; the first hit paints. HasArt asks the same three without
 * painting, so a source added to one must be added to the other. Fixed, sheet and slot art goes
 * straight onto a canvas of the declared size, while aircraft are drawn on a grid of their own and
 * resized. The table is built once and only read here after that.
 */
using System.Globalization;
using Zelkor.Engine.Resources;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Desktop.Art;

/// <summary>Paints the game's named sprites at their declared sizes (names and sizes: <see cref="SpriteNames"/>).</summary>
internal static class ProceduralArt
{
    /// <summary>
    /// A painter draws on the canvas it is given and returns nothing; the size reaches it only
    /// through that canvas. The glyph source may be null and is passed on as it is, so a painter
    /// that draws text has to cope with none.
    /// </summary>
    private delegate void Painter(Canvas canvas, IGlyphSource? glyphs);

    /// <summary>
    /// The lambdas run only when Paint calls them, but the keys are worked out while the table is
    /// built, so LaneSignTiers must hold at least ten names. The index form lets a later entry
    /// replace an earlier one with the same key without an error. Entries that use c.Width follow
    /// the declared size: Coin passes 0.42 of it, 42 on a canvas 100 wide. Others, such as
    /// IconShop, IconLock and those calling PrizePainter, use fixed coordinates, so a new declared
    /// size for them needs new numbers too.
    /// </summary>
    private static readonly Dictionary<string, Painter> Fixed = new(StringComparer.Ordinal)
    {
        [SpriteNames.SlotEmpty] = (c, g) => WorldPainter.Slot(c, c.Width, WorldPainter.SlotKind.Numbered, null, g),
        [SpriteNames.SlotVip] = (c, g) => WorldPainter.Slot(c, c.Width, WorldPainter.SlotKind.Vip, null, g),
        [SpriteNames.SlotLocked] = (c, g) => WorldPainter.Slot(c, c.Width, WorldPainter.SlotKind.Locked, null, g),
        [SpriteNames.Coin] = (c, _) => ItemPainter.Coin(c, c.Width / 2f, c.Height / 2f - 2, c.Width * 0.42f),
        [SpriteNames.Diamond] = (c, _) => ItemPainter.Diamond(c, c.Width / 2f, c.Height / 2f, c.Width * 0.42f),
        [SpriteNames.GoldBar] = (c, _) => ItemPainter.GoldBar(c, c.Width / 2f, c.Height / 2f - 3, c.Width * 0.84f, c.Height * 0.7f),
        [SpriteNames.CoinStack] = (c, _) => ItemPainter.CoinStack(c, c.Width, c.Height),
        [SpriteNames.DiamondPile] = (c, _) => ItemPainter.DiamondPile(c, c.Width, c.Height),
        [SpriteNames.BoxRandom] = (c, g) => ItemPainter.Box(c, c.Width, Palette.Sky, Palette.Paper, ItemPainter.BoxMark.Question, g),
        [SpriteNames.BoxBonus] = (c, g) => ItemPainter.Box(c, c.Width, Palette.Green, Palette.Gold, ItemPainter.BoxMark.Star, g),
        [SpriteNames.BoxShop] = (c, g) => ItemPainter.Box(c, c.Width, Palette.Orange, Palette.Paper, ItemPainter.BoxMark.Cart, g),
        [SpriteNames.BoxUltimate] = (c, g) => ItemPainter.Box(c, c.Width, Rgba.Hex(0x6A3FD0), Palette.Gold, ItemPainter.BoxMark.Crown, g, rays: true),
        [SpriteNames.BoxReward] = (c, g) => ItemPainter.Box(c, c.Width, Palette.Red, Palette.Gold, ItemPainter.BoxMark.Play, g),
        [SpriteNames.BoxFirstCross] = (c, g) => ItemPainter.Box(c, c.Width, Palette.Teal, Palette.Yellow, ItemPainter.BoxMark.Pad1, g),
        [SpriteNames.BoxSecondCross] = (c, g) => ItemPainter.Box(c, c.Width, Palette.Pink, Palette.Paper, ItemPainter.BoxMark.Pad2, g),
        [SpriteNames.BoxOneTimeOffer] = (c, g) => ItemPainter.Box(c, c.Width, Rgba.Hex(0xFF6B3D), Palette.Yellow, ItemPainter.BoxMark.Percent, g),
        [SpriteNames.BoxVip] = (c, g) => ItemPainter.Box(c, c.Width, Rgba.Hex(0x2B2F45), Palette.Gold, ItemPainter.BoxMark.Vip, g, rays: true),
        [SpriteNames.RunwayStraight] = (c, _) => WorldPainter.RunwayStraight(c, c.Width, startLine: false),
        [SpriteNames.RunwayStart] = (c, _) => WorldPainter.RunwayStraight(c, c.Width, startLine: true),
        [SpriteNames.RunwayCorner] = (c, _) => WorldPainter.RunwayCorner(c, c.Width),
        [SpriteNames.FinishFlag] = (c, _) => WorldPainter.FinishFlag(c, c.Width, c.Height),
        [SpriteNames.LaneSignOn] = (c, _) => WorldPainter.LaneSign(c, c.Width, c.Height, lit: true),
        [SpriteNames.LaneSignOff] = (c, _) => WorldPainter.LaneSign(c, c.Width, c.Height, lit: false),
        [SpriteNames.LaneSignGlow] = (c, _) => WorldPainter.LaneSignGlow(c, c.Width, c.Height),
        [SpriteNames.LaneSignTiers[0]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 0),
        [SpriteNames.LaneSignTiers[1]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 1),
        [SpriteNames.LaneSignTiers[2]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 2),
        [SpriteNames.LaneSignTiers[3]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 3),
        [SpriteNames.LaneSignTiers[4]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 4),
        [SpriteNames.LaneSignTiers[5]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 5),
        [SpriteNames.LaneSignTiers[6]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 6),
        [SpriteNames.LaneSignTiers[7]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 7),
        [SpriteNames.LaneSignTiers[8]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 8),
        [SpriteNames.LaneSignTiers[9]] = (c, _) => WorldPainter.LaneSignTier(c, c.Width, c.Height, 9),
        [SpriteNames.TrashBin] = (c, _) => WorldPainter.TrashBin(c, c.Width, c.Height),
        [SpriteNames.Helicopter] = (c, _) => WorldPainter.Helicopter(c, c.Width),
        [SpriteNames.HelicopterBody] = (c, _) => SpinPainter.HelicopterBody(c, c.Width),
        [SpriteNames.RotorBlade] = (c, _) => SpinPainter.RotorBlade(c, c.Width),
        [SpriteNames.SpinWheel] = (c, _) => SpinPainter.Wheel(c, c.Width),
        [SpriteNames.SpinPointer] = (c, _) => SpinPainter.Pointer(c, c.Width, c.Height),
        [SpriteNames.SpinHub] = (c, _) => SpinPainter.Hub(c, c.Width),
        [SpriteNames.Shadow] = (c, _) => WorldPainter.ShadowBlob(c, c.Width, c.Height),
        [SpriteNames.GroundGrass] = (c, _) => WorldPainter.Ground(c, c.Width, grass: true),
        [SpriteNames.GroundLot] = (c, _) => WorldPainter.Ground(c, c.Width, grass: false),
        [SpriteNames.White] = (c, _) => UiPainter.White(c),
        [SpriteNames.Panel] = (c, _) => UiPainter.Panel(c, dark: false),
        [SpriteNames.PanelDark] = (c, _) => UiPainter.Panel(c, dark: true),
        [SpriteNames.PanelInset] = (c, _) => UiPainter.Inset(c),
        [SpriteNames.Header] = (c, _) => UiPainter.Header(c, Palette.Blue),
        [SpriteNames.Ribbon] = (c, _) => UiPainter.Ribbon(c, Palette.Red),
        [SpriteNames.ButtonGreen] = (c, _) => UiPainter.Button(c, Palette.Green),
        [SpriteNames.ButtonBlue] = (c, _) => UiPainter.Button(c, Palette.Sky),
        [SpriteNames.ButtonOrange] = (c, _) => UiPainter.Button(c, Palette.Orange),
        [SpriteNames.ButtonRed] = (c, _) => UiPainter.Button(c, Palette.Red),
        [SpriteNames.ButtonPurple] = (c, _) => UiPainter.Button(c, Palette.Purple),
        [SpriteNames.ButtonYellow] = (c, _) => UiPainter.Button(c, Palette.Yellow),
        [SpriteNames.ButtonGrey] = (c, _) => UiPainter.Button(c, Palette.Grey),
        [SpriteNames.ButtonRound] = (c, _) => UiPainter.RoundButton(c, Palette.Sky),
        [SpriteNames.ButtonRoundOrange] = (c, _) => UiPainter.RoundButton(c, Palette.Orange),
        [SpriteNames.BarBack] = (c, _) => UiPainter.BarBack(c),
        [SpriteNames.BarFill] = (c, _) => UiPainter.BarFill(c, Palette.Green),
        [SpriteNames.SliderKnob] = (c, _) => UiPainter.Knob(c),
        [SpriteNames.ToggleOn] = (c, _) => UiPainter.Toggle(c, on: true),
        [SpriteNames.ToggleOff] = (c, _) => UiPainter.Toggle(c, on: false),
        [SpriteNames.Badge] = (c, _) => UiPainter.Badge(c),
        [SpriteNames.InputField] = (c, _) => UiPainter.InputField(c),
        [SpriteNames.Tab] = (c, _) => UiPainter.Tab(c, active: false),
        [SpriteNames.TabActive] = (c, _) => UiPainter.Tab(c, active: true),
        [SpriteNames.Pill] = (c, _) => UiPainter.Pill(c),
        [SpriteNames.IconSettings] = (c, _) => IconPainter.Settings(c),
        [SpriteNames.IconShop] = (c, _) => IconPainter.Cart(c, 50, 44, 30, Palette.Orange),
        [SpriteNames.IconSpin] = (c, _) => IconPainter.Spin(c),
        [SpriteNames.IconQuests] = (c, _) => IconPainter.Quests(c),
        [SpriteNames.IconDaily] = (c, _) => IconPainter.Daily(c),
        [SpriteNames.IconBoostX2] = (c, g) => { IconPainter.Bolt(c, -10); IconPainter.Multiplier(c, g, "x2", Palette.Sky); },
        [SpriteNames.IconBoostX5] = (c, g) => { ItemPainter.Coin(c, 40, 40, 30); IconPainter.Multiplier(c, g, "x5", Palette.Red); },
        [SpriteNames.IconAutoMerge] = (c, _) => IconPainter.AutoMerge(c),
        [SpriteNames.IconClose] = (c, _) => IconPainter.Close(c),
        [SpriteNames.IconSoundOn] = (c, _) => IconPainter.Sound(c, on: true),
        [SpriteNames.IconSoundOff] = (c, _) => IconPainter.Sound(c, on: false),
        [SpriteNames.IconMusicOn] = (c, _) => IconPainter.Music(c, on: true),
        [SpriteNames.IconMusicOff] = (c, _) => IconPainter.Music(c, on: false),
        [SpriteNames.IconStar] = (c, _) => IconPainter.Star(c, filled: true),
        [SpriteNames.IconStarEmpty] = (c, _) => IconPainter.Star(c, filled: false),
        [SpriteNames.IconLock] = (c, _) => IconPainter.Padlock(c, 48, 52, 34),
        [SpriteNames.IconHand] = (c, _) => IconPainter.Hand(c),
        [SpriteNames.TourSpotlight] = (c, _) => TourPainter.Spotlight(c),
        [SpriteNames.TourBubbleTail] = (c, _) => TourPainter.BubbleTail(c),
        [SpriteNames.TourGuide(0)] = (c, _) => TourPainter.Guide(c, 0),
        [SpriteNames.TourGuide(1)] = (c, _) => TourPainter.Guide(c, 1),
        [SpriteNames.TourGuide(2)] = (c, _) => TourPainter.Guide(c, 2),
        [SpriteNames.IconPlus] = (c, _) => IconPainter.RoundSymbol(c, Palette.Green, IconPainter.PlusShape),
        [SpriteNames.IconCheck] = (c, _) => IconPainter.RoundSymbol(c, Palette.Green, IconPainter.CheckShape),
        [SpriteNames.IconInfo] = (c, _) => IconPainter.RoundSymbol(c, Palette.Sky, IconPainter.InfoShape),
        [SpriteNames.IconVideo] = (c, _) => IconPainter.Video(c),
        [SpriteNames.IconGift] = (c, g) => IconPainter.Gift(c, g),
        [SpriteNames.IconTrophy] = (c, _) => IconPainter.Trophy(c),
        [SpriteNames.IconCrown] = (c, _) => IconPainter.Crown(c, 48, 52, 36),
        [SpriteNames.IconBack] = (c, _) => IconPainter.Back(c),
        [SpriteNames.IconTimer] = (c, _) => IconPainter.Timer(c),
        [SpriteNames.IconArrowUp] = (c, _) => IconPainter.ArrowUp(c),
        [SpriteNames.IconShare] = (c, _) => IconPainter.Share(c),
        [SpriteNames.IconUser] = (c, _) => IconPainter.User(c),
        [SpriteNames.IconMail] = (c, _) => IconPainter.Mail(c),
        [SpriteNames.IconEdit] = (c, _) => BadgePainter.Edit(c),
        [SpriteNames.FxDot] = (c, _) => EffectPainter.Dot(c),
        [SpriteNames.FxSpark] = (c, _) => EffectPainter.Spark(c),
        [SpriteNames.FxRing] = (c, _) => EffectPainter.Ring(c),
        [SpriteNames.FxConfetti] = (c, _) => EffectPainter.Confetti(c),
        [SpriteNames.FxSmoke] = (c, _) => EffectPainter.Smoke(c),
        [SpriteNames.FxRays] = (c, _) => EffectPainter.Rays(c, c.Width / 2f, c.Height / 2f, c.Width / 2f, Rgba.White, 16),
        [SpriteNames.FxGlow] = (c, _) => EffectPainter.Glow(c),
        [SpriteNames.PrizeWarp4h] = (c, g) => PrizePainter.Warp(c, g, "4H", Palette.Sky),
        [SpriteNames.PrizeWarp1d] = (c, g) => PrizePainter.Warp(c, g, "1 DAY", Palette.Green),
        [SpriteNames.PrizeWarp2d] = (c, g) => PrizePainter.Warp(c, g, "2 DAYS", Palette.Purple),
        [SpriteNames.PrizeBoxes] = (c, g) => PrizePainter.Boxes(c, g),
        [SpriteNames.PrizeSpeed] = (c, _) => PrizePainter.Speed(c),
        [SpriteNames.PrizeEarnings] = (c, g) => PrizePainter.Earnings(c, g),
        [SpriteNames.PrizeCross1] = (c, _) => PrizePainter.SisterGame(c, Palette.Teal, Palette.Yellow),
        [SpriteNames.PrizeCross2] = (c, _) => PrizePainter.SisterGame(c, Palette.Pink, Palette.Sky),
        [SpriteNames.ChestClosed] = (c, _) => PrizePainter.Chest(c, open: false),
        [SpriteNames.ChestOpen] = (c, _) => PrizePainter.Chest(c, open: true),
    };

    /// <summary>True when a name has procedural art (a fixed name or one of the numbered families).</summary>
    public static bool HasArt(string name) => Fixed.ContainsKey(name) || Numbered(name) is not null || SheetArt.Find(name) is not null;

    /// <summary>Paints a sprite at its declared size; null for a name without art.</summary>
    public static Canvas? Paint(SpriteInfo sprite, IGlyphSource? glyphs)
    {
        // Sides of zero or less become 1, so a sprite declared 0x40 is painted as 1x40. The rest
        // of the method uses w and h, and the returned canvas can therefore differ from the
        // declaration.
        var w = Math.Max(1, sprite.Width);
        var h = Math.Max(1, sprite.Height);
        // The exact name goes first, so an entry in the table wins even where the same name would
        // also be found in the sheets or parse as a numbered one. The comparison is ordinal, so
        // case matters, and a null name throws.
        if (Fixed.TryGetValue(sprite.Name, out var painter))
        {
            // Each call makes a new canvas and keeps no reference to it here, so painting the same
            // sprite twice does the whole work twice.
            var canvas = new Canvas(w, h);
            painter(canvas, glyphs);
            return canvas;
        }
        // Asked before the numbered families, so a sheet picture for a numbered name takes the
        // place of the drawn slot or aircraft.
        if (SheetArt.Find(sprite.Name) is { } sheet)
        {
            var picture = new Canvas(w, h);
            sheet(picture, glyphs);
            return picture;
        }
        // This is the one path that returns null: the name is in neither the table nor the sheets,
        // and is not a known prefix with a number from 1 to 9999. HasArt tests the same
        // conditions.
        if (Numbered(sprite.Name) is not { } numbered) return null;
        // The family is the very prefix constant that Numbered matched, so it can be compared with
        // SpriteNames directly below.
        var (family, number) = numbered;
        // Slots leave here because they are painted at the declared size; only the two aircraft
        // families go on past this block.
        if (family == SpriteNames.SlotPrefix)
        {
            var slot = new Canvas(w, h);
            // Slot takes a single side length, so the shorter one is passed: a 120x100 sprite
            // gives 100, where the width would exceed the height. The number goes where the
            // table's slot entries pass null.
            WorldPainter.Slot(slot, Math.Min(w, h), WorldPainter.SlotKind.Numbered, number, glyphs);
            return slot;
        }
        // Aircraft are drawn on their own grid and scaled to the declared size.
        var art = new Canvas(VehiclePainter.Size, VehiclePainter.Size);
        // With slots gone, a family other than CarPrefix can only be CarTopPrefix, which is drawn
        // with parked false. A new prefix added to Numbered would also land here and be drawn as
        // such an aircraft unless it gets a branch of its own.
        VehiclePainter.Draw(art, number, parked: family == SpriteNames.CarPrefix, glyphs);
        // Art already at the declared size is returned as drawn, which saves a needless resize.
        // Width and height are passed on separately, and nothing here keeps the grid's proportions
        // for a sprite of another shape.
        return w == VehiclePainter.Size && h == VehiclePainter.Size ? art : art.Resized(w, h);
    }

    /// <summary>
    /// Splits a name into its prefix and number, or gives null. For a prefix P, P7 gives (P, 7) and
    /// so does P007, as leading zeros are accepted; P alone, P0, P-7 and P10000 give null. HasArt
    /// and Paint both rely on this, so they agree on which numbers exist.
    /// </summary>
    private static (string Family, int Number)? Numbered(string name)
    {
        // The order matters, because the first prefix that matches decides the result. A prefix
        // that is itself the start of another must come after the longer one, or names of the
        // longer family would be caught by the shorter and fail on the leftover letters.
        foreach (var prefix in (ReadOnlySpan<string>)[SpriteNames.CarTopPrefix, SpriteNames.CarPrefix, SpriteNames.SlotPrefix])
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // NumberStyles.None allows digits only, with no sign, spaces or separators, and the
            // invariant culture keeps the result the same on each machine. A number too large for
            // an int makes TryParse return false instead of throwing.
            if (int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= 9999)
                return (prefix, n);
            // The prefix matched but the rest is no valid number, so the search stops here and
            // later prefixes are not tried.
            return null;
        }
        return null;
    }
}
