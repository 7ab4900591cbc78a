using System.Collections;
using Quorble.Platform;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>
/// The backdrop behind every screen. Painting a theme puts its palette on everything built (every
/// screen repaints from it) and its own pictures on the backdrop, the decorations, the menu's sound
/// and rate buttons and the top bar. Also keeps the top bar's video-ready mark up to date.
/// </summary>
public sealed partial class BkgPanel : BasePanel
{
    // Lays itself out in the window it gets.
    public override bool fitsWindow => false;

    public const float VideoCheckInterval = 10f;
    public const string VideoCheck = "CheckVideo";

    public Image[] bkgImgs = [];
    public Sprite[] soundOnSpr = [];
    public Sprite[] soundOffSpr = [];
    public Image[] themeBase = [];
    public Sprite[] themeBaseSpr = [];
    public Sprite[] rateBtnSpr = [];
    public Image? themeIcon;
    public Sprite[] themeIconSpr = [];
    public Image? videoIcon;
    public Sprite[] videoIconSpr = [];
    public Image? topImg;
    public Sprite[] topImgSpr = [];
    public Color[] lightDark = new Color[2];
    public List<Image> lightImgs = new();
    public List<Label> lightLabs = new();
    public int themeCount;
    public Sprite[] themeSprite = [];
    public SceneObject? notiGo;

    /// <summary>Per theme: the colours every screen takes.</summary>
    public Palette[] palettes = [];
    /// <summary>Per theme: the backdrop's own decorations (falling snow for Christmas), shown only in it.</summary>
    public SceneObject?[] themeDecor = [];

    private readonly WaitSeconds videoCheckWait = new(VideoCheckInterval);

    /// <summary>The theme painted last; -1 before the first.</summary>
    public int paintedTheme { get; private set; } = -1;

    public override bool takesKeys => false;

    protected internal override void Start() => StartRoutine(VideoCheck, CheckVideoRoutine());

    /// <summary>Paints theme <paramref name="index"/>; a number outside the themes paints theme 0.</summary>
    public void SelectTheme(int index)
    {
        if (index < 0 || index >= themeCount) index = 0;
        paintedTheme = index;
        Theme.Apply(palettes[index]);

        for (int i = 0; i < bkgImgs.Length; i++) bkgImgs[i].sprite = themeSprite[index];
        Color decor = lightDark[index == 1 ? 1 : 0];
        for (int i = 0; i < lightImgs.Count; i++) lightImgs[i].color = decor;
        for (int i = 0; i < lightLabs.Count; i++) lightLabs[i].color = decor;

        MenuPanel? menu = MenuPanel.instance;
        if (menu != null)
        {
            SetSprite(menu.soundOn, soundOnSpr[index]);
            SetSprite(menu.soundOff, soundOffSpr[index]);
            if (menu.rateImg != null) menu.rateImg.sprite = rateBtnSpr[index];
        }
        for (int i = 0; i < themeBase.Length; i++) themeBase[i].sprite = themeBaseSpr[index];
        if (themeIcon != null) themeIcon.sprite = themeIconSpr[index];
        if (videoIcon != null) videoIcon.sprite = videoIconSpr[index];
        if (topImg != null) topImg.sprite = topImgSpr[index];

        for (int i = 0; i < themeDecor.Length; i++)
        {
            SceneObject? d = themeDecor[i];
            if (d != null && d.activeSelf != (i == index)) d.SetActive(i == index);
        }
    }

    private static void SetSprite(SceneObject? o, Sprite s)
    {
        Image? img = o?.GetComponent<Image>();
        if (img != null) img.sprite = s;
    }

    /// <summary>Every 10 seconds for the life of the scene: the mark shows while a rewarded video is ready.</summary>
    public IEnumerator CheckVideoRoutine()
    {
        while (true)
        {
            bool ready = Base._instance?.IsRewardReady() == true;
            if (notiGo != null && notiGo.activeSelf != ready) notiGo.SetActive(ready);
            yield return videoCheckWait;
        }
    }
}
