using Quorble.Content;
using System.Numerics;
using Quorble.Platform;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>What the random reward gave: the item's picture and a line naming the amount and the item.</summary>
public sealed class RewardPopup : Component
{
    public const string GotKey = "txtRewardGot";
    public const string Got = "你获得 ";
    public static readonly string[] ItemKeys = ["txtReward0", "txtReward1", "txtReward2"];
    // What a table without these rows still says.
    public static readonly string[] ItemNames = [" 碎锤道具", " 提示道具", " 撤回道具"];

    public Label bodyText = null!;
    public Image tipImg = null!;
    public Sprite removeSpr, lightSpr, undoSpr;

    public PopupController popup = null!;
    public Button btnClose = null!;

    protected internal override void Awake() => btnClose.onClick += popup.ClosePopup;

    protected internal override void OnDisable() => PlayHold.Uncover(this);

    protected internal override void OnEnable()
    {
        // The board waits under the news of the reward as it did under the video.
        PlayHold.Cover(this);
        BasePanel.LocalizeLabels(gameObject);
        Base? reward = Base._instance;
        if (reward == null) return;
        int index = reward.randomRewardindex;
        Sprite picture;
        switch (index)
        {
            case 0: picture = removeSpr; break;
            case 1: picture = lightSpr; break;
            case 2: picture = undoSpr; break;
            default: return; // an index of no item leaves the popup as it was
        }
        tipImg.sprite = picture;
        bodyText.text = Localization.getLocalString(GotKey, Got)
            + reward.randomRewardCount.ToString(Localization.NumberCulture)
            + Localization.getLocalString(ItemKeys[index], ItemNames[index]);
    }

    /// <summary>Builds the popup over a dimmed screen: title, the item on a round plate, the text, and OK.</summary>
    public static RewardPopup Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("RewardPopup", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);
        Ui.Scrim("scrim", root, p.scrim);
        Image card = Ui.Card("card", root, new Vector2(0, 40), new Vector2(560, 540), p.card);
        SceneObject body = card.gameObject.parent!;
        Ui.Text("labRewardTitle", body, new Vector2(0, 198), new Vector2(500, 70), "Reward!", Theme.TextTitle, p.cardInk, FontStyle.Bold);
        Ui.Image("plate", body, new Vector2(0, 62), new Vector2(164, 164), Sprite.circle, p.accent);
        Image item = Ui.Icon("tipImg", body, new Vector2(0, 62), 84, Icons.Lightbulb, p.accentInk);
        Label text = Ui.Text("bodyText", body, new Vector2(0, -72), new Vector2(500, 60), "", Theme.TextTitle, p.cardInk, FontStyle.Bold);
        Button ok = Ui.Button("btnClose", body, new Vector2(0, -182), new Vector2(300, Theme.ButtonHeight), ButtonLook.Primary,
            Icons.Check, "labOk", "OK");

        PopupController pop = root.AddComponent<PopupController>();
        pop.popupChild = body;
        body.scale = new Vector2(PopupController.ClosedScale, PopupController.ClosedScale);
        RewardPopup popup = root.AddComponent<RewardPopup>();
        popup.popup = pop;
        popup.btnClose = ok;
        popup.bodyText = text;
        popup.tipImg = item;
        popup.removeSpr = Sprite.Icon(Icons.Gavel);
        popup.lightSpr = Sprite.Icon(Icons.Lightbulb);
        popup.undoSpr = Sprite.Icon(Icons.Undo);
        PopupKeys keys = root.AddComponent<PopupKeys>();
        keys.primary = ok;
        keys.onBack = pop.ClosePopup;
        return popup;
    }
}
