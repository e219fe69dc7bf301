using System.Collections;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Core;
using Zubo.Game.Save;

namespace Zubo.Game.Hub;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The pet boar: it lives in the hub once the boss is beaten, offers a bonus run once per natural
/// day (awake while one is waiting, asleep after it) and plays its idle animations now and then.
/// </summary>
public sealed class HubBoar : Component
{
    public const float CheckSeconds = 1f;

    /// <summary>The boar itself, switched on and off; this component stays on to keep watching.</summary>
    public GameObject? _boar;
    public GameObject? _visualsAwake;
    public GameObject? _visualsSleeping;
    public Animator? _animator;

    /// <summary>Trigger names of the idle animations.</summary>
    [AnimatorParameter(nameof(_animator), AnimatorParameterType.Trigger)]
    public string[] _idleAnimations = Array.Empty<string>();

    [NotAuthored] private int _lastIdleAnimation = -1;

    /// <summary>A bonus run is waiting today.</summary>
    public bool IsAvailable { get; private set; }

    public bool IsVisible => _boar != null && _boar.ActiveSelf;

    protected override void Start()
    {
        StartSequence(IdleLoop());
        Refresh();
        StartSequence(CheckAvailable());
    }

    public void Refresh() => SetVisible(GameData.Instance?.IsPetBoarVisible ?? false);

    public void SetVisible(bool visible)
    {
        _boar?.SetActive(visible);
        if (!visible) return;
        IsAvailable = GameData.Instance?.IsPetBonusPlayAvailable ?? false;
        _visualsAwake?.SetActive(IsAvailable);
        _visualsSleeping?.SetActive(!IsAvailable);
    }

    private IEnumerator CheckAvailable()
    {
        var wait = new WaitSeconds(CheckSeconds);
        while (true)
        {
            yield return wait;
            Refresh();
        }
    }

    private IEnumerator IdleLoop()
    {
        if (_idleAnimations.Length == 0) yield break;
        var wait = new WaitSeconds(0f);
        while (true)
        {
            wait.Seconds = Rng.Range(10f, 30f);
            yield return wait;
            _lastIdleAnimation = _idleAnimations.Length == 1 ? 0 : NVUtils.RandomRange(0, _idleAnimations.Length, _lastIdleAnimation);
            _animator?.SetTrigger(_idleAnimations[_lastIdleAnimation]);
        }
    }
}
