using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Ape;
using Zubo.Game.Core;

namespace Zubo.Game.Level;

/// <summary>Runs its authored calls on every player event of one kind (the ape's shot, death, jump…).</summary>
public sealed class PlayerEventAction : Component
{
    public PlayerEvent _playerEvent;

    /// <summary>Operations of this level's own objects.</summary>
    public SceneEvent _event = new();

    protected override void Awake()
    {
        _event.Bind(this);
        Signals.Get<Signal_PlayerEvent>().AddListener(OnPlayerEvent);
    }

    protected override void OnDestroy() => Signals.Get<Signal_PlayerEvent>().RemoveListener(OnPlayerEvent);

    public void OnPlayerEvent(Player player, PlayerEvent eventType, PlayerEventData? data)
    {
        if (eventType == _playerEvent) _event.Invoke();
    }
}
