namespace Quorble.Desktop;

public sealed partial class GameHistory
{
    /// <summary>
    /// Runs work on the upload queue beside the games, under the history's lock, once it is open
    /// (the online side's thread waits for it); false when there is no history to hold it.
    /// </summary>
    internal bool WithUploads(Action<HistoryDatabase> work) => Read(work);
}
