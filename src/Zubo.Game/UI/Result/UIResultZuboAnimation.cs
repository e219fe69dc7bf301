using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>The ape on the result stage: it sways gently and now and then plays one of its poses (never the same twice running).</summary>
public sealed class UIResultZuboAnimation : Component
{
    /// <summary>The player's result state, in the ape's state numbering.</summary>
    public const int ResultState = 11;

    private GameObject? _boar;
    private Transform? _visuals;
    private Animator? _animator;
    private int _numAnimations = 3;

    [NotAuthored] private int _currentAnimationId = -1;
    [NotAuthored] private readonly WaitSeconds _settle = new(0.5f);

    public bool IsPlaying { get; private set; }
    public int CurrentAnimationId => _currentAnimationId;

    protected override void OnEnable()
    {
        _animator?.SetInteger("State", ResultState);
        _animator?.SetInteger("StateModifier", 0);
    }

    protected override void Update()
    {
        if (_visuals == null) return;
        float t = Time.Time * 0.2f;
        _visuals.LocalPosition = new Vector3((Perlin(0f, t) - 0.5f) * 2f, (Perlin(0f, t + 100f) - 0.5f) * 2f, 0f);
    }

    /// <summary>The boar stands by only after the boss level.</summary>
    public void Refresh() => _boar?.SetActive(GameManager.Instance?.CurrentLevelIndex == GameData.BOSS_LEVEL_ID);

    public void PlayRandomAnimation() => StartSequence(PlayRandomAnimationSequence());

    public IEnumerator PlayRandomAnimationSequence()
    {
        int id = NVUtils.RandomRange(1, _numAnimations + 1, _currentAnimationId);
        _currentAnimationId = id;
        yield return PlayZuboAnimationSequence(id);
    }

    /// <summary>Plays pose <paramref name="id"/> (state "Idle" + id) and waits for it to end.</summary>
    public IEnumerator PlayZuboAnimationSequence(int id)
    {
        IsPlaying = true;
        _animator?.SetInteger("State", ResultState);
        _animator?.SetInteger("StateModifier", id);
        yield return _settle;
        string state = "Idle" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (_animator != null && _animator.IsInState(state)) yield return null;
        _animator?.SetInteger("StateModifier", 0);
        IsPlaying = false;
    }

    // ---- 2D gradient noise in 0…1 for the sway

    private static readonly byte[] Permutation = MakePermutation();

    private static byte[] MakePermutation()
    {
        var p = new byte[512];
        var random = new Random(151);
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        random.Shuffle(order);
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    /// <summary>Smooth noise of the plane, 0 … 1 (0.5 on whole coordinates).</summary>
    public static float Perlin(float x, float y)
    {
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        var p = Permutation;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1], ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        return Math.Clamp((Lerp(x1, x2, v) + 1f) * 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
