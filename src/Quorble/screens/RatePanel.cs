using System.Collections;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The game's own rate prompt: five stars, "later" and a thank-you. Five stars open the store page;
/// any rating is kept under "rated", so the prompt thanks instead of asking from then on.
/// </summary>
public sealed partial class RatePanel : PopupController, IThemed
{
    public const string RatedKey = "rated";
    public const float CloseDelay = 1f;
    public const string CloseRoutine = "CloseAfterRating";
    public const string StorePagePrefix = "https://play.google.com/store/apps/details?id=";

    public SceneObject[] starBtn = [];
    public Sprite ratedSpr;
    public SceneObject laterBtn = null!;
    public SceneObject thanksContainer = null!;
    /// <summary>The dimmed screen around the card; a click on it closes the prompt.</summary>
    public Button outside = null!;
    /// <summary>A star not (yet) given.</summary>
    public Sprite unratedSpr;

    private Image[] starImgs = [];

    protected internal override void Awake()
    {
        starImgs = new Image[starBtn.Length];
        for (int i = 0; i < starBtn.Length; i++)
        {
            int index = i;
            starBtn[i].GetComponent<Button>()!.onClick += () => Rate(index);
            starImgs[i] = starBtn[i].Find("icon")!.GetComponent<Image>()!;
        }
        laterBtn.GetComponent<Button>()!.onClick += ClosePopup;
        outside.onClick += ClosePopup;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        bool rated = Prefs.HasKey(RatedKey);
        laterBtn.SetActive(!rated);
        thanksContainer.SetActive(rated);
        // A rating given before shows as its stars; a stored value outside 0..4 fills what it can.
        FillStars(rated ? Prefs.GetInt(RatedKey, -1) : -1);
        BasePanel.LocalizeLabels(gameObject);
        // A thank-you offers nothing to press, so it goes away by itself as after a rating.
        if (rated) StartRoutine(CloseRoutine, CloseAfterRating());
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        StopRoutine(CloseRoutine);
    }

    /// <summary>A star tapped: 0 is one star, 4 five. Only the first rating counts.</summary>
    public void Rate(int index)
    {
        if (Prefs.HasKey(RatedKey)) return;
        if (index >= 0) FillStars(index);
        if (index > 3) Engine.app.OpenURL(StorePage());
        Prefs.SetInt(RatedKey, index);
        laterBtn.SetActive(false);
        thanksContainer.SetActive(true);
        BasePanel.LocalizeLabels(thanksContainer);
        StartRoutine(CloseRoutine, CloseAfterRating());
    }

    /// <summary>The application's page in the store, for the identifier of this build.</summary>
    public static string StorePage() => StorePagePrefix + Uri.EscapeDataString(BuildSettings.ApplicationIdentifier);

    private IEnumerator CloseAfterRating()
    {
        yield return Wait.Seconds(CloseDelay);
        ClosePopup();
    }

    /// <summary>Stars 0 .. <paramref name="last"/> filled, the rest empty.</summary>
    private void FillStars(int last)
    {
        for (int i = 0; i < starImgs.Length; i++) starImgs[i].sprite = i <= last ? ratedSpr : unratedSpr;
    }

    public void Repaint(Palette p)
    {
        Sprite old = ratedSpr;
        ratedSpr = FilledStar(p);
        for (int i = 0; i < starImgs.Length; i++)
            if (starImgs[i].sprite == old) starImgs[i].sprite = ratedSpr;
    }
}
