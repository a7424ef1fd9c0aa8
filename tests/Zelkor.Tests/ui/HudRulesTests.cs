
/*
 * Checks two static HUD calculations, the experience share and the phone or tablet choice, on
 * plain numbers with no scene or host.
 */
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

public sealed class HudRulesTests
{
    /// <summary>
    /// 1e300 does not fit in a float, so the division must run in double and narrow afterwards:
    /// 1e300 / 1e299 gives 10.
    /// </summary>
    [Theory]
    [InlineData(50, 200, 0.25f)]
    [InlineData(1e300, 1e299, 10f)]
    [InlineData(1, double.PositiveInfinity, 0f)]
    [InlineData(300, 200, 1.5f)]
    public void TheExperienceShareIsExactAndNeverThrows(double current, double all, float share) =>
        Assert.Equal(share, GameHudController.ExperienceShare(current, all));

    /// <summary>
    /// 50 / 0 is infinity while the other rows give NaN, so both outcomes must become null.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(double.NaN, 10)]
    [InlineData(10, double.NaN)]
    [InlineData(double.PositiveInfinity, double.PositiveInfinity)]
    public void AnExperienceShareThatIsNoNumberIsNone(double current, double all) =>
        Assert.Null(GameHudController.ExperienceShare(current, all));

    /// <summary>
    /// 2048x1536 has a 2560 pixel diagonal, 9.7 inches at 264 dpi. 2400x1080 at 400 dpi reaches
    /// 6.58 inches but is too elongated, and a dpi of 0 gives no size, so both are phones.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 264f, ENUM_Device_Type.Tablet)]
    [InlineData(1536, 2048, 264f, ENUM_Device_Type.Tablet)]
    [InlineData(2400, 1080, 400f, ENUM_Device_Type.Phone)]
    [InlineData(1280, 800, 320f, ENUM_Device_Type.Phone)]
    [InlineData(1080, 2160, 440f, ENUM_Device_Type.Phone)]
    [InlineData(2048, 1536, 0f, ENUM_Device_Type.Phone)]
    public void TabletsAreSquarishScreensAboveSixAndAHalfInches(int width, int height, float dpi, ENUM_Device_Type kind) =>
        Assert.Equal(kind, DeviceSettingsManager.GetDeviceType(width, height, dpi));
}
