using System.Text.Json;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Tests.Data;

/// <summary>
/// The game hands its generated readers to the JSON layer before anything runs. Here reflection would
/// cover for a missing hand-in; a trimmed release has no reflection and could not read a save.
/// </summary>
public class StoredRecordsTests
{
    [Theory]
    [InlineData(typeof(GameUser))]
    [InlineData(typeof(AdData))]
    [InlineData(typeof(BuildSettings.Values))]
    [InlineData(typeof(BuildSettings.LinkValues))]
    public void Every_kept_record_has_a_generated_reader_handed_in(Type record)
    {
        Assert.NotNull(JsonRecords.source);
        Assert.NotNull(JsonRecords.source().GetTypeInfo(record, new JsonSerializerOptions()));
    }
}
