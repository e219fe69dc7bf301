using Zubo.Game.Core;

namespace Zubo.Game.Ape;

/// <summary>The ape has built its states; the level manager starts the level on it.</summary>
public sealed class Signal_PlayerInit : ASignal;

/// <summary>The ape (the sender), what happened, and the event's data (only a kill carries any).</summary>
public sealed class Signal_PlayerEvent : ASignal<Player, PlayerEvent, PlayerEventData?>;

/// <summary>A coin (0, 1 or 2 within the level) was taken and recorded in the level's data.</summary>
public sealed class Signal_PickupCoin : ASignal<int>;
