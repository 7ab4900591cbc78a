/*
 * Checks DataFile.TryParseIso against DateTime.TryParseExact, which serves as the reference for
 * whether a text is accepted and which time it yields. The expected result is computed for each
 * row and not written beside it, so a new case needs only its text. A second test sends a UTC time
 * through DataFile.Iso and back.
 */
using System.Globalization;
using Quorble.Desktop;
using Xunit;

namespace Quorble.Tests.Desktop;

/// <summary>The records' own time reader answers exactly as the framework's exact parse of the same shape does.</summary>
public class IsoTimeTests
{
    [Theory]
    [InlineData("2026-12-24T18:30:05Z")]
    [InlineData("0001-01-01T00:00:00Z")]
    [InlineData("9999-12-31T23:59:59Z")]
    [InlineData("2024-02-29T12:00:00Z")]  // a leap day
    [InlineData("2025-02-29T12:00:00Z")]  // none that year
    [InlineData("1900-02-29T12:00:00Z")]  // nor in a century
    [InlineData("2026-04-31T00:00:00Z")]
    [InlineData("2026-13-01T00:00:00Z")]
    [InlineData("2026-00-10T00:00:00Z")]
    [InlineData("2026-01-00T00:00:00Z")]
    [InlineData("0000-01-01T00:00:00Z")]
    [InlineData("2026-01-01T24:00:00Z")]
    [InlineData("2026-01-01T23:60:00Z")]
    [InlineData("2026-01-01T23:59:60Z")]
    [InlineData("2026-01-01T23:59:59")]
    [InlineData("2026-01-01T23:59:59z")]
    [InlineData("2026-01-01t23:59:59Z")]
    [InlineData("2026-01-01 23:59:59Z")]
    [InlineData("2026-1-01T23:59:59Z")]
    [InlineData("2026-01-01T23:59:59ZZ")]
    [InlineData(" 2026-01-01T23:59:59Z")]
    [InlineData("2026-01-01T23:59:59Z ")]
    [InlineData("2026-01-01T23:59:59+00:00")]
    [InlineData("+026-01-01T23:59:59Z")]
    [InlineData("2026-01-01T2\u00B3:59:59Z")]        // a superscript three
    [InlineData("\u0662\u0660\u0662\u0666-01-01T23:59:59Z")] // Arabic-Indic digits
    [InlineData("2026\u201101-01T23:59:59Z")]      // a hyphen that is not '-'
    [InlineData("")]
    [InlineData(null)]
    public void Agrees_with_the_exact_parse(string? text)
    {
        // The quoted T and Z are plain literals, so Z carries no zone here. AssumeUniversal
        // supplies UTC, and AdjustToUniversal keeps the result from being converted to local time.
        // Null or malformed text gives false, not an exception.
        bool expected = DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime want);
        Assert.Equal(expected, DataFile.TryParseIso(text, out DateTime got));
        if (!expected) return;
        Assert.Equal(want, got);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, got.Kind);
    }

    [Fact]
    public void Reads_back_what_it_writes()
    {
        // Whole seconds only, as the accepted shape has no place for a fraction.
        var utc = new DateTime(2027, 1, 2, 21, 19, 53, DateTimeKind.Utc);
        Assert.True(DataFile.TryParseIso(DataFile.Iso(utc), out DateTime back));
        Assert.Equal(utc, back);
    }
}
