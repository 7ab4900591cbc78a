using Quorble.Platform;

namespace Quorble.Data;

/// <summary>
/// The helper-item counters. They live as plain ints in the preference store, outside the player
/// record and unsigned, so a reset or unreadable record never takes away helpers the player owns.
/// Every read and write goes straight to the store; nothing is cached here.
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

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
