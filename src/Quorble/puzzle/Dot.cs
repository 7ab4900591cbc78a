using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>A number tile: face, value label, ripple and warning overlays, glide and small animations.</summary>
public sealed class Dot : Widget
{
    public const float SmoothTime = 0.16f;
    public const float MaxGlideSpeed = 2400f;
    private const float ScaleLegTime = 0.24f;
    private const float BornTime = 0.24f;
    private const float GoneTime = 0.18f;
    private const float WaveTime = 0.24f;

    public Image waveDot = null!;
    public Image imgDot = null!;
    public Label labDot = null!;
    public Image warnDot = null!;
    /// <summary>The level's cue below the value: up to four small marks of one shape.</summary>
    public Image[] cueMarks = [];
    public int numberLevel;
    public long number;
    public SceneObject? mvToTarget;
    public float waitTim;
    public Vector2 targetPos;
    public float smoothTime = SmoothTime;
    /// <summary>Fastest glide, units per second; higher with motion reduced, so a long drop is short too.</summary>
    private float glideSpeed = MaxGlideSpeed;
    public Vector2 velocity;
    public float shakeTargertZ;
    public bool mvToDead;

    /// <summary>Pulsing in an endless loop (the light highlight), so a second highlight leaves it be.</summary>
    public bool isLightTip { get; private set; }

    // Delegates made once per tile: the animations restart often and must not allocate.
    private OnInvokeUpdate? invokeUpdateCall;
    private Action? goneScaleEndCall;
    private Action? warningShakeCall;
    private Action<float>? waveUpdateCall;
    private Action? waveEndCall;

    private Vector2 faceSize;
    private float cellWidth = PuzzleTemplates.DefaultCell;

    private static Game board => Game.main!;

    protected override void AfterClone()
    {
        invokeUpdateCall = null;
        goneScaleEndCall = null;
        warningShakeCall = null;
        waveUpdateCall = null;
        waveEndCall = null;
    }

    protected internal override void Awake() => EnsureCalls();

    private void EnsureCalls()
    {
        invokeUpdateCall ??= InvokeUpdate;
        goneScaleEndCall ??= GoneScaleEnd;
        warningShakeCall ??= PlayWarningShake;
        waveUpdateCall ??= WaveUpdate;
        waveEndCall ??= WaveEnd;
    }

    protected internal override void OnEnable()
    {
        EnsureCalls();
        Game.main?.onInvokeScaleUpdate.Add(invokeUpdateCall!);
    }

    protected internal override void OnDisable()
    {
        if (invokeUpdateCall != null) Game.main?.onInvokeScaleUpdate.Remove(invokeUpdateCall);
    }

    /// <summary>Level, value, face colour and label change together.</summary>
    public void UpdateNumLevel(int newNumLevel)
    {
        numberLevel = newNumLevel;
        number = DotLevels.ValueOf(newNumLevel);
        imgDot.color = DotLevels.ColorOf(newNumLevel);
        labDot.text = DotLevels.LabelOf(newNumLevel);
        labDot.color = DotLevels.LabelColorOf(newNumLevel);
        ShowCue();
    }

    private void ShowCue() => PuzzleTemplates.ShowCue(cueMarks, numberLevel, labDot.color, cellWidth);

    /// <summary>Aim the tile at its cell (or onto another tile), starting after <paramref name="waitTim"/>.</summary>
    public void UpdatePos(float waitTim, SceneObject? mvToTarget, bool isMvToDead)
    {
        this.mvToTarget = mvToTarget;
        this.waitTim = waitTim;
        if (mvToTarget != null) LowSiblingIndex();
        // Values are drawn above every face, so one gliding under its target would show through it.
        labDot.gameObject.SetActive(mvToTarget == null);
        targetPos = board.CellCentre(CellX, CellY);
        velocity = Vector2.Zero;
        mvToDead = isMvToDead;
        bool brief = Motion.reduced;
        smoothTime = brief ? SmoothTime * Motion.ShortGlide : SmoothTime;
        glideSpeed = brief ? MaxGlideSpeed / Motion.ShortGlide : MaxGlideSpeed;
    }

    /// <summary>Drawn beneath every other tile.</summary>
    public void LowSiblingIndex() => gameObject.SetAsFirstSibling();

    /// <summary>Fresh state for a tile coming onto the board, from the pool or the template.</summary>
    internal void OnShown(float cellWidth)
    {
        Tweens.Kill(gameObject);
        Tweens.Kill(waveDot.gameObject);
        isLightTip = false;
        mvToDead = false;
        mvToTarget = null;
        gameObject.rotation = 0;
        gameObject.size = new Vector2(cellWidth, cellWidth);
        gameObject.scale = Vector2.One;
        LayoutParts(cellWidth);
        gameObject.SetSiblingIndex(1);
        gameObject.SetActive(true);
        waveDot.gameObject.SetActive(false);
        warnDot.gameObject.SetActive(false);
        labDot.gameObject.SetActive(true);
        shakeTargertZ = 0;
    }

    private void LayoutParts(float w)
    {
        cellWidth = w;
        faceSize = PuzzleTemplates.FaceSize(w);
        imgDot.gameObject.size = faceSize;
        waveDot.gameObject.size = faceSize;
        PuzzleTemplates.LayoutLabel(labDot, w);
        PuzzleTemplates.LayoutWarning(warnDot.gameObject, w);
        PuzzleTemplates.LayoutCue(cueMarks, DotLevels.CueCount(numberLevel), w);
    }

    public override void Clear(bool isRemove)
    {
        mvToTarget = null;
        gameObject.SetActive(false);
        if (isRemove) SceneObject.Destroy(gameObject);
        else Game.main?.RecycleDot(this);
    }

    public override void InvokeUpdate(float tim)
    {
        if (waitTim > 0)
        {
            waitTim -= tim;
            return;
        }
        Vector2 p = gameObject.anchoredPosition;
        if (mvToTarget != null) targetPos = mvToTarget.anchoredPosition;
        if (p == targetPos)
        {
            // A tile sent to vanish that already stands on its goal still has to leave.
            if (mvToTarget != null || mvToDead) Clear(false);
            return;
        }
        gameObject.anchoredPosition = Smoothing.SmoothDamp(p, targetPos, ref velocity, smoothTime, glideSpeed, tim);
        if (Vector2.DistanceSquared(p, targetPos) <= 1f)
        {
            gameObject.anchoredPosition = targetPos;
            if (mvToTarget != null || mvToDead) Clear(false);
        }
    }

    // ---- animations ----

    public void PlayBornScale(float delayTim)
    {
        Tweens.Kill(gameObject);
        isLightTip = false;
        gameObject.scale = Vector2.Zero;
        Tweens.Scale(gameObject, 1f, BornTime).SetDelay(delayTim).SetEase(Ease.SineOut);
    }

    public void PlayGoneScale(float delayTim)
    {
        Tweens.Kill(gameObject);
        isLightTip = false;
        gameObject.scale = Vector2.One;
        Tweens.Scale(gameObject, 0f, GoneTime).SetDelay(delayTim).SetEase(Ease.SineOut).OnComplete(goneScaleEndCall!);
    }

    private void GoneScaleEnd() => Clear(false);

    /// <summary>One pulse out to <paramref name="scaleSize"/> and back, or an endless pulse with <paramref name="needLoop"/>.</summary>
    public void PlayTipScale(float delayTim, bool needLoop, float scaleSize)
    {
        Tweens.Kill(gameObject);
        isLightTip = needLoop;
        gameObject.scale = Vector2.One;
        if (needLoop)
        {
            Tweens.Scale(gameObject, scaleSize, ScaleLegTime).SetDelay(delayTim).SetEase(Ease.SineOut).SetLoop(LoopType.PingPong);
            return;
        }
        Tweens.Scale(gameObject, scaleSize, ScaleLegTime).SetDelay(delayTim).SetEase(Ease.SineOut);
        Tweens.Scale(gameObject, 1f, ScaleLegTime).SetDelay(delayTim + ScaleLegTime).SetEase(Ease.SineOut);
    }

    /// <summary>Rocks the tile from side to side until <see cref="StopTip"/>: each swing picks a new angle and speed (not with motion reduced).</summary>
    public void PlayWarningShake()
    {
        warnDot.gameObject.SetActive(true);
        Tweens.Kill(gameObject);
        isLightTip = false;
        // With motion reduced the warning mark alone says the tile can go.
        if (Motion.reduced)
        {
            gameObject.rotation = 0;
            return;
        }
        bool positive = shakeTargertZ == 0 ? GameRandom.Range(0, 2) == 1 : shakeTargertZ < 0;
        shakeTargertZ = positive ? GameRandom.Range(4f, 6f) : GameRandom.Range(-6f, -4f);
        Tweens.Rotation(gameObject, shakeTargertZ, GameRandom.Range(0.08f, 0.12f)).SetEase(Ease.Linear).OnComplete(warningShakeCall!);
    }

    public void StopTip()
    {
        Tweens.Kill(gameObject);
        isLightTip = false;
        warnDot.gameObject.SetActive(false);
        gameObject.scale = Vector2.One;
        gameObject.rotation = 0;
    }

    /// <summary>A copy of the face grows to 1.5 times the tile while fading out.</summary>
    public void PlayWave(float delayTim)
    {
        SceneObject wave = waveDot.gameObject;
        Tweens.Kill(wave);
        wave.SetActive(true);
        Color face = imgDot.color;
        waveDot.color = new Color(face.r, face.g, face.b, 0f);
        wave.size = faceSize;
        Tweens.Value(wave, 0f, 1f, WaveTime).SetDelay(delayTim).SetEase(Ease.SineOut)
            .OnUpdate(waveUpdateCall!).OnComplete(waveEndCall!);
    }

    private void WaveUpdate(float v)
    {
        waveDot.color = waveDot.color.WithAlpha(1f - v);
        waveDot.gameObject.size = faceSize * (1f + 0.5f * v);
    }

    private void WaveEnd() => waveDot.gameObject.SetActive(false);
}
