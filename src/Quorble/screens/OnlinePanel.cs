using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The online leaderboard's settings, opened from the settings' "Online leaderboard" row: where it
/// stands (signed in, connecting, cannot reach the server), the switch, the server's address (typed,
/// checked by the online side, its problem under the field) and the display name with a way to change
/// it. With no address the switch is inert: typing one is the way on.
/// </summary>
public sealed partial class OnlinePanel : BasePanel
{
    public Label labState = null!, labAddressProblem = null!, labThisRun = null!, labName = null!;
    public TextField addressField = null!;
    public Button btnOnlineOn = null!, btnOnlineOff = null!, btnSaveAddress = null!, btnChangeName = null!, btnClose = null!;

    private OnlineState shownState = (OnlineState)(-1);
    private string shownName = "\0", shownAddress = "\0";
    private bool shownThisRun;

    public override bool holdsBackKey => true;

    private sealed class RunState
    {
        public OnlinePanel? instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static OnlinePanel? instance => runState.instance;

    protected internal override void Awake()
    {
        btnOnlineOn.onClick += () => OnSwitch(false);
        btnOnlineOff.onClick += () => OnSwitch(true);
        btnSaveAddress.onClick += OnSaveAddress;
        addressField.onSubmit += OnSaveAddress;
        addressField.onChange += () => labAddressProblem.text = "";
        btnChangeName.onClick += OnChangeName;
        btnClose.onClick += OnClose;
        primary = btnClose;
    }

    public static void Show()
    {
        OnlinePanel? panel = instance;
        if (panel != null && !panel.gameObject.activeSelf) panel.gameObject.SetActive(true);
    }

    protected internal override void OnEnable()
    {
        shownState = (OnlineState)(-1);
        shownName = shownAddress = "\0";
        addressField.text = Engine.online.Address;
        labAddressProblem.text = "";
        base.OnEnable();
        Refresh();
    }

    protected internal override void Update(float dt) => Refresh();

    /// <summary>Rewrites what changed since the last frame: the online side works in the background.</summary>
    private void Refresh()
    {
        IOnlineBoards online = Engine.online;
        OnlineState state = online.State;
        string address = online.Address, name = online.DisplayName;
        bool thisRun = online.AddressForThisRunOnly;
        if (state != shownState)
        {
            shownState = state;
            labState.text = StateText(state);
            bool on = state is OnlineState.Connecting or OnlineState.Online or OnlineState.Unreachable;
            if (btnOnlineOn.gameObject.activeSelf != on) btnOnlineOn.gameObject.SetActive(on);
            if (btnOnlineOff.gameObject.activeSelf == on) btnOnlineOff.gameObject.SetActive(!on);
            // No address: the switch has nothing to switch on; the address field is the way on.
            btnOnlineOff.interactable = state != OnlineState.NoServer;
            btnOnlineOff.gameObject.alpha = btnOnlineOff.interactable ? 1f : 0.45f;
            LocalizationLabel();
        }
        if (!ReferenceEquals(name, shownName))
        {
            shownName = name;
            labName.text = name.Length > 0 ? name : Localization.getLocalString("txtNameNone", "Not chosen yet");
            labName.color = name.Length > 0 ? Theme.palette.ink : Theme.palette.softInk;
        }
        if (!ReferenceEquals(address, shownAddress) || thisRun != shownThisRun)
        {
            shownAddress = address;
            shownThisRun = thisRun;
            if (labThisRun.gameObject.activeSelf != thisRun) labThisRun.gameObject.SetActive(thisRun);
        }
    }

    /// <summary>Where the online side stands, in the player's language.</summary>
    public static string StateText(OnlineState state) => state switch
    {
        OnlineState.Off => Localization.getLocalString("txtOnlineOff", "Off"),
        OnlineState.Connecting => Localization.getLocalString("txtOnlineConnecting", "Connecting…"),
        OnlineState.Online => Localization.getLocalString("txtOnlineSignedIn", "Signed in"),
        OnlineState.Unreachable => Localization.getLocalString("txtOnlineUnreachable", "Cannot reach the server"),
        _ => Localization.getLocalString("txtOnlineNoServer", "No server chosen yet"),
    };

    public void OnSwitch(bool on)
    {
        if (isEnd) return;
        if (on && Engine.online.State == OnlineState.NoServer) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        Engine.online.SetEnabled(on);
        Refresh();
        // The first time online: the boards need a name to show.
        if (on) FirstName.AskIfNone();
    }

    public void OnSaveAddress()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        string typed = addressField.text.Trim();
        if (!Engine.online.TrySetAddress(typed, out string problem))
        {
            labAddressProblem.text = problem;
            addressField.Focus();
            return;
        }
        labAddressProblem.text = "";
        addressField.text = Engine.online.Address;
        addressField.Blur();
        Refresh();
        if (Engine.online.State == OnlineState.Connecting) FirstName.AskIfNone();
    }

    public void OnChangeName()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        DisplayNamePopup.Show();
    }

    public void OnClose()
    {
        if (isEnd) return;
        isEnd = true;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        gameObject.SetActive(false);
    }

    public override void OnBackKeyEvent() => OnClose();

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(runState.instance, this)) runState.instance = null;
    }
}
