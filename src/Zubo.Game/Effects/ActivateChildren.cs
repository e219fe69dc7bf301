using System.Collections;
using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;

namespace Zubo.Game.Effects;

/// <summary>
/// Children that appear one after another when <see cref="Show"/> is called (by an authored call),
/// <see cref="_childDelay"/> seconds apart; every level start hides them again.
/// </summary>
public sealed class ActivateChildrenDelayed : Component
{
    public float _childDelay = 0.1f;

    [NotAuthored] private SequenceHandle _sequence;
    [NotAuthored] private Action? _onLevelInit;
    [NotAuthored] private readonly WaitSeconds _wait = new(0f);

    protected override void Awake()
    {
        _onLevelInit = Hide;
        Signals.Get<Signal_LevelInit>().AddListener(_onLevelInit);
    }

    protected override void OnDestroy()
    {
        if (_onLevelInit != null) Signals.Get<Signal_LevelInit>().RemoveListener(_onLevelInit);
    }

    public void Hide()
    {
        StopSequence(_sequence);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.SetActive(false);
    }

    public void Show()
    {
        StopSequence(_sequence);
        _sequence = StartSequence(ShowChildren());
    }

    private IEnumerator ShowChildren()
    {
        _wait.Seconds = _childDelay;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(true);
            yield return _wait;
        }
    }
}

/// <summary>Switches all its children on (last to first) once it plays: content kept inactive while authored.</summary>
public sealed class ActivateChildrenOnPlay : Component
{
    protected override void Awake()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).GameObject.SetActive(true);
    }
}
