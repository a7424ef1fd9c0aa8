/*
 * Fills one leaderboard row from plain values, and can be called again on the same row for another
 * player. SetInfo writes the texts and sprites first, then the colours, and last the parts that
 * differ between the player's own row and the others. The row's original coin and text colours are
 * remembered on the first call, because the own-row tint overwrites them. A widget that is not
 * assigned is skipped.
 */
using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>One leaderboard row: rank, medal, avatar, flag, name and coins, coloured by rank parity or as the player's own.</summary>
public sealed class SingleRankController : Component
{
    public const string YouText = "You";
    public const string UnknownAmount = "???";

    public static readonly Color OddTop = Color.FromBytes(255, 198, 43);
    public static readonly Color EvenTop = Color.FromBytes(255, 223, 43);
    public static readonly Color OwnTop = Color.FromBytes(66, 222, 198);
    public static readonly Color OddBack = Color.FromBytes(200, 122, 52);
    public static readonly Color EvenBack = Color.FromBytes(200, 139, 52);
    public static readonly Color OwnBack = Color.FromBytes(12, 139, 120);
    public static readonly Color OwnCoin = Color.FromBytes(12, 139, 120);
    public static readonly Color OwnCoinBack = Color.FromBytes(4, 96, 82);
    public static readonly Color OwnText = Color.FromBytes(4, 96, 82);
    /// <summary>Gold, silver and bronze plates of ranks 1 to 3.</summary>
    public static readonly string[] Medals = [SpriteNames.ButtonYellow, SpriteNames.ButtonGrey, SpriteNames.ButtonOrange];

    public Text? id, txtUserName, coinQuantity;
    public Image? pic, medal, country, topBackground, topBackgroundBack, coinBackground, coinBackgroundBack;
    public bool isYou;
    public int rank;

    /// <summary>
    /// These starting values stay in use for a widget that is missing when the colours are taken.
    /// </summary>
    private Color _coinColor = Color.white, _coinBackColor = Color.white, _textColor = UiKit.Ink;
    private bool _colorsTaken;

    public void SetInfo(int id, string? userName, string? coinQuantity, string? picture, bool isYou, bool isEvent, string? location)
    {
        // Must come before the tinting below, while the widgets still have their original colours.
        TakeColors();
        (this.isYou, rank) = (isYou, id);
        if (this.id is not null) this.id.text = id.ToString(CultureInfo.InvariantCulture);
        if (txtUserName is not null) txtUserName.text = LeaderboardRows.CutName(userName, isEvent);
        // A null, unreadable, NaN or infinite amount shows as "???" instead of a made-up number.
        if (this.coinQuantity is not null)
            this.coinQuantity.text = double.TryParse(coinQuantity, NumberStyles.Float, CultureInfo.InvariantCulture, out var coins) && double.IsFinite(coins)
                ? CommonFunctions.GetShowableCoinWithUnit(coins)
                : UnknownAmount;
        // When no flag is found for the location, the sprite already on the row stays.
        if (country is not null && CountryRepository.ins.IsLive()) country.sprite = CountryRepository.ins!.GetCountrySprite(location ?? "") ?? country.sprite;
        if (medal is not null)
        {
            // Ranks 1 to 3 show the medal and hide the number, and other ranks do the reverse:
            // rank 2 takes Medals[1], while rank 4 shows "4" with no medal.
            medal.gameObject.SetActive(id is >= 1 and <= 3);
            if (id is >= 1 and <= 3) medal.sprite = Medals[id - 1];
        }
        if (this.id is not null) this.id.gameObject.SetActive(id is < 1 or > 3);

        // Testing against 0 rather than 1 also counts negative odd ids as odd, since -1 % 2 is -1
        // in C#.
        var odd = id % 2 != 0;
        Tint(topBackground, isYou ? OwnTop : odd ? OddTop : EvenTop);
        Tint(topBackgroundBack, isYou ? OwnBack : odd ? OddBack : EvenBack);
        Tint(coinBackground, isYou ? OwnCoin : _coinColor);
        Tint(coinBackgroundBack, isYou ? OwnCoinBack : _coinBackColor);
        if (this.id is not null) this.id.color = isYou ? OwnText : _textColor;
        if (txtUserName is not null) txtUserName.color = isYou ? OwnText : _textColor;

        // The own row replaces the name written above with "You" and prefers the profile image.
        // Other rows read the picture as a number counted from 1 and clamp it to the gallery: with
        // 10 avatars, "1" gives index 0, "0" also gives 0, and "25" gives 9.
        if (isYou)
        {
            if (pic is not null) pic.sprite = UserManager.ins.IsLive() ? UserManager.ins!.profileImage ?? pic.sprite : pic.sprite;
            if (txtUserName is not null) txtUserName.text = YouText;
        }
        else if (pic is not null && !string.IsNullOrEmpty(picture) && int.TryParse(picture, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
                 && ProfileGalleryManager.List is { Length: > 0 } avatars)
            pic.sprite = avatars[Math.Clamp(number - 1, 0, avatars.Length - 1)] ?? pic.sprite;
    }

    // The row's own coin colours and text colour are what a row that is not the player's goes back to.
    private void TakeColors()
    {
        // Runs once per row: a second reading after an own-row tint would store OwnCoin and
        // OwnText as the row's normal colours.
        if (_colorsTaken) return;
        _colorsTaken = true;
        if (coinBackground is not null) _coinColor = coinBackground.color;
        if (coinBackgroundBack is not null) _coinBackColor = coinBackgroundBack.color;
        if (txtUserName is not null) _textColor = txtUserName.color;
    }

    private static void Tint(Image? image, Color color)
    {
        if (image is not null) image.color = color;
    }
}
