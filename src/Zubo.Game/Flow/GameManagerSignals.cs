using Zubo.Game.Core;

namespace Zubo.Game.Flow;

/// <summary>A scene load is about to unload the old content scene.</summary>
public sealed class Signal_GameLoadStart : ASignal;

/// <summary>The new content scene is loaded and initialised.</summary>
public sealed class Signal_GameLoadEnd : ASignal;

/// <summary>The graphics quality level changed; cameras re-read their configuration.</summary>
public sealed class Signal_GameQualityLevelChanged : ASignal;
