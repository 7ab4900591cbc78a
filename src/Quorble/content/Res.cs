namespace Quorble.Content;

/// <summary>Resource names. This part: the sound effect names, each a clip in "music/".</summary>
public static partial class Res
{
    public const string SFX_BTN = "btn";
    public const string SFX_LEVEL_COMPLETE = "levelcomplete";
    public const string SFX_SCORE = "sfx_score";
    /// <summary>Prefix of the chain sounds "p1" … "p14".</summary>
    public const string SFX_DOT_HEAD = "p";
    public const string SFX_NEW_LEVEL = "newlevel";
    public const string SFX_PAGE_FLIP = "pageflip";
    public const string SFX_PAGE_FLIP_MORE = "pageflip_more";
    /// <summary>Declared for the screenshot; no step of the game plays it.</summary>
    public const string SFX_CAMERA = "camera";

    /// <summary>How many chain sounds there are.</summary>
    public const int DOT_SOUND_COUNT = 14;

    // Built once: the chain sound changes while a finger drags, which must not allocate.
    private static readonly string[] dotSounds = BuildDotSounds();

    /// <summary>
    /// The chain sound after the chain changed to <paramref name="chainLength"/> tiles:
    /// "p" + ((n mod 14) + 1). One tile (stepped back) is "p2", two tiles "p3", thirteen "p14",
    /// fourteen wrap to "p1". The press itself plays "p1", which is <c>DotSound(0)</c>.
    /// </summary>
    public static string DotSound(int chainLength)
    {
        int i = chainLength % DOT_SOUND_COUNT;
        if (i < 0) i += DOT_SOUND_COUNT;
        return dotSounds[i];
    }

    private static string[] BuildDotSounds()
    {
        var names = new string[DOT_SOUND_COUNT];
        for (int i = 0; i < DOT_SOUND_COUNT; i++) names[i] = SFX_DOT_HEAD + (i + 1);
        return names;
    }
}
