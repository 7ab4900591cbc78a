using System.Globalization;

namespace Quorble.Content;

/// <summary>
/// How each language of the table writes numbers and dates, held here rather than read from the
/// system's globalization data: the desktop build on Linux runs without that data (it saves the
/// start megabytes of memory), and every system then shows a language the same way. The values
/// are what the cultures gave for these languages when the table was made.
/// </summary>
public static class LanguageFormats
{
    private sealed record Formats(string culture, string group, string decimalSign, string shortDate, string shortTime,
        string dateSeparator, string timeSeparator, string am, string pm);

    // By the table's language names; a narrow no-break space (U+202F) and a no-break space (U+00A0) where the cultures use them.
    private static readonly Dictionary<string, Formats> byLanguage = new(StringComparer.Ordinal)
    {
        ["en"] = new("en", ",", ".", "M/d/yyyy", "h:mm\u202Ftt", "/", ":", "AM", "PM"),
        ["fr"] = new("fr", "\u202F", ",", "dd/MM/yyyy", "HH:mm", "/", ":", "AM", "PM"),
        ["de"] = new("de", ".", ",", "dd.MM.yyyy", "HH:mm", ".", ":", "AM", "PM"),
        ["it"] = new("it", ".", ",", "dd/MM/yyyy", "HH:mm", "/", ":", "AM", "PM"),
        ["es"] = new("es", ".", ",", "d/M/yyyy", "H:mm", "/", ":", "a.\u00A0m.", "p.\u00A0m."),
        ["pt"] = new("pt", ".", ",", "dd/MM/yyyy", "HH:mm", "/", ":", "AM", "PM"),
        ["ja"] = new("ja", ",", ".", "yyyy/MM/dd", "H:mm", "/", ":", "\u5348\u524D", "\u5348\u5F8C"),
        ["ko"] = new("ko", ",", ".", "yyyy. M. d.", "tt h:mm", ". ", ":", "\uC624\uC804", "\uC624\uD6C4"),
        ["zh_CN"] = new("zh-CN", ",", ".", "yyyy/M/d", "HH:mm", "/", ":", "\u4E0A\u5348", "\u4E0B\u5348"),
        ["zh_TW"] = new("zh-TW", ",", ".", "yyyy/M/d", "tth:mm", "/", ":", "\u4E0A\u5348", "\u4E0B\u5348"),
        ["ru"] = new("ru", "\u00A0", ",", "dd.MM.yyyy", "HH:mm", ".", ":", "AM", "PM"),
        ["id"] = new("id", ".", ",", "dd/MM/yyyy", "HH.mm", "/", ".", "AM", "PM"),
    };

    /// <summary>The read-only culture that formats numbers ("N0") and dates ("g") as <paramref name="language"/> writes them; the invariant one for a language not listed.</summary>
    public static CultureInfo For(string language)
    {
        if (!byLanguage.TryGetValue(language, out Formats? f)) return CultureInfo.InvariantCulture;
        CultureInfo c;
        // Named as the language's own culture; without globalization data (or with a runtime that
        // knows no such culture) it starts from the invariant data, and everything shown is set below.
        try { c = new CultureInfo(f.culture, useUserOverride: false); }
        catch (CultureNotFoundException) { c = (CultureInfo)CultureInfo.InvariantCulture.Clone(); }
        NumberFormatInfo n = c.NumberFormat;
        n.NumberGroupSeparator = f.group;
        n.NumberGroupSizes = [3];
        n.NumberDecimalSeparator = f.decimalSign;
        n.NegativeSign = "-";
        n.NumberNegativePattern = 1;
        DateTimeFormatInfo d = c.DateTimeFormat;
        d.ShortDatePattern = f.shortDate;
        d.ShortTimePattern = f.shortTime;
        d.DateSeparator = f.dateSeparator;
        d.TimeSeparator = f.timeSeparator;
        d.AMDesignator = f.am;
        d.PMDesignator = f.pm;
        return CultureInfo.ReadOnly(c);
    }
}
