/*
 * Checks that the build's identifiers load from build-settings.json and that a missing, malformed
 * or incomplete file raises BuildSettingsException instead of yielding a default. Loading tests
 * choose the directory through Resources.root, while the others hand text straight to Parse. An
 * EngineRun surrounds each test because settings and resource root are static.
 */
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Tests.Data;

public class BuildSettingsTests : IDisposable
{
    private readonly EngineRun run = EngineRun.Begin();

    public void Dispose() => run.Dispose();

    private static string ShippedText() => File.ReadAllText(DataStoreFixture.SettingsFile);

    [Fact]
    public void ShippedSettingsLoadWithTheExpectedIdentifiers()
    {
        Resources.root = Path.Combine(AppContext.BaseDirectory, "assets");
        var values = BuildSettings.Load();
        Assert.Equal("quorble.salt.v1.x", values.salt);
        Assert.Equal("com.vostrel.quorble", BuildSettings.ApplicationIdentifier);
        Assert.Equal("vostrel_leaderboard", BuildSettings.LeaderboardFor(iPhone: true));
        Assert.Equal(18, BuildSettings.LeaderboardFor(iPhone: false).Length);
        Assert.Matches("^[0-9a-f]{32}$", values.adAppKey);
        Assert.Matches("^[0-9a-f]{24}$", values.analyticsAppKey);
        Assert.Matches("^[0-9]{7}$", values.secondAdsGameId);
        Assert.All(new[] { values.adAppId, values.rewardedVideoPlacementId, values.rewardedVideoScenario },
            id => Assert.Equal(14, id.Length));
    }

    [Fact]
    public void MissingFileIsAClearErrorNotADefaultSalt()
    {
        string empty = Path.Combine(Path.GetTempPath(), "quorble-nosettings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            // This run shadows the field and closes when the try block ends, before finally
            // deletes the directory that Resources.root names.
            using var run = EngineRun.Begin();
            Resources.root = empty;
            var e = Assert.Throws<BuildSettingsException>(() => BuildSettings.Salt);
            Assert.Contains("build-settings.json is missing", e.Message);
            Assert.Throws<BuildSettingsException>(() => Storage.iemi);
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    /// <summary>
    /// The last case has 17 characters, but é takes two bytes in UTF-8, so a check that only
    /// counted characters would let it through.
    /// </summary>
    [Theory]
    [InlineData("{not json", "not a valid")]
    [InlineData("[]", "not a valid")]
    [InlineData("{\"salt\":\"short\"}", "\"salt\" must be 17")]
    [InlineData("{\"salt\":\"quorble.salt.v1.é\"}", "\"salt\" must be 17")]
    public void BrokenFileNamesWhatIsWrong(string text, string message)
    {
        var e = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void EveryIdentifierIsRequired()
    {
        // Reflection picks up a newly added public field by itself. It has to be a string, since
        // SetValue throws when given "" for another type.
        foreach (var field in typeof(BuildSettings.Values).GetFields())
        {
            // Parsed afresh for each field, so exactly one value is blank at a time and the
            // message must name that one.
            var values = Json.FromJson<BuildSettings.Values>(ShippedText());
            field.SetValue(values, "");
            var e = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(Json.ToJson(values)));
            Assert.Contains(field.Name, e.Message);
        }
    }
}
