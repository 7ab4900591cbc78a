using Quorble.Platform;

namespace Quorble.Content;

/// <summary>
/// Plays one clip once on its own sound source and removes its object after twice the clip's
/// length of unpaused time, which leaves the clip room to finish on any host.
/// </summary>
public sealed class sfxCtrl : Component
{
    public IAudioClip? sfx;
    /// <summary>Lifetime in seconds: twice the clip's length.</summary>
    public float totalTime;
    /// <summary>Unpaused seconds lived so far.</summary>
    public float curTime;
    public bool isPause;
    public IAudioSource? AS;

    // Paused because the application went to the background; kept apart from isPause so that
    // coming back does not resume an effect the game itself paused.
    private bool appPaused;

    protected internal override void Start()
    {
        if (sfx == null)
        {
            // Nothing to hear; leave no dead entry behind for PauseSound and ResumeSound to walk over.
            AudioSystem.RemoveEffect(gameObject);
            SceneObject.Destroy(gameObject);
            return;
        }
        AS = AudioSystem.backend.CreateSource();
        totalTime = 2f * sfx.Length;
        AS.Play(sfx);
    }

    protected internal override void Update(float dt)
    {
        if (isPause || appPaused) return;
        curTime += dt;
        if (curTime >= totalTime)
        {
            AudioSystem.RemoveEffect(gameObject);
            SceneObject.Destroy(gameObject);
        }
    }

    public void PauseSfx()
    {
        if (isPause) return;
        AS?.Pause();
        isPause = true;
    }

    public void ResumeSfx()
    {
        if (!isPause) return;
        isPause = false;
        if (!appPaused) AS?.Resume();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (appPaused) return;
            appPaused = true;
            if (!isPause) AS?.Pause();
        }
        else
        {
            if (!appPaused) return;
            appPaused = false;
            if (!isPause) AS?.Resume();
        }
    }

    protected internal override void OnDestroy()
    {
        // Give the voice back, whether the clip ended or the scene was reset under it.
        AS?.Release();
        AS = null;
    }
}
