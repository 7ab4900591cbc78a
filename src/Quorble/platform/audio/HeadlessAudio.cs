namespace Quorble.Platform;

/// <summary>Audio for tests: clips have their real length (read from the WAV header), sources play in
/// simulated time, and every play is recorded.</summary>
public sealed class HeadlessAudio : IAudioBackend
{
    public readonly List<string> played = new();
    private readonly List<HeadlessSource> sources = new();
    private readonly Stack<HeadlessSource> free = new();
    /// <summary>Sources handed out and not yet released.</summary>
    public int liveSources => sources.Count;
    public bool Available => true;

    public IAudioClip? LoadClip(string resourcePath)
    {
        string? path = Resources.Find(resourcePath, ".wav");
        if (path == null) return null;
        return new HeadlessClip(Path.GetFileNameWithoutExtension(path), WavLength(path));
    }

    public IAudioSource CreateSource()
    {
        HeadlessSource s = free.Count > 0 ? free.Pop() : new HeadlessSource(this);
        s.released = false;
        sources.Add(s);
        return s;
    }

    public void Update(float dt)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt);
    }

    /// <summary>Seconds of a PCM WAV file from its header; 0 when it cannot be read.</summary>
    public static float WavLength(string path)
    {
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            if (new string(r.ReadChars(4)) != "RIFF") return 0;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0;
            int byteRate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                string id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    long start = r.BaseStream.Position;
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    r.BaseStream.Position = start + size;
                }
                else if (id == "data")
                {
                    return byteRate > 0 ? (float)size / byteRate : 0;
                }
                else r.BaseStream.Position += size + (size & 1);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private sealed record HeadlessClip(string Name, float Length) : IAudioClip;

    private sealed class HeadlessSource : IAudioSource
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

        public bool released;

        public void Release()
        {
            if (released) return;
            Stop();
            released = true;
            Clip = null;
            owner.sources.Remove(this);
            owner.free.Push(this);
        }

        public void Advance(float dt)
        {
            if (!IsPlaying || Clip == null) return;
            position += dt;
            if (position >= Clip.Length) IsPlaying = false;
        }
    }
}
