using Zubo.Game.Core;

namespace Zubo.Game.Ape;

/// <summary>A coin (0, 1 or 2 within the level) was taken and recorded in the level's data.</summary>
public sealed class Signal_PickupCoin : ASignal<int>;
