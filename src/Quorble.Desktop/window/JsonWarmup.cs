using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// The game's JSON reader costs tens of milliseconds the first time it is used, nearly all of it
/// shared machinery rather than the record read. A throwaway read on another core, started while
/// the window and the sound device open, takes that off the game's own start.
/// </summary>
public static class JsonWarmup
{
    private sealed class Sample
    {
        public int number = 0;
        public string text = "";
        public List<int> list = new();
        public bool flag = false;
    }

    public static void Start() => Task.Run(static () =>
    {
        Json.TryFromJson("{\"number\":1,\"text\":\"a\",\"list\":[1,2],\"flag\":true,\"other\":null}", out Sample? _);
        StartTrace.Mark("json warmed");
    });
}
