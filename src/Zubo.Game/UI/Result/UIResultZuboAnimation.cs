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
        _visuals.LocalPosition = new Vector3((Smoothing.PerlinNoise(0f, t) - 0.5f) * 2f, (Smoothing.PerlinNoise(0f, t + 100f) - 0.5f) * 2f, 0f);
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
}
