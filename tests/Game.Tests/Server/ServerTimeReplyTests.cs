/*
 * Checks ServerTimeReply.TryParse, which finds the utc_datetime line in a plain-text reply and
 * returns its time cut to the minute, or false when the line is missing or malformed.
 */
using veltrane.tambola;

namespace Game.Tests.Server;

public class ServerTimeReplyTests
{
    [Fact]
    public void Reads_the_utc_line_to_the_minute()
    {
        // The datetime line names the same instant in local time, 02:37 on the next day, so a
        // result of 21:07 proves which line was read.
        const string body = "abbreviation: IST\nclient_ip: 1.2.3.4\ndatetime: 2024-03-06T02:37:33.512+05:30\n"
            + "utc_datetime: 2024-03-05T21:07:33.512+00:00\nutc_offset: +05:30\n";

        Assert.True(ServerTimeReply.TryParse(body, out var utc));
        Assert.Equal(new DateTime(2024, 3, 5, 21, 7, 0, DateTimeKind.Utc), utc);
    }

    /// <summary>
    /// Covers missing text, a reply with only the local line, and dates or times with a part
    /// missing, out of range or not numeric. A time without seconds is refused although seconds are
    /// not kept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("datetime: 2024-03-05T21:07:33+00:00\n")]
    [InlineData("utc_datetime: 2024-03-05\n")]
    [InlineData("utc_datetime: 2024-03T21:07:33\n")]
    [InlineData("utc_datetime: 2024-03-05T21:07\n")]
    [InlineData("utc_datetime: 2024-13-05T21:07:33\n")]
    [InlineData("utc_datetime: yyyy-03-05T21:07:33\n")]
    public void Rejects_replies_without_a_usable_line(string? body)
    {
        Assert.False(ServerTimeReply.TryParse(body, out _));
    }

    [Fact]
    public void Takes_the_first_utc_line_and_accepts_crlf()
    {
        // The lines differ, so taking the last one would give 2001. The seconds 59.999 are cut and
        // not rounded, which keeps the result in 2030.
        const string body = "utc_datetime: 2030-12-31T23:59:59.999+00:00\r\nutc_datetime: 2001-01-01T00:00:00+00:00\r\n";

        Assert.True(ServerTimeReply.TryParse(body, out var utc));
        Assert.Equal(new DateTime(2030, 12, 31, 23, 59, 0), utc);
    }
}
