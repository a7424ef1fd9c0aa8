using System.Globalization;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>Cuts the flag and avatar lists out of the shared picture sheet by the numbers in the pictures' names.</summary>
public static class PictureLists
{
    /// <summary>The number in a picture's name (word, underscore, number), or −1 when it has none.</summary>
    public static int NumberOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var cut = name.LastIndexOf('_');
        return cut >= 0 && int.TryParse(name.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>
    /// <paramref name="count"/> places filled in sheet order: the picture numbered <paramref name="first"/> + i
    /// goes to place i; pictures outside the range are left out and places without a picture stay empty.
    /// </summary>
    public static string?[] Places(IEnumerable<string> sheet, int first, int count)
    {
        var places = new string?[count];
        foreach (var picture in sheet)
        {
            var at = NumberOf(picture) - first;
            if (NumberOf(picture) >= 0 && at >= 0 && at < count) places[at] = picture;
        }
        return places;
    }

    /// <summary>The flags: pictures 0 to 283.</summary>
    public static string?[] Flags(IEnumerable<string> sheet) => Places(sheet, 0, ProfileFlagManager.length);

    /// <summary>The avatars: pictures 285 to 394.</summary>
    public static string?[] Avatars(IEnumerable<string> sheet) => Places(sheet, SpriteNames.SheetFirstAvatar, ProfileGalleryManager.length);
}
