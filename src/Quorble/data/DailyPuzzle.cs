using Quorble.Rules;

namespace Quorble.Data;

/// <summary>
/// Which daily puzzle a player's own calendar date gives, and its tiles' seed: the number alone,
/// so two players on the same date share a board whatever their clocks' zones or machines.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>Each daily attempt gets this many of every helper item, the same for every player.</summary>
    public const int HelpersEach = 1;

    /// <summary>The puzzle of the local date of <paramref name="local"/>; a clock set before the first date gives the first.</summary>
    public static int NumberOn(DateTime local) => Math.Max(1, DailyStreaks.NumberOfLocalDate(DateOnly.FromDateTime(local)));

    public static int SeedOf(int number) => DailyNumbers.DailySeed(number);
}

/// <summary>
/// A daily attempt's own helper items: dealt when it begins, spent only by it, never taken from or
/// given back to the player's stock, and no video adds to them.
/// </summary>
public sealed class DailyItems
{
    public int light, remove, undo;

    public void Deal() => light = remove = undo = DailyPuzzle.HelpersEach;

    public int Of(MoveKind item) => item switch
    {
        MoveKind.Hint => light,
        MoveKind.Remove => remove,
        MoveKind.Undo => undo,
        _ => 0,
    };

    public void Spend(MoveKind item)
    {
        switch (item)
        {
            case MoveKind.Hint: light = Math.Max(0, light - 1); break;
            case MoveKind.Remove: remove = Math.Max(0, remove - 1); break;
            case MoveKind.Undo: undo = Math.Max(0, undo - 1); break;
        }
    }
}
