using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorble.Content;

namespace Quorble.Tests.Content;

/// <summary>
/// The game's own number and date formats per language (the desktop build on Linux runs without
/// the system's globalization data) write everything the screens show exactly as the system's
/// cultures do, so no player sees a score or a date change.
/// </summary>
public sealed class LanguageFormatsTests
{
    private static readonly long[] Numbers = [0, 7, -5, 999, 1000, 12_345, -1_234_567, 1_234_567_890, long.MaxValue, long.MinValue];

    private static readonly DateTime[] Dates =
    [
        new(2026, 12, 24, 9, 5, 0), new(2026, 1, 2, 21, 45, 0), new(2027, 3, 4, 0, 0, 59), new(2026, 7, 14, 12, 30, 0),
    ];

    [Theory]
    [MemberData(nameof(FontCoverageTests.Languages), MemberType = typeof(FontCoverageTests))]
    public void Every_language_writes_scores_counts_clocks_and_dates_as_its_culture_does(int index, string language)
    {
        _ = index;
        CultureInfo system = CultureInfo.GetCultureInfo(language.Replace('_', '-'));
        Assert.False(system.Name.Length == 0, "the test needs the system's globalization data");
        CultureInfo ours = LanguageFormats.For(language);
        Assert.True(ours.IsReadOnly);
        foreach (long n in Numbers)
        {
            Assert.Equal(n.ToString("N0", system), n.ToString("N0", ours));
            Assert.Equal(n.ToString(system), n.ToString(ours));
        }
        foreach (int n in new[] { 0, 5, 59, -5 })
        {
            Assert.Equal(n.ToString("D2", system), n.ToString("D2", ours));
            Assert.Equal(n.ToString("00", system), n.ToString("00", ours));
        }
        foreach (DateTime d in Dates) Assert.Equal(d.ToString("g", system), d.ToString("g", ours));
    }

    [Fact]
    public void A_language_not_in_the_table_writes_as_the_invariant_culture()
    {
        Assert.Same(CultureInfo.InvariantCulture, LanguageFormats.For("xx"));
        Assert.Equal("1,234", 1234.ToString("N0", LanguageFormats.For("")));
    }

    /// <summary>
    /// Which is why the table is needed: the game on Linux runs with invariant globalization, and
    /// without the table every language would write numbers the English way.
    /// </summary>
    [Fact]
    public void The_desktop_game_on_linux_runs_without_the_systems_globalization_data()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? exe = Quorble.Tests.Desktop.DesktopProcess.FindExecutable();
        Quorble.Tests.Desktop.DesktopProcess.SkipIf(exe == null, "the desktop game is not built");
        string config = Path.ChangeExtension(exe, ".runtimeconfig.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(config));
        JsonElement props = doc.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        Assert.True(props.TryGetProperty("System.Globalization.Invariant", out JsonElement invariant) && invariant.GetBoolean(),
            Encoding.UTF8.GetString(File.ReadAllBytes(config)));
    }
}
