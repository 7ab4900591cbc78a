using System.Globalization;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Services;

/// <summary>
/// The helper counters on the item buttons, their video badges and whether a rewarded video is
/// ready; also the last random reward, for the reward popup.
/// </summary>
public sealed class Base : Component
{
    public static Base? _instance;

    public SceneObject? removeVideo, lightVideo, undoViedo;
    public Label? removeCount, ligtCount, undoCount;
    public Sprite videoEnable, videoDisable;
    public int randomRewardindex;
    public int randomRewardCount;

    protected internal override void Awake()
    {
        _instance = this;
        gameObject.dontDestroyOnLoad = true;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Whether a rewarded video can be shown now. No video source is connected yet.</summary>
    public bool IsRewardReady() => false;

    /// <summary>Counters shown, badges hidden, each counter in the counters' dark ink.</summary>
    public void UpdateCount()
    {
        removeVideo?.SetActive(false);
        lightVideo?.SetActive(false);
        undoViedo?.SetActive(false);
        RewardScriptableObject? counters = RewardScriptableObject.instance;
        int remove = counters?.tipRemoveCount ?? 0, light = counters?.tipLightCount ?? 0, undo = counters?.tipUndoCount ?? 0;
        Show(removeCount, remove);
        Show(ligtCount, light);
        Show(undoCount, undo);
    }

    private static void Show(Label? label, int count)
    {
        if (label == null) return;
        label.gameObject.SetActive(true);
        label.text = count.ToString(CultureInfo.InvariantCulture);
        label.color = Color.black;
    }
}
