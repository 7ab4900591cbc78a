using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// The game's JSON reader costs milliseconds the first time it is used, nearly all of it shared
/// machinery rather than the record read. A throwaway read of one of the game's own records, on
/// another core while the sound device opens, takes that off the game's own start.
/// </summary>
public static class JsonWarmup
{
    // A thread of its own: the start uses no pool, whose threads and machinery would be set up for this alone.
    public static void Start() => new Thread(static () =>
    {
        // Only a warm-up: should it fail, the game's own first read says why.
        try { Json.TryFromJson("{\"busyAd\":true,\"reviewTim\":2,\"other\":null}", out Quorble.Data.AdData? _); }
        catch (Exception) { }
        StartTrace.Mark("json warmed");
    }) { IsBackground = true, Name = "json warm-up" }.Start();
}
