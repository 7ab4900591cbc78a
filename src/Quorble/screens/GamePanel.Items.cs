using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Services;

namespace Quorble.Screens;

public sealed partial class GamePanel
{
    /// <summary>Item buttons work while the game runs; once the end sweep has begun the game is over.</summary>
    private bool ItemsLocked => isEnd || game.isEnding;

    /// <summary>Tuning values from outside never rest the gift longer than a day.</summary>
    public const long MaxTipRest = 24 * 60 * 60;

    private static RewardScriptableObject? Counters => RewardScriptableObject.instance;

    public void OnLight()
    {
        if (ItemsLocked || Counters is not { tipLightCount: > 0 }) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        game.UseLight();
        UpdateTipStatus1();
    }

    public void OnRemove()
    {
        if (ItemsLocked || Counters is not { tipRemoveCount: > 0 }) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        game.TipRemove();
        UpdateTipStatus2();
    }

    public void OnUndo()
    {
        if (ItemsLocked || game.model.undo.list == null || Counters is not { tipUndoCount: > 0 }) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        game.TipUndo();
        UpdateTipStatus1();
    }

    public void OnCancel()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        game.ClearTipStatus();
        UpdateTipStatus1();
        Base._instance?.UpdateCount();
    }

    public void FinishRemove() => UpdateTipStatus1();

    /// <summary>The normal item bar.</summary>
    public void UpdateTipStatus1()
    {
        tipImg.gameObject.SetActive(false);
        lightGo.SetActive(true);
        removeGo.SetActive(true);
        undoGo.SetActive(true);
        cancelGo.SetActive(false);
        undoImg.sprite = game.model.undo.list != null ? undoEnable : undoDisable;
        Base._instance?.UpdateCount();
    }

    /// <summary>The bar of remove mode: only the cancel button.</summary>
    public void UpdateTipStatus2()
    {
        tipImg.gameObject.SetActive(false);
        lightGo.SetActive(false);
        removeGo.SetActive(false);
        undoGo.SetActive(false);
        cancelGo.SetActive(true);
        FitRemoveTip();
        Base._instance?.UpdateCount();
    }

    public void OnTips()
    {
        if (isEnd || game.isGuide) return;
        long lockEnd = GameUser.Instance.lastTipTimeCount;
        if (lockEnd != 0 && lockEnd > utils.CurrentSeconds()) return;
        RequestTipVideo(tipVideoDone!);
    }

    /// <summary>
    /// A gift video watched to the end pays as the top bar's does, and the gift rests a while: each
    /// gift of a game waits longer than the one before, up to the longest rest.
    /// </summary>
    private void OnTipVideoWatched()
    {
        UpdateTipStatus1();
        RandomReward.Grant();
        GameUser user = GameUser.Instance;
        user.lastTipTimes = user.lastTipTimes < int.MaxValue ? user.lastTipTimes + 1 : int.MaxValue;
        user.lastTipTimeCount = utils.CurrentSeconds() + TipRestSeconds(user.lastTipTimes);
        GameUser.Save();
    }

    /// <summary>The rest after the <paramref name="gift"/>-th gift of a game, from the remote tuning values.</summary>
    public static long TipRestSeconds(int gift)
    {
        AdData d = UIManager.selfInstance?.BAinstance?.adData ?? new AdData();
        long rest = d.gameStartTipDeltaTime + (long)d.gameAddTipDeltaTime * Math.Max(0, gift - 1);
        return Math.Clamp(Math.Min(rest, d.gameMaxTipDeltaTime), 0, MaxTipRest);
    }

    /// <summary>Asks the video service for a rewarded video; with none ready it shows its own message.</summary>
    private static void RequestTipVideo(Action<bool> done) => ADManager.Instance?.vidSce?.showVideo(done);
}
