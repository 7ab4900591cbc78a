using Quorble.Platform;

namespace Quorble.Data;

/// <summary>
/// Tuning values that can change without a new build; the remote answer's members are these field
/// names. Each run starts from these defaults; the record is replaced whole, never stored.
/// </summary>
public sealed class AdData
{
    public bool busyAd = false;
    public bool isReview = false;
    public int reviewTim = 1;
    public int ngsCount = 50;
    public int minNgsTim = 60;
    public int ngsTim = 240;
    public bool banner = false;
    /// <summary>Time scope of the leaderboard the rank buttons show.</summary>
    public int rankScope = 0;
    public int gameAdLevel = 99999;
    public int randomPauseAd = -1;
    /// <summary>Added to the board-size term of the cap on new tile levels.</summary>
    public int gameExtraLevel = 0;
    public int gameStartTipDeltaTime = 31;
    public int gameAddTipDeltaTime = 30;
    public int gameMaxTipDeltaTime = 180;
    public bool refreshDaily = false;
    public bool tipAv = false;

    /// <summary>
    /// Reads a remote answer: a JSON object whose known members have the right types. Anything else
    /// (other JSON, wrong types, numbers out of range) is refused as a whole.
    /// </summary>
    public static bool TryParse(string? text, out AdData record)
    {
        record = null!;
        if (!Json.TryFromJson(text, out AdData? parsed) || parsed == null) return false;
        record = parsed;
        return true;
    }
}
