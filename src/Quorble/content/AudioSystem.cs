using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Content;

/// <summary>
/// Short sound effects by name. Clips of "music/" are loaded once; every play gets its own little
/// effect-player object, so any number of effects (the same clip included) overlap freely.
/// There is no background music.
/// </summary>
public sealed class AudioSystem
{
    private const string MusicFolder = "music";
    private const string SoundOn = "true";
    private const string SoundOff = "false";

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public bool isSound = true;
        public Dictionary<string, IAudioClip?> allMusic = new();
        public AudioSystem instance = new();
        public IAudioBackend backend = Engine.audio;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    /// <summary>The sound switch; while false nothing is played.</summary>
    public static bool isSound { get => runState.isSound; set => runState.isSound = value; }
    /// <summary>Every asset of "music/" by name; null marks a file there that is not a playable clip.</summary>
    public static Dictionary<string, IAudioClip?> allMusic => runState.allMusic;
    public static AudioSystem instance => runState.instance;

    /// <summary>Parent of all effect players.</summary>
    public SceneObject? sfxGo;
    /// <summary>The effect-player objects now alive.</summary>
    public List<SceneObject> sfxs = new();

    /// <summary>The sound output the clips were loaded from; players create their sources here.</summary>
    internal static IAudioBackend backend { get => runState.backend; set => runState.backend = value; }

    private AudioSystem() { }

    /// <summary>Loads every clip and the stored switch through the host's sound output.</summary>
    public static void Init() => Init(Engine.audio);

    public static void Init(IAudioBackend audio)
    {
        backend = audio;
        LoadAll();
        isSound = ReadSwitch() == SoundOn;
        if (instance.sfxGo != null && !instance.sfxGo.isDestroyed) SceneObject.Destroy(instance.sfxGo);
        instance.sfxGo = NewSfxRoot();
        instance.sfxs = new List<SceneObject>();
    }

    /// <summary>The screens' name for <see cref="playEffect"/>; the same sound, the same switch.</summary>
    public static void PlayOneShotEffect(string sound) => playEffect(sound);

    public static void playEffect(string sound)
    {
        if (!isSound) return;
        // Built lazily too, so a sound requested before start-up (or after the scene was reset) still has a home.
        if (instance.sfxGo == null || instance.sfxGo.isDestroyed)
        {
            instance.sfxGo = NewSfxRoot();
            instance.sfxs.Clear();
        }

        var go = new SceneObject("", instance.sfxGo);
        sfxCtrl player = go.AddComponent<sfxCtrl>();
        player.sfx = ClipNamed(sound);
        instance.sfxs.Add(go);
    }

    /// <summary>Sets the switch and stores it. Effects already playing are not stopped.</summary>
    public static void SwitchSound(bool open)
    {
        isSound = open;
        WriteSwitch(open ? SoundOn : SoundOff);
    }

    /// <summary>Pauses every effect now playing; their lifetimes stand still until <see cref="ResumeSound"/>.</summary>
    public static void PauseSound()
    {
        if (!isSound) return;
        List<SceneObject> list = instance.sfxs;
        for (int i = 0; i < list.Count; i++) list[i].GetComponent<sfxCtrl>()?.PauseSfx();
    }

    public static void ResumeSound()
    {
        if (!isSound) return;
        List<SceneObject> list = instance.sfxs;
        for (int i = 0; i < list.Count; i++) list[i].GetComponent<sfxCtrl>()?.ResumeSfx();
    }

    /// <summary>Takes a finished effect player's object out of <see cref="sfxs"/>.</summary>
    public static void RemoveEffect(SceneObject GO) => instance.sfxs.Remove(GO);

    private static SceneObject NewSfxRoot() => new("sfx") { anchoredPosition = System.Numerics.Vector2.Zero };

    private static IAudioClip? ClipNamed(string sound)
    {
        if (allMusic.TryGetValue(sound, out IAudioClip? clip)) return clip;
        // Every name the game plays ships as a clip; a missing one is a packaging fault, not a reason to stop.
        Log.NoticeOnce("sfx:" + sound, "sound effect \"" + sound + "\" is missing from " + MusicFolder + "/");
        return null;
    }

    private static void LoadAll()
    {
        allMusic.Clear();
        string dir = Path.Combine(Resources.root, MusicFolder);
        string[] files;
        try
        {
            files = Directory.GetFiles(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.NoticeOnce("sfx-folder", "no sound effects: cannot read " + dir);
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            IAudioClip? clip = backend.LoadClip(MusicFolder + "/" + Path.GetFileName(file));
            // Should two files share a name, the playable one wins.
            if (clip != null || !allMusic.ContainsKey(name)) allMusic[name] = clip;
        }
    }

    // The switch is a signed value: edited outside the game it reads as on.
    private static string ReadSwitch() => Storage.ReadConfig(Storage.TypeSound, SoundOn);
    private static void WriteSwitch(string value) => Storage.WriteConfig(Storage.TypeSound, value);
}
