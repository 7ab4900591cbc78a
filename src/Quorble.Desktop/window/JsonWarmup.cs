using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// The game's JSON reader costs milliseconds the first time it is used, nearly all of it shared
/// machinery rather than the record read. A throwaway read of one of the game's own records, on
/// another core while the sound device opens, takes that off the game's own start.
/// </summary>
public static class JsonWarmup
{
    public static void Start() => Task.Run(static () =>
    {
        Json.TryFromJson("{\"busyAd\":true,\"reviewTim\":2,\"other\":null}", out Quorble.Data.AdData? _);
        StartTrace.Mark("json warmed");
    });
}
