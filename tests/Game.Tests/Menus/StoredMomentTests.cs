/*
 * Pins down the text form in which StoredMoment keeps a local time and checks that it survives a
 * round trip. Write turns a local time and its zone into a signed decimal number, and Read turns
 * that number into the local time of whichever zone it is given. Two hand-made zones, Central with
 * summer time and West without, keep the results independent of the zones installed on the
 * machine.
 */
using DriveDash.Game.Menus;

namespace DriveDash.Game.Tests.Menus;

public sealed class StoredMomentTests
{
    // A zone an hour ahead of UTC in winter and two in summer, changing on the last Sundays of March and October.
    internal static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Central",
        TimeSpan.FromHours(1),
        "Test Central",
        "Test Central",
        "Test Central Summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date,
                DateTime.MaxValue.Date,
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    private static readonly TimeZoneInfo West = TimeZoneInfo.CreateCustomTimeZone("Test/West", TimeSpan.FromHours(-8), "Test West", "Test West");

    [Fact]
    public void NewYear2024InUtcIsTheKnownText()
    {
        // The number is the UTC tick count with bit 63 set, read as a signed 64-bit integer:
        // 638396640000000000 - 9223372036854775808 = -8584975396854775808.
        Assert.Equal("-8584975396854775808", StoredMoment.Write(new DateTime(2024, 1, 1, 0, 0, 0), TimeZoneInfo.Utc));
        // 01:00 in Central's winter is 00:00 UTC, hence the same text.
        Assert.Equal("-8584975396854775808", StoredMoment.Write(new DateTime(2024, 1, 1, 1, 0, 0), Central));
        Assert.Equal(new DateTime(2024, 1, 1, 1, 0, 0), StoredMoment.Read("-8584975396854775808", Central));
    }

    /// <summary>
    /// The rows stay outside 02:00 to 03:00 on both change days: in March that hour does not exist
    /// and in October it comes twice, so a local time in it would not name exactly one moment.
    /// </summary>
    public static TheoryData<string, DateTime> Moments => new()
    {
        { "UTC", new DateTime(2024, 1, 1, 0, 0, 0) },
        { "Central", new DateTime(2024, 1, 1, 0, 0, 0) },
        { "Central", new DateTime(2024, 3, 31, 1, 59, 0) }, // the minute before clocks go forward
        { "Central", new DateTime(2024, 3, 31, 3, 0, 0) }, // just after
        { "Central", new DateTime(2024, 7, 15, 18, 30, 15) },
        { "Central", new DateTime(2024, 10, 27, 1, 30, 0) },
        { "Central", new DateTime(2024, 10, 27, 3, 30, 0) },
        { "West", new DateTime(2025, 12, 31, 23, 59, 59) },
        { "West", new DateTime(1, 1, 1, 0, 0, 0) }, // earlier than UTC's first moment: wraps through 2^62
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void AWrittenMomentReadsBackTheSameLocalTime(string zoneName, DateTime local)
    {
        // A zone name with no arm of its own falls through to UTC.
        var zone = zoneName switch { "Central" => Central, "West" => West, _ => TimeZoneInfo.Utc };

        var text = StoredMoment.Write(local, zone);

        Assert.StartsWith("-", text, StringComparison.Ordinal);
        Assert.Equal(local, StoredMoment.Read(text, zone));
    }

    [Fact]
    public void TheSameMomentReadsAsEachZonesOwnLocalTime()
    {
        var text = StoredMoment.Write(new DateTime(2024, 7, 1, 12, 0, 0), TimeZoneInfo.Utc);
        Assert.Equal(new DateTime(2024, 7, 1, 14, 0, 0), StoredMoment.Read(text, Central));
        Assert.Equal(new DateTime(2024, 7, 1, 4, 0, 0), StoredMoment.Read(text, West));
    }

    /// <summary>
    /// The twenty-digit row is a whole number but exceeds the 64-bit range, and null must give null
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData(null)]
    public void TextThatIsNotADecimal64BitIntegerIsNoMoment(string? text) => Assert.Null(StoredMoment.Read(text, TimeZoneInfo.Utc));
}
