using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Rules;
using Quorble.Services;

namespace Quorble.Screens;

public sealed partial class GamePanel
{
    /// <summary>Item buttons work while the game runs; once the end sweep has begun the game is over.</summary>
    private bool ItemsLocked => isEnd || game.isEnding;

    /// <summary>The gift and the reward video, or neither (a daily: its helpers are its own set, no video adds to them).</summary>
    private void ShowVideoOffers(bool on)
    {
        if (btnTips.gameObject.activeSelf != on) btnTips.gameObject.SetActive(on);
        // Its caption goes with it.
        if (labFreeGo.activeSelf != on) labFreeGo.SetActive(on);
        SceneObject? video = UIManager.selfInstance?.topPanel?.videoParent;
        if (video != null && video.activeSelf != on) video.SetActive(on);
    }

    /// <summary>Pause too (a daily's pause is not locked by its lack of helpers): a game that is ending goes to its result, with no pause screen over it.</summary>
    private bool PauseLocked => isEnd || game.isEnding || session.Phase != PlayPhase.Playing;

    /// <summary>Tuning values from outside never rest the gift longer than a day.</summary>
    public const long MaxTipRest = 24 * 60 * 60;

    private static RewardScriptableObject? Counters => RewardScriptableObject.instance;

    /// <summary>How faint the icon of an item at 0 is drawn: there, but plainly not usable.</summary>
    public const float EmptyItemAlpha = 0.32f;
    public const float EmptyBadgeAlpha = 0.55f;
    public const string NoneLeftKey = "tipNoneLeft";
    public const string NoneLeftText = "None left: watch a video (gift or camera)";

    // What the item buttons show now; faces are redrawn only when one changes.
    private int facedLight = int.MinValue, facedRemove = int.MinValue, facedUndo = int.MinValue;
    private bool facedUndoRecord;

    /// <summary>The tips of the items say how to get more once one is used up; the gift says what it gives.</summary>
    private void WireItemTips()
    {
        btnLight.tipNote = () => InPlay(MoveKind.Hint) > 0 ? null : NoneLeft();
        btnRemove.tipNote = () => InPlay(MoveKind.Remove) > 0 ? null : NoneLeft();
        btnUndo.tipNote = () => InPlay(MoveKind.Undo) > 0 ? null : NoneLeft();
        btnTips.WithTip(GiftTipKey, GiftTipText, GetMoreNote);
    }

    private static int InPlay(MoveKind item) => Counters?.InPlay(item) ?? 0;

    public const string GiftTipKey = "tipGift", GiftTipText = "Free gift";
    public const string GetMoreKey = "tipGetMore", GetMoreText = "Watch a video for 2 or 3 helpers";

    /// <summary>The note of the buttons that pay a video with items.</summary>
    public static string? GetMoreNote() => Localization.getLocalString(GetMoreKey, GetMoreText);

    public const string DailyNoneLeftKey = "tipDailyNoneLeft";
    public const string DailyNoneLeftText = "Used: a daily gives one of each";

    // A daily's set is not refilled by videos: its tip says so instead of offering one.
    private string NoneLeft() => game.dailyNumber > 0
        ? Localization.getLocalString(DailyNoneLeftKey, DailyNoneLeftText)
        : Localization.getLocalString(NoneLeftKey, NoneLeftText);

    /// <summary>
    /// An item at 0 looks empty: its icon faint (undo's the disabled picture, as without a record).
    /// Its button still does nothing then; only the look tells.
    /// </summary>
    private void ShowItemFaces(bool force)
    {
        int light = InPlay(MoveKind.Hint), remove = InPlay(MoveKind.Remove), undo = InPlay(MoveKind.Undo);
        bool record = game.model.undo.list != null;
        if (!force && light == facedLight && remove == facedRemove && undo == facedUndo && record == facedUndoRecord) return;
        facedLight = light;
        facedRemove = remove;
        facedUndo = undo;
        facedUndoRecord = record;
        SetEmpty(btnLight, light <= 0, dimIcon: true);
        SetEmpty(btnRemove, remove <= 0, dimIcon: true);
        // Undo's icon has a disabled picture of its own.
        SetEmpty(btnUndo, undo <= 0, dimIcon: false);
        Sprite face = record && undo > 0 ? undoEnable : undoDisable;
        if (undoImg.sprite != face) undoImg.sprite = face;
    }

    private static void SetEmpty(Button b, bool empty, bool dimIcon)
    {
        SceneObject? icon = b.gameObject.Find("icon");
        if (icon != null && dimIcon) icon.alpha = empty ? EmptyItemAlpha : 1f;
        SceneObject? badge = b.gameObject.Find("badge");
        if (badge != null) badge.alpha = empty ? EmptyBadgeAlpha : 1f;
    }

    public void OnLight()
    {
        if (ItemsLocked || InPlay(MoveKind.Hint) <= 0) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        // A second press while the same tiles still pulse lights nothing new: it costs nothing.
        game.UseLight();
        UpdateTipStatus1();
    }

    public void OnRemove()
    {
        if (ItemsLocked || InPlay(MoveKind.Remove) <= 0) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        game.TipRemove();
        UpdateTipStatus2();
    }

    public void OnUndo()
    {
        if (ItemsLocked || game.model.undo.list == null || InPlay(MoveKind.Undo) <= 0) return;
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
        Base._instance?.UpdateCount();
        ShowItemFaces(force: true);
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
        if (isEnd || game.isGuide || game.dailyNumber > 0) return;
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
