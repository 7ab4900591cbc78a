namespace Quorble.Platform;

/// <summary>Audio for tests: clips have their real length (read from the WAV header), sources play in
/// simulated time, and every play is recorded.</summary>
public sealed class HeadlessAudio : IAudioBackend
{
    public readonly List<string> played = new();
    private readonly SourceSet<HeadlessSource> sources = new();
    /// <summary>Sources handed out and not yet released.</summary>
    public int liveSources => sources.Count;
    public bool Available => true;

    public IAudioClip? LoadClip(string resourcePath)
    {
        string? path = Resources.Find(resourcePath, ".wav");
        if (path == null) return null;
        WavFile? wav = ReadClip(path);
        return wav == null ? null : new HeadlessClip(Path.GetFileNameWithoutExtension(path), wav.Length);
    }

    public IAudioSource CreateSource()
    {
        return sources.Take(this, static a => new HeadlessSource(a));
    }

    public void Update(float dt)
    {
        sources.Advance(dt);
    }

    /// <summary>Seconds of a WAV file; 0 when it cannot be played.</summary>
    public static float WavLength(string path) => WavFile.Read(path, out _)?.Length ?? 0f;

    /// <summary>The checked file of a clip, or null after one line saying why it is left out.</summary>
    public static WavFile? ReadClip(string path)
    {
        WavFile? wav = WavFile.Read(path, out string problem);
        if (wav == null) Log.NoticeOnce("wav:" + path, $"sound {Path.GetFileName(path)} cannot be played ({problem}); the game goes on without it");
        return wav;
    }

    private sealed record HeadlessClip(string Name, float Length) : IAudioClip;

    private sealed class HeadlessSource : IAudioSource, ITimedSource
    {
        private readonly HeadlessAudio owner;
        private float position;
        private bool paused;
        public HeadlessSource(HeadlessAudio owner) => this.owner = owner;
        public IAudioClip? Clip { get; private set; }
        public bool IsPlaying { get; private set; }
        public float Volume { get; set; } = 1f;

        public void Play(IAudioClip clip)
        {
            Clip = clip;
            position = 0;
            paused = false;
            IsPlaying = true;
            owner.played.Add(clip.Name);
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            IsPlaying = false;
            paused = true;
        }

        public void Resume()
        {
            if (!paused) return;
            paused = false;
            IsPlaying = true;
        }

        public void Stop()
        {
            IsPlaying = false;
            paused = false;
        }

        public void Release()
        {
            if (!owner.sources.Release(this)) return;
            Stop();
            Clip = null;
        }

        public void Advance(float dt)
        {
            if (!IsPlaying || Clip == null) return;
            position += dt;
            if (position >= Clip.Length) IsPlaying = false;
        }
    }
}
