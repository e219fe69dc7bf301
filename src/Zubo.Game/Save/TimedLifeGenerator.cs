using System.Globalization;
using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// Regenerates lives over real time, even while the game is closed: it remembers when the last
/// life was generated and tells how many whole lives have accrued since.
/// </summary>
public sealed class TimedLifeGenerator
{
    private const string SavedFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    /// <summary>The moment (UTC) from which the next life is counted.</summary>
    public DateTime lastLifeGenerated;

    public TimeSpan timePerLife;

    public TimedLifeGenerator(TimeSpan timePerLife)
    {
        this.timePerLife = timePerLife;
        Reset();
    }

    public void Reset() => lastLifeGenerated = WallClock.Current.UtcNow;

    /// <summary>At least one whole life has accrued.</summary>
    public bool CanWithdraw => LivesAccrued() >= 1;

    /// <summary>Takes the whole lives accrued; the remainder keeps counting towards the next one.</summary>
    public int WithdrawGeneratedLives()
    {
        long lives = LivesAccrued();
        lastLifeGenerated += TimeSpan.FromTicks(lives * timePerLife.Ticks);
        return (int)Math.Min(lives, int.MaxValue);
    }

    /// <summary>Time still needed until <paramref name="lives"/> lives have accrued; zero once they have.</summary>
    public TimeSpan GetTimeToGenerate(int lives)
    {
        if (LivesAccrued() >= lives) return TimeSpan.Zero;
        return TimeSpan.FromTicks(lives * timePerLife.Ticks) - Elapsed;
    }

    /// <summary>The saved form: round-trip UTC text, "2024-05-01T10:00:00.0000000Z".</summary>
    public string Serialize() => lastLifeGenerated.ToString(SavedFormat, CultureInfo.InvariantCulture);

    /// <summary>Takes a saved time; text that does not parse leaves the running clock as it is.</summary>
    public void Deserialize(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        if (!DateTime.TryParse(data, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time)) return;
        // The clock counts against UTC now, so a time saved with an offset is converted rather than misread.
        lastLifeGenerated = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
    }

    private TimeSpan Elapsed => WallClock.Current.UtcNow - lastLifeGenerated;

    /// <summary>Whole lives since <see cref="lastLifeGenerated"/>; none while the clock stands before it (set back).</summary>
    private long LivesAccrued()
    {
        if (timePerLife.Ticks <= 0) return 0;
        long elapsed = Elapsed.Ticks;
        return elapsed <= 0 ? 0 : elapsed / timePerLife.Ticks;
    }
}
