using System.Globalization;

namespace DriveDash.Game.Menus;

/// <summary>
/// The stored-moment text that other programs reading the store rely on: the decimal text of a
/// signed 64-bit integer whose low 62 bits count 100-nanosecond ticks of the UTC moment since
/// 0001-01-01 (plus 2^62 when that count is negative) and whose top bit marks a local time, so
/// the text is negative (2024-01-01 00:00 UTC is "-8584975396854775808").
/// </summary>
public static class StoredMoment
{
    private const long TicksCeiling = 0x4000000000000000;
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    private const ulong LocalMarker = 0x8000000000000000;

    /// <summary>The text for the local time <paramref name="local"/> in <paramref name="zone"/>.</summary>
    public static string Write(DateTime local, TimeZoneInfo zone)
    {
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var ticks = wall.Ticks - OffsetOfLocal(wall, zone).Ticks;
        if (ticks < 0)
            ticks += TicksCeiling;
        var bits = (ulong)ticks | LocalMarker;
        return unchecked((long)bits).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The local time in <paramref name="zone"/> that <paramref name="text"/> holds, or null when it is not a decimal 64-bit integer.</summary>
    public static DateTime? Read(string? text, TimeZoneInfo zone)
    {
        if (text is null || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return null;
        var ticks = value & TicksMask;
        if (ticks > TicksCeiling - TimeSpan.TicksPerDay)
            ticks -= TicksCeiling;
        var utcTicks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        var utc = new DateTime(utcTicks, DateTimeKind.Utc);
        var localTicks = Math.Clamp(utcTicks + zone.GetUtcOffset(utc).Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(localTicks, DateTimeKind.Local);
    }

    // A wall-clock time that a daylight-saving change skips is read as standard time; one it repeats, as the first of the two.
    private static TimeSpan OffsetOfLocal(DateTime wall, TimeZoneInfo zone)
    {
        if (zone.IsInvalidTime(wall))
            return zone.BaseUtcOffset;
        if (zone.IsAmbiguousTime(wall))
            return zone.GetAmbiguousTimeOffsets(wall).Max();
        return zone.GetUtcOffset(wall);
    }
}
