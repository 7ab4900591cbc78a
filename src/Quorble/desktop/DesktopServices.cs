using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Desktop;

/// <summary>
/// The desktop's stand-ins for the phone's services, all kept in the data directory: the leaderboard,
/// the reminders, the analytics lines and the remote settings. <see cref="Install"/> puts them behind
/// the bridges before the game starts; <see cref="AfterStart"/> shows the reminders that came due.
/// </summary>
public sealed class DesktopServices : IPlayRecords
{
    public readonly LocalLeaderboard leaderboard;
    public readonly ReminderBook reminders;
    public readonly LocalAnalytics analytics;
    public readonly RemoteSettingsSource remoteSettings;
    public readonly GameHistory history;
    public readonly OnlineBoards online;
    private List<ReminderBook.Reminder> dueReminders = new();

    public DesktopServices(string dataDir, HttpMessageHandler? http = null)
    {
        leaderboard = new LocalLeaderboard(dataDir);
        // Opens on its own thread; the leaderboard read just now hands it the games to bring in.
        history = new GameHistory(dataDir, leaderboard.Entries, GameHistory.StartRoom);
        reminders = new ReminderBook(dataDir);
        analytics = new LocalAnalytics(dataDir);
        remoteSettings = new RemoteSettingsSource(dataDir, BuildSettings.Links.remoteSettingsUrl, http);
        online = new OnlineBoards(dataDir, history);
    }

    /// <summary>Reads the files and wires the bridges and the analytics service to them.</summary>
    // The game's call: an HTTP type in the signature it calls would load the HTTP code at every start.
    public static DesktopServices Install(string dataDir) => Install(dataDir, null);

    public static DesktopServices Install(string dataDir, HttpMessageHandler? http)
    {
        var services = new DesktopServices(dataDir, http);
        // Taken now, before the menu schedules its reminder again for a day later.
        services.dueReminders = services.reminders.TakeDueReminders(Engine.clock.UtcNow);
        var native = new DesktopNative(services);
        Engine.native = native;
        Engine.app.openFailed = native.OnOpenFailed;
        Engine.nativeAds = new DesktopAds(services);
        Engine.analytics = services.analytics;
        Engine.records = services;
        Engine.history = services.history;
        Engine.online = services.online;
        // Installed over a running scene (tests): the online side's results are taken there at once.
        if (UIManager.selfInstance != null) services.StartPump();
        services.online.Start();
        return services;
    }

    /// <summary>
    /// Once the scene stands: the due reminder's text as a toast, shortly after the first screen is up,
    /// in this run's language when the reminder names its row of the table.
    /// </summary>
    public void AfterStart()
    {
        StartPump();
        if (dueReminders.Count == 0) return;
        // Several due at once say the same thing; the latest one is shown.
        ReminderBook.Reminder due = dueReminders[^1];
        dueReminders.Clear();
        string text = due.textKey == null ? due.text : Localization.getLocalString(due.textKey, due.text);
        Ui.Node("ReminderToast", Scene.root, default, default).AddComponent<ReminderToast>().text = text;
    }

    /// <summary>
    /// Every finished game goes into the history, and a classic one on the board, whatever the best
    /// was (a daily is ranked among the dailies).
    /// </summary>
    public void GameFinished(in FinishedGame game)
    {
        FinishedGame ended = game.endUtc == default ? game with { endUtc = Engine.clock.UtcNow } : game;
        history.Record(ended);
        if (ended.mode == GameMode.Classic) leaderboard.AddGame(ended.score, ended.endUtc, ended.id);
        // After the history holds it: the queue's own row can always be made again from the history's.
        online.GameFinished(ended);
    }

    private bool pumping;

    private void StartPump()
    {
        if (pumping) return;
        pumping = true;
        Ui.Node("OnlinePump", Scene.root, default, default).AddComponent<OnlinePump>().online = online;
    }

    /// <summary>A scope out of range, as a remote setting may send, shows today.</summary>
    public void ShowLeaderboard(int scope) =>
        LeaderboardPanel.Show(leaderboard, scope is >= 0 and <= 2 ? (BoardScope)scope : BoardScope.Today);

    /// <summary>What a service has to say, below the buttons that asked for it.</summary>
    public void Toast(string text) => UIMessage.Instance?.DisplayMessage(text, ShareToast.ClearOfButtonsY, ShareToast.ClearOfButtonsWidth);
}

/// <summary>Takes what the online side's thread left for the frame: toasts, a replay to open. Nothing to take costs nothing.</summary>
public sealed class OnlinePump : Component
{
    public OnlineBoards? online;

    protected internal override void Update(float dt) => online?.Pump();
}

/// <summary>Shows one text as a toast once the first screen has entered, then goes.</summary>
public sealed class ReminderToast : Component
{
    public const float Delay = 0.6f;
    public string text = "";
    private float waited;

    protected internal override void Update(float dt)
    {
        waited += Time.unscaledDeltaTime;
        if (waited < Delay) return;
        UIMessage.Instance?.DisplayMessage(text);
        SceneObject.Destroy(gameObject);
    }
}
