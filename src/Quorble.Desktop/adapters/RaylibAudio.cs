using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Sound through raylib. Each source plays through its own alias of the clip, so one clip can
/// sound several times at once. Without a sound device everything keeps working silently: clips
/// keep their real length and sources "play" for that long, so the game behaves the same.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<RaylibClip> clips = new();
    private readonly SourceSet<RaylibSource> sources = new();
    public bool Available { get; }

    private RaylibAudio(bool available) => Available = available;

    /// <summary>Opens the sound device, or settles for silence with one notice.</summary>
    public static RaylibAudio Open()
    {
        using (StderrMute.Begin()) // ALSA writes its own complaints straight to stderr
            Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.NoticeOnce("no-audio", "no sound device; the game runs silently");
        return new RaylibAudio(ready);
    }

    public IAudioClip? LoadClip(string resourcePath)
    {
        string? path = Resources.Find(resourcePath, ".wav");
        if (path == null) return null;
        string name = Path.GetFileNameWithoutExtension(path);
        // raylib's own file loader trusts the header's sizes; it only ever gets samples checked here.
        WavFile? wav = HeadlessAudio.ReadClip(path);
        if (wav == null) return null;
        if (!Available) return Keep(new RaylibClip(name, wav.Length, default));
        Sound sound = FromSamples(wav);
        if (!Raylib.IsSoundValid(sound)) return null;
        return Keep(new RaylibClip(name, wav.Length, sound));
    }

    private static unsafe Sound FromSamples(WavFile wav)
    {
        fixed (byte* samples = wav.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)wav.frameCount, // counts frames, whatever its name
                SampleRate = (uint)wav.sampleRate,
                SampleSize = (uint)wav.bitsPerSample,
                Channels = (uint)wav.channels,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave); // converts into a buffer of its own
        }
    }

    private RaylibClip Keep(RaylibClip clip)
    {
        clips.Add(clip);
        return clip;
    }

    public IAudioSource CreateSource()
    {
        return sources.Take(this, static a => new RaylibSource(a));
    }

    public void Update(float dt)
    {
        sources.Advance(dt);
    }

    /// <summary>
    /// The longest the end of the game waits for the sound device. A device whose sound server was
    /// killed or stopped never finishes closing (its thread waits for the server for ever); it is
    /// then left to the end of the process, which takes it down with everything else.
    /// </summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(1);

    private bool closed;

    /// <summary>Closes the device on a thread of its own and waits at most <see cref="CloseWait"/> for it.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        var closing = new Thread(static a => ((RaylibAudio)a!).Release()) { IsBackground = true, Name = "sound close" };
        closing.Start(this);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!closing.Join(CloseWait))
            Log.Debug($"the sound device did not close within {CloseWait.TotalSeconds:0.0} s (its sound server gone or stuck?); the game ends without waiting for it");
        else Log.Debug($"sound device closed in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }

    private void Release()
    {
        sources.Clear(static s => s.FreeVoice());
        foreach (RaylibClip c in clips)
            if (Raylib.IsSoundValid(c.sound)) Raylib.UnloadSound(c.sound);
        clips.Clear();
        if (Available) Raylib.CloseAudioDevice();
    }

    private sealed class RaylibClip(string name, float length, Sound sound) : IAudioClip
    {
        public readonly Sound sound = sound;
        public string Name { get; } = name;
        public float Length { get; } = length;
    }

    private sealed class RaylibSource(RaylibAudio owner) : IAudioSource, ITimedSource
    {
        private Sound alias;
        private RaylibClip? aliasOf;
        private bool hasAlias, paused, silentPlaying;
        private float silentLeft;
        private float volume = 1f;

        public IAudioClip? Clip { get; private set; }

        public bool IsPlaying => hasAlias ? !paused && Raylib.IsSoundPlaying(alias) : silentPlaying;

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(value, 0f, 1f);
                if (hasAlias) Raylib.SetSoundVolume(alias, volume);
            }
        }

        public void Play(IAudioClip clip)
        {
            Clip = clip;
            paused = false;
            if (clip is not RaylibClip rc) return;
            if (owner.Available && Raylib.IsSoundValid(rc.sound))
            {
                if (aliasOf != rc)
                {
                    FreeVoice();
                    alias = Raylib.LoadSoundAlias(rc.sound); // never on an invalid sound: it crashes
                    aliasOf = rc;
                    hasAlias = true;
                }
                Raylib.SetSoundVolume(alias, volume);
                Raylib.PlaySound(alias);
                return;
            }
            silentPlaying = true;
            silentLeft = rc.Length;
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            paused = true;
            if (hasAlias) Raylib.PauseSound(alias);
            else silentPlaying = false;
        }

        public void Resume()
        {
            if (!paused) return;
            paused = false;
            if (hasAlias) Raylib.ResumeSound(alias);
            else silentPlaying = silentLeft > 0f;
        }

        public void Stop()
        {
            paused = false;
            silentPlaying = false;
            if (hasAlias) Raylib.StopSound(alias);
        }

        public void Advance(float dt)
        {
            if (!silentPlaying) return;
            silentLeft -= dt;
            if (silentLeft <= 0f) silentPlaying = false;
        }

        /// <summary>Back to the backend's free list; the alias stays loaded for the next play of the same clip.</summary>
        public void Release()
        {
            if (owner.sources.Release(this)) Stop();
        }

        public void FreeVoice()
        {
            if (!hasAlias) return;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            hasAlias = false;
            aliasOf = null;
        }
    }
}
