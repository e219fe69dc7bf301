using Zubo.Game.Core;

namespace Zubo.Game.Flow;

/// <summary>The level is set up and its opening shot is about to fly.</summary>
public sealed class Signal_LevelInit : ASignal;

/// <summary>The level restarted fully.</summary>
public sealed class Signal_LevelReset : ASignal;

/// <summary>The level restarted from the last barrel.</summary>
public sealed class Signal_LevelRetry : ASignal;

/// <summary>The level scene is going away.</summary>
public sealed class Signal_LevelExit : ASignal;
