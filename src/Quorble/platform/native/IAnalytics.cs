namespace Quorble.Platform;

public enum LevelEventKind { Start, Finish, Fail }

/// <summary>The analytics service the game reports its use to. Calls come from the frame thread.</summary>
public interface IAnalytics
{
    void Start(string appKey, string channel);
    void SetLogEnabled(bool on);
    void LevelEvent(string level, LevelEventKind kind = LevelEventKind.Start);
    void OnPause();
    void OnResume();
    /// <summary>The process is ending.</summary>
    void OnQuit();
}
