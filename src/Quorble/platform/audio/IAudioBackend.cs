namespace Quorble.Platform;

/// <summary>A loaded sound clip.</summary>
public interface IAudioClip
{
    string Name { get; }
    /// <summary>Length in seconds.</summary>
    float Length { get; }
}

/// <summary>One voice that plays a clip once; several sources may play the same clip at once.</summary>
public interface IAudioSource
{
    IAudioClip? Clip { get; }
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Play(IAudioClip clip);
    void Pause();
    void Resume();
    void Stop();
    /// <summary>Done with this source: it stops, and the backend may hand its voice to a later CreateSource.</summary>
    void Release();
}

/// <summary>Sound output of the host. Without a sound device it stays silent but keeps working.</summary>
public interface IAudioBackend
{
    /// <summary>False when the machine has no sound device; everything still works, silently.</summary>
    bool Available { get; }
    /// <summary>Loads a clip by resource path ("music/btn"); null when the file is missing or unreadable.</summary>
    IAudioClip? LoadClip(string resourcePath);
    /// <summary>A source to play on; released sources are reused, so playing sounds all day does not grow.</summary>
    IAudioSource CreateSource();
    /// <summary>Called once per frame by the host (advances headless time, reaps finished voices).</summary>
    void Update(float dt);
}
