/*
 * Checks that lives build up with elapsed wall-clock time and that the generator's start time
 * survives being saved as text. The constructor puts a hand-driven clock into the shared
 * WallClock.Current before it builds the generator, and Dispose puts the system clock back; xUnit
 * does both around each test case. Tests then move the clock and read the generator, so nothing
 * waits on real time.
 */
using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

public sealed class LifeGeneratorTests : IDisposable
{
    private readonly ManualWallClock _clock = new(new DateTime(2024, 5, 1, 12, 0, 0));
    private readonly TimedLifeGenerator _generator;

    public LifeGeneratorTests()
    {
        WallClock.Current = _clock;
        _generator = new TimedLifeGenerator(TimeSpan.FromTicks(GameData.PLAYER_TICKS_PER_LIFE));
    }

    public void Dispose() => WallClock.Current = new SystemWallClock();

    [Fact]
    public void Whole_lives_accrue_and_the_remainder_keeps_counting()
    {
        Assert.False(_generator.CanWithdraw);
        // At three minutes per life, seven minutes give two lives and leave one minute over.
        // Withdrawing keeps that minute, so the next life is 2 minutes away and the second 3 more,
        // at 5.
        _clock.Advance(TimeSpan.FromMinutes(7));
        Assert.True(_generator.CanWithdraw);
        Assert.Equal(2, _generator.WithdrawGeneratedLives());
        Assert.False(_generator.CanWithdraw);
        Assert.Equal(TimeSpan.FromMinutes(2), _generator.GetTimeToGenerate(1));
        Assert.Equal(TimeSpan.FromMinutes(5), _generator.GetTimeToGenerate(2));
        Assert.Equal(TimeSpan.Zero, _generator.GetTimeToGenerate(0));
        Assert.Equal(0, _generator.WithdrawGeneratedLives());
        _clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(1, _generator.WithdrawGeneratedLives());
    }

    [Fact]
    public void A_clock_set_back_accrues_nothing_and_the_wait_grows()
    {
        _clock.Advance(TimeSpan.FromMinutes(-10));
        Assert.False(_generator.CanWithdraw);
        Assert.Equal(0, _generator.WithdrawGeneratedLives());
        // The start time now lies ten minutes ahead, so one life needs those 10 minutes plus its
        // own 3.
        Assert.Equal(TimeSpan.FromMinutes(13), _generator.GetTimeToGenerate(1));
        Assert.Equal(TimeSpan.Zero, _generator.GetTimeToGenerate(0));
    }

    [Fact]
    public void No_time_per_life_accrues_nothing()
    {
        var none = new TimedLifeGenerator(TimeSpan.Zero);
        _clock.Advance(TimeSpan.FromHours(1));
        Assert.False(none.CanWithdraw);
        Assert.Equal(0, none.WithdrawGeneratedLives());
    }

    [Theory]
    [InlineData("2024-05-01T10:00:00.0000000Z", "2024-05-01T10:00:00.0000000Z")]
    [InlineData("2024-05-01T10:00:00.1234567Z", "2024-05-01T10:00:00.1234567Z")]
    [InlineData("2024-05-01T12:00:00.0000000+02:00", "2024-05-01T10:00:00.0000000Z")]
    public void Saved_time_reads_back_to_the_same_instant(string saved, string written)
    {
        // Offsets are normalised to UTC: 12:00 at +02:00 is written back as 10:00Z. The seven
        // fraction digits keep single ticks.
        _generator.Deserialize(saved);
        Assert.Equal(DateTimeKind.Utc, _generator.lastLifeGenerated.Kind);
        Assert.Equal(written, _generator.Serialize());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("three minutes ago")]
    public void Unparsable_text_leaves_the_running_clock(string? saved)
    {
        var before = _generator.lastLifeGenerated;
        _generator.Deserialize(saved);
        Assert.Equal(before, _generator.lastLifeGenerated);
    }
}
