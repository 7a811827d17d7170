/*
 * Answers time requests for a named zone with plain text, one "key: value" pair to a line. Both
 * routes lead to Reply, which checks the name, looks up the zone and passes the clock's current
 * moment to Format. Format depends only on its arguments, so a given moment, zone and id yield the
 * same text whatever the server's own culture or local zone.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>Plain-text world time: "key: value" lines for a time zone, among them the UTC time the client reads.</summary>
internal static partial class WorldTimeEndpoints
{
    private const string DefaultZone = "Asia/Kolkata";

    public static void Map(WebApplication app, TimeProvider clock)
    {
        // The two route values are joined again with a slash, since zone ids such as
        // "Europe/Berlin" span two path segments.
        app.MapGet("/api/timezone/{area}/{city}.txt", (string area, string city) => Reply(area + "/" + city, clock));
        app.MapGet("/api/timezone/{zone}.txt", (string zone) => Reply(zone, clock));
    }

    private static IResult Reply(string zoneId, TimeProvider clock)
    {
        // The id names a file of the system's zone database: only plain zone names may reach it.
        if (!ZonePattern().IsMatch(zoneId) || zoneId.Contains("..", StringComparison.Ordinal))
            return UnknownZone();
        TimeZoneInfo zone;
        try
        {
            zone = zoneId is "UTC" or "Etc/UTC" ? TimeZoneInfo.Utc : TimeZoneInfo.FindSystemTimeZoneById(zoneId);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            // The client's default zone must answer even on a machine without a zone database.
            if (zoneId != DefaultZone)
                return UnknownZone();
            // 330 minutes is the fixed offset +05:30. This zone has no daylight saving rules, so
            // dst is false and raw_offset is 19800.
            zone = TimeZoneInfo.CreateCustomTimeZone(DefaultZone, TimeSpan.FromMinutes(330), DefaultZone, "IST");
        }
        return Results.Text(Format(clock.GetUtcNow(), zone, zoneId), "text/plain", Encoding.UTF8);
    }

    private static IResult UnknownZone() => HttpReplies.Error(StatusCodes.Status404NotFound, "Unknown time zone.");

    /// <summary>The reply body for the moment in the zone.</summary>
    public static string Format(DateTimeOffset utcNow, TimeZoneInfo zone, string zoneId)
    {
        DateTimeOffset utc = utcNow.ToUniversalTime();
        // The offset is taken for this very moment, so it includes daylight saving, while
        // BaseUtcOffset does not. Berlin in summer has offset 7200 and raw 3600 seconds, which
        // makes dst_offset 3600.
        TimeSpan offset = zone.GetUtcOffset(utc);
        DateTimeOffset local = utc.ToOffset(offset);
        bool dst = zone.IsDaylightSavingTime(utc);
        TimeSpan raw = zone.BaseUtcOffset;
        var text = new StringBuilder();
        // Ends lines with a plain '\n' instead of AppendLine, whose line ending differs between
        // systems.
        void Line(string key, string value) => text.Append(key).Append(": ").Append(value).Append('\n');
        Line("datetime", Stamp(local));
        // Counts from Sunday as 0 to Saturday as 6.
        Line("day_of_week", ((int)local.DayOfWeek).ToString(CultureInfo.InvariantCulture));
        Line("day_of_year", local.DayOfYear.ToString(CultureInfo.InvariantCulture));
        Line("dst", dst ? "true" : "false");
        Line("dst_offset", ((int)(offset - raw).TotalSeconds).ToString(CultureInfo.InvariantCulture));
        Line("raw_offset", ((int)raw.TotalSeconds).ToString(CultureInfo.InvariantCulture));
        Line("timezone", zoneId);
        Line("unixtime", utc.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        Line("utc_datetime", Stamp(utc));
        Line("utc_offset", Offset(offset));
        // ISO weeks start on Monday and can belong to the neighbouring year: 1 January 2021 gives
        // 53. The local date is used, not the UTC one.
        Line("week_number", ISOWeek.GetWeekOfYear(local.DateTime).ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    private static string Stamp(DateTimeOffset t) =>
        t.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture) + Offset(t.Offset);

    /// <summary>
    /// A custom TimeSpan format drops the sign, so it is written by hand: minus three and a half
    /// hours gives "-03:30", and zero gives "+00:00".
    /// </summary>
    private static string Offset(TimeSpan offset) =>
        (offset < TimeSpan.Zero ? "-" : "+") + offset.Duration().ToString("hh\\:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// A letter must come first, and at most two further parts may follow after slashes.
    /// "Etc/GMT+5" passes; a dot, a space or a leading slash does not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_+\\-]*(/[A-Za-z0-9_+\\-]+){0,2}$")]
    private static partial Regex ZonePattern();
}
