using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Says once, in the player's language, that a save could not be written and why (a full disk, a
/// folder that takes no writes). Nothing is lost meanwhile: the game keeps it and tries again, so one
/// toast per episode is enough; a later failure, after everything was written, says so again.
/// </summary>
public sealed class SaveProblemToast : Component
{
    /// <summary>Long enough to read the sentence.</summary>
    public const float Hold = 4f;

    private int shownEpisode;

    protected internal override void Update(float dt)
    {
        int episode = SaveProblems.episode;
        if (episode == shownEpisode) return;
        SaveProblem kind = SaveProblems.kind;
        // Written again before it could be shown: nothing to say.
        if (kind == SaveProblem.None)
        {
            shownEpisode = episode;
            return;
        }
        UIMessage? toast = UIMessage.Instance;
        if (toast == null) return;
        shownEpisode = episode;
        // The table writes a line break as a backslash and an n, as the panels read their labels.
        toast.DisplayMessageFor(Text(kind).Replace("\\n", "\n", StringComparison.Ordinal), Hold);
    }

    public static string Text(SaveProblem kind) => kind switch
    {
        SaveProblem.DiskFull => Localization.getLocalString("txtSaveDiskFull", "The disk is full:\\nnot saved yet. Trying again soon."),
        SaveProblem.ReadOnly => Localization.getLocalString("txtSaveReadOnly", "The data folder is read-only:\\nnot saved yet. Trying again soon."),
        _ => Localization.getLocalString("txtSaveFailed", "Could not save your game yet.\\nTrying again soon."),
    };
}
