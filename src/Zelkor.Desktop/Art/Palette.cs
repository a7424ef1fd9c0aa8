/*
 * Holds the colours that painters share by name, so a changed value shows in each picture painted
 * with that name. Vehicle is a separate table picked from by level through VehicleColour; it
 * repeats some of the same values as literals of its own, so changing Sky or Green leaves the
 * vehicles as they were.
 */
namespace Zelkor.Desktop.Art;

/// <summary>The art's colours: a bright casual palette with one ink for outlines.</summary>
internal static class Palette
{
    public static readonly Rgba Ink = Rgba.Hex(0x1F2440);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC83D);
    public static readonly Rgba GoldDark = Rgba.Hex(0xE08A00);
    public static readonly Rgba GoldLight = Rgba.Hex(0xFFF0A0);
    public static readonly Rgba Red = Rgba.Hex(0xFF4D5E);
    public static readonly Rgba Orange = Rgba.Hex(0xFF9F1C);
    public static readonly Rgba Yellow = Rgba.Hex(0xFFD93D);
    public static readonly Rgba Green = Rgba.Hex(0x4CD964);
    public static readonly Rgba Teal = Rgba.Hex(0x2EC4B6);
    public static readonly Rgba Sky = Rgba.Hex(0x3FB6FF);
    public static readonly Rgba Blue = Rgba.Hex(0x3A6DF0);
    public static readonly Rgba Purple = Rgba.Hex(0x9B5DE5);
    public static readonly Rgba Pink = Rgba.Hex(0xF15BB5);
    public static readonly Rgba Grey = Rgba.Hex(0xA7B1C2);
    public static readonly Rgba Steel = Rgba.Hex(0x6B7A99);
    public static readonly Rgba Asphalt = Rgba.Hex(0x4E566D);
    public static readonly Rgba Glass = Rgba.Hex(0x7FD6FF);
    public static readonly Rgba Paper = Rgba.Hex(0xF6F8FF);

    /// <summary>Body colours of vehicle levels, in turn; neighbours differ clearly.</summary>
    public static readonly Rgba[] Vehicle =
    [
        Rgba.Hex(0xFF5A5F), Rgba.Hex(0x3FB6FF), Rgba.Hex(0xFFC23D), Rgba.Hex(0x4CD964), Rgba.Hex(0x9B5DE5), Rgba.Hex(0xFF8C42),
        Rgba.Hex(0x2EC4B6), Rgba.Hex(0xF15BB5), Rgba.Hex(0x4361EE), Rgba.Hex(0xC7E83F), Rgba.Hex(0xE63946), Rgba.Hex(0x00B4D8),
        Rgba.Hex(0xFFFFFF), Rgba.Hex(0x8D99AE),
    ];

    /// <summary>
    /// Levels count from 1 and wrap after the 14 colours: level 1 takes index 0, 14 takes index 13
    /// and 15 is back at 0. Level 0 would give index -1 and throw.
    /// </summary>
    public static Rgba VehicleColour(int level) => Vehicle[(level - 1) % Vehicle.Length];
}
