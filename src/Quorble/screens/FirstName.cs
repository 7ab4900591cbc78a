using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Asks for a display name the first time the player goes online: when the online side starts
/// signing in with no name kept (the switch turned on, an address from the command line or an
/// earlier run). Asked on the menu or in the settings, never over a game being played, and once a
/// run: a player who closes it is not asked again until the next start or the switch.
/// </summary>
public sealed class FirstName : Component
{
    private OnlineState seen = OnlineState.NoServer;
    private bool due, asked;

    private sealed class RunState
    {
        public FirstName? instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static FirstName Build(SceneObject parent)
    {
        FirstName f = Ui.Node("FirstName", parent, default, default).AddComponent<FirstName>();
        runState.instance = f;
        return f;
    }

    /// <summary>The player turned online play on: the popup now, when no name is kept.</summary>
    public static void AskIfNone()
    {
        if (Engine.online.DisplayName.Length > 0) return;
        if (runState.instance is FirstName f) f.asked = true;
        DisplayNamePopup.Show();
    }

    protected internal override void Update(float dt)
    {
        OnlineState state = Engine.online.State;
        if (state != seen)
        {
            if (state == OnlineState.Connecting && !asked && Engine.online.DisplayName.Length == 0) due = true;
            seen = state;
        }
        if (!due) return;
        if (Engine.online.DisplayName.Length > 0)
        {
            due = false;
            return;
        }
        BasePanel? front = KeyBoardListener.FrontPanel();
        if (front is not (MenuPanel or SettingPanel)) return;
        due = false;
        asked = true;
        DisplayNamePopup.Show();
    }
}
