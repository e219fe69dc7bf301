using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>
/// Wait conditions for timed sequences, polled once per frame (and once when yielded). They read
/// the running host's input and clocks (<see cref="GameHost.Current"/>).
/// </summary>
public static class YieldExt
{
    private sealed class TapArea
    {
        public Func<Rect>? Area;
    }

    /// <summary>
    /// Where a tap counts in the running host, in screen pixels. The touch input sets it to its
    /// own detection rectangle; until then the whole screen counts.
    /// </summary>
    public static Func<Rect>? TouchDetectArea
    {
        get => HostServices.Current.Find<TapArea>()?.Area;
        set => HostServices.Current.Get<TapArea>().Area = value;
    }

    internal static Rect CurrentTouchDetectArea(GameHost host) =>
        TouchDetectArea?.Invoke() ?? new Rect(0, 0, host.Screen.Width, host.Screen.Height);

    /// <summary>Ends in the frame in which the newest touch has just begun inside the touch detection rectangle.</summary>
    public sealed class WaitForTap : IWaitCondition
    {
        public bool KeepWaiting
        {
            get
            {
                if (GameHost.Current is not { } host || host.Input.TouchCount == 0) return true;
                var newest = host.Input.GetTouch(host.Input.TouchCount - 1);
                return newest.Phase != TouchPhase.Began || !CurrentTouchDetectArea(host).Contains(newest.Position);
            }
        }
    }

    /// <summary>Ends as soon as any finger touches the screen, whatever its phase.</summary>
    public sealed class WaitForInput : IWaitCondition
    {
        public bool KeepWaiting => GameHost.Current is not { } host || host.Input.TouchCount == 0;
    }

    /// <summary>Ends when any of its conditions ends; they are polled in order, and those after the first to end are not polled that frame.</summary>
    public sealed class Race(params IWaitCondition[] enumerators) : IWaitCondition
    {
        private readonly IWaitCondition[] _enumerators = enumerators;

        public bool KeepWaiting
        {
            get
            {
                foreach (var condition in _enumerators)
                    if (!condition.KeepWaiting) return false;
                return true;
            }
        }
    }

    /// <summary>Ends when the game clock (scaled) reaches its construction time plus the seconds; usable inside a <see cref="Race"/>.</summary>
    public sealed class WaitForSeconds : IWaitCondition
    {
        private readonly float _delayedTime;

        public WaitForSeconds(float seconds) => _delayedTime = GameTime + seconds;

        public bool KeepWaiting => GameTime < _delayedTime;

        private static float GameTime => GameHost.Current?.Time.Time ?? 0f;
    }
}
