using Zubo.Game.Core;

namespace Zubo.Game.UI;

/// <summary>The device's back key (Escape) went down this frame; raised by the <see cref="UIManager"/>.</summary>
public sealed class Signal_ButtonBack : ASignal;
