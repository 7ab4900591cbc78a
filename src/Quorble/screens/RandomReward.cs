using Quorble.Data;
using Quorble.Platform;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>
/// What a watched rewarded video pays, wherever it was asked for: two or three uses of one helper
/// item drawn at random, stored at once, told by the reward popup and shown on the item bar.
/// </summary>
public static class RandomReward
{
    public static void Grant()
    {
        Base? counters = Base._instance;
        int index = GameRandom.Range(0, 3);
        int count = GameRandom.Range(2, 4);
        if (counters != null)
        {
            counters.randomRewardindex = index;
            counters.randomRewardCount = count;
        }
        RewardScriptableObject? items = RewardScriptableObject.instance;
        if (items != null)
        {
            switch (index)
            {
                case 0: items.tipRemoveCount += count; break;
                case 1: items.tipLightCount += count; break;
                default: items.tipUndoCount += count; break;
            }
        }
        UIManager.selfInstance?.rewardPopup?.gameObject.SetActive(true);
        counters?.UpdateCount();
    }
}
