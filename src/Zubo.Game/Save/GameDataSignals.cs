using Zubo.Game.Core;

namespace Zubo.Game.Save;

/// <summary>The banana count changed.</summary>
public sealed class Signal_GameDataBananasChanged : ASignal;

/// <summary>The life count really changed.</summary>
public sealed class Signal_GameDataLivesChanged : ASignal;

/// <summary>The ape should wear hat id (-1: none).</summary>
public sealed class Signal_PlayerHeadGearChanged : ASignal<int>;

/// <summary>Hub item id is placed (remove false) or taken away (remove true).</summary>
public sealed class Signal_HubCustomizationChanged : ASignal<int, bool>;
