/*
 * Checks that the three tip counters are kept as plain integers in Prefs, apart from the signed
 * player record. Each test attaches a RewardScriptableObject to a scene object, which registers it
 * as the static instance, and then compares its properties with the store. The scene is reset
 * before and after each test so that no instance carries over.
 */
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Tests.Data;

public class RewardCounterTests : IDisposable
{
    private readonly DataStoreFixture store = new();

    public RewardCounterTests() => Scene.Reset();

    public void Dispose()
    {
        Scene.Reset();
        store.Dispose();
    }

    private static RewardScriptableObject Create() =>
        new SceneObject("RewardScriptableObject").AddComponent<RewardScriptableObject>();

    [Fact]
    public void CountersStartAtZeroAndGoStraightToThePlainStore()
    {
        var rewards = Create();
        Assert.Same(rewards, RewardScriptableObject.instance);
        Assert.Equal((0, 0, 0), (rewards.tipLightCount, rewards.tipRemoveCount, rewards.tipUndoCount));

        rewards.tipLightCount = 3;
        rewards.tipRemoveCount = 1;
        rewards.tipUndoCount = 2;
        Assert.Equal((3, 1, 2), (Prefs.GetInt("LightTip"), Prefs.GetInt("RemoveTip"), Prefs.GetInt("UndoTip")));
        // Neither a signature key nor a prefixed key may appear, so the counters do not go through
        // Storage.
        Assert.False(Prefs.HasKey("LightTip_s") || Prefs.HasKey("key_LightTip"));

        // Not cached: a value put in the store from elsewhere is what the counter reads.
        Prefs.SetInt("UndoTip", 9);
        Assert.Equal(9, rewards.tipUndoCount);
    }

    [Fact]
    public void CountersSurviveAnUnreadableOrResetRecordAndARestart()
    {
        var rewards = Create();
        rewards.tipLightCount = 4;
        rewards.tipRemoveCount = 5;
        // Spoils the player record on purpose: its loss must not cost the player any tips.
        Storage.WriteConfig(Storage.TypeInfos, "{broken");

        store.Restart();
        Assert.False(GameUser.ReadFromLocal());
        GameUser.Instance.ClearLastGameData();
        GameUser.Save();

        // A new component after the reset has no memory of the old one, so 4 and 5 can only come
        // from the store.
        Scene.Reset();
        var again = Create();
        Assert.Equal((4, 5, 0), (again.tipLightCount, again.tipRemoveCount, again.tipUndoCount));
    }

    [Fact]
    public void DestroyedInstanceUnregisters()
    {
        var rewards = Create();
        SceneObject.Destroy(rewards.gameObject);
        Assert.Null(RewardScriptableObject.instance);
    }
}
