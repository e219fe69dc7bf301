namespace Zubo.Engine;

/// <summary>Wall-clock time (local and UTC), replaceable so tests can set the date.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until a test moves it. Local time is UTC plus a fixed offset.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime local, TimeSpan? utcOffset = null)
    {
        Offset = utcOffset ?? TimeSpan.Zero;
        Now = DateTime.SpecifyKind(local, DateTimeKind.Local);
    }

    public TimeSpan Offset { get; set; }
    public DateTime Now { get; set; }
    public DateTime UtcNow => DateTime.SpecifyKind(Now - Offset, DateTimeKind.Utc);

    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>The clock the running host's game reads. Programs keep the system clock; tests install a manual one.</summary>
public static class WallClock
{
    public static IWallClock Current
    {
        get => HostServices.Current.GetOrAdd<IWallClock>(static () => new SystemWallClock());
        set => HostServices.Current.Set(value);
    }
}
