namespace Quorble.Platform;

/// <summary>Where the online side stands, as the settings row and the leaderboard show it.</summary>
public enum OnlineState
{
    /// <summary>No server address is known (the build names none and the player gave none).</summary>
    NoServer,
    /// <summary>An address is known but the player has switched online play off.</summary>
    Off,
    /// <summary>Switched on; the server has not answered yet (signing in).</summary>
    Connecting,
    /// <summary>Signed in: the last request reached the server.</summary>
    Online,
    /// <summary>Switched on, but the server could not be reached or answered badly; tried again later.</summary>
    Unreachable,
}

/// <summary>
/// The player's side of the online leaderboard, as the screens see it. Every call returns at once:
/// what needs the network happens in the background and shows in <see cref="State"/> and the rest on
/// a later frame. Nothing here throws.
/// </summary>
public interface IOnlineBoards
{
    OnlineState State { get; }

    /// <summary>The server's address in use (for this run: the command line's, else the player's, else the build's); empty for none.</summary>
    string Address { get; }

    /// <summary>Whether the address comes from the command line for this run only (the settings then show it but do not keep changes to it).</summary>
    bool AddressForThisRunOnly { get; }

    /// <summary>Switches online play on or off and keeps the choice.</summary>
    void SetEnabled(bool on);

    /// <summary>
    /// Takes the address the player typed: kept and used when it is acceptable (https, or http to this
    /// computer); otherwise false with the reason in the player's language in <paramref name="problem"/>.
    /// An empty text goes back to the build's address.
    /// </summary>
    bool TrySetAddress(string text, out string problem);

    /// <summary>The display name on the boards; empty until the player has chosen one.</summary>
    string DisplayName { get; }

    /// <summary>
    /// Keeps <paramref name="name"/> (already checked by the name rule) as the display name and sends it
    /// to the server in the background; the screens read it back from <see cref="DisplayName"/> at once.
    /// </summary>
    void Rename(string name);

    // ---- for the game itself; a side without a server keeps these defaults ----

    /// <summary>
    /// A fresh classic game of <paramref name="columns"/> x <paramref name="rows"/> cells (remote tuning
    /// <paramref name="extraLevel"/>) asks for the server's seed: true with the seed of the run kept
    /// ready; false at once when none is (the game is then simply not ranked).
    /// </summary>
    bool TakeRankedSeed(int columns, int rows, int extraLevel, out int seed)
    {
        seed = 0;
        return false;
    }

    /// <summary>Asks the server for a board in the background (the screen reads it back with <see cref="Board"/>).</summary>
    void RequestBoard(OnlineBoardKind kind, int daily) { }

    /// <summary>What the board stands at now, and its answer when there is one to show.</summary>
    OnlineBoardStatus Board(OnlineBoardKind kind, int daily, out OnlineBoard? board)
    {
        board = null;
        return OnlineBoardStatus.Unavailable;
    }

    /// <summary>Grows whenever a board's answer changes, so a screen redraws only then.</summary>
    int BoardsVersion => 0;

    /// <summary>Fetches a ranked run's moves and opens them on the replay screen.</summary>
    void OpenRun(string run) { }

    /// <summary>The rank the finished game <paramref name="gameId"/> got on its board once the server said it; <paramref name="daily"/> is its daily's number, 0 for today's board.</summary>
    bool TryGetRank(long gameId, out int rank, out int daily)
    {
        rank = daily = 0;
        return false;
    }
}

/// <summary>No online side: headless runs and a desktop that never had a server.</summary>
public sealed class NoOnlineBoards : IOnlineBoards
{
    public OnlineState State => OnlineState.NoServer;
    public string Address => "";
    public bool AddressForThisRunOnly => false;
    public void SetEnabled(bool on) { }
    public bool TrySetAddress(string text, out string problem)
    {
        problem = "";
        return false;
    }
    public string DisplayName => "";
    public void Rename(string name) { }
}
