using Quorble.Platform;
using Quorble.Rules;

namespace Quorble.Data;

/// <summary>
/// The helper-item counters. They live as plain ints in the preference store, outside the player
/// record and unsigned, so a reset or unreadable record never takes away helpers the player owns.
/// Every read and write goes straight to the store; nothing is cached here.
/// A daily attempt plays with a set of its own instead (<see cref="dailyItems"/>): the game spends
/// through <see cref="InPlay"/> and <see cref="Spend"/>, which never touch the stock then.
/// </summary>
public class RewardScriptableObject : Component
{
    public const string LightTipKey = "LightTip";
    public const string RemoveTipKey = "RemoveTip";
    public const string UndoTipKey = "UndoTip";

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public RewardScriptableObject? instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static RewardScriptableObject? instance { get => runState.instance; set => runState.instance = value; }

    public int tipLightCount
    {
        get => Prefs.GetInt(LightTipKey, 0);
        set => Prefs.SetInt(LightTipKey, value);
    }

    public int tipRemoveCount
    {
        get => Prefs.GetInt(RemoveTipKey, 0);
        set => Prefs.SetInt(RemoveTipKey, value);
    }

    public int tipUndoCount
    {
        get => Prefs.GetInt(UndoTipKey, 0);
        set => Prefs.SetInt(UndoTipKey, value);
    }

    /// <summary>The running daily attempt's own items, or null while the stock is played with.</summary>
    public DailyItems? dailyItems { get; private set; }

    private readonly DailyItems dailySet = new();

    /// <summary>A daily attempt begins: its fixed set is dealt, and the stock rests until a classic game.</summary>
    public void BeginDailyAttempt()
    {
        dailySet.Deal();
        dailyItems = dailySet;
    }

    /// <summary>A classic game spends the stock again.</summary>
    public void EndDailyAttempt() => dailyItems = null;

    /// <summary>How many of the item a <see cref="MoveKind"/> names the running game may still spend.</summary>
    public int InPlay(MoveKind item)
    {
        if (dailyItems is { } d) return d.Of(item);
        return item switch
        {
            MoveKind.Hint => tipLightCount,
            MoveKind.Remove => tipRemoveCount,
            MoveKind.Undo => tipUndoCount,
            _ => 0,
        };
    }

    /// <summary>One use of the item, from the daily's set while one is played, else from the stock.</summary>
    public void Spend(MoveKind item)
    {
        if (dailyItems is { } d)
        {
            d.Spend(item);
            return;
        }
        switch (item)
        {
            case MoveKind.Hint: tipLightCount -= 1; break;
            case MoveKind.Remove: tipRemoveCount -= 1; break;
            case MoveKind.Undo: tipUndoCount -= 1; break;
        }
    }

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
