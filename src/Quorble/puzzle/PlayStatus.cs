namespace Quorble.Puzzle;

/// <summary>Play state of the board.</summary>
public enum PLAYSTATUS
{
    NONE = 0,
    RUN = 1,
    STOP = 2,
}

/// <summary>Helper-item mode of the board.</summary>
public enum TIPSTATUS
{
    NONE = 0,
    LIGHT = 1,
    REMOVE = 2,
}
