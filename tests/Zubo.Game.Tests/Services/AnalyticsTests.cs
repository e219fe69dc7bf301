/*
 * Checks how analytics events are named, turned into typed parameters, gated and stored. The event
 * rows are compared directly with what each event returns. The sending tests first build a
 * ServiceTestBed around a backend and an ad SDK with a scripted consent status, then call the
 * static Initialize and Send, and look at the recorder, the captured log or the file. The file
 * tests use AnalyticsFile without Send, appending events and reading them back from the bed's
 * path. Because Initialize, Send and LogEvents are static, each test that uses them builds its bed
 * first and disposes it on leaving.
 */
using System.Numerics;
using System.Text;
using Zubo.Engine;
using Zubo.Game.Services;
using Zubo.Game.Services.AdSdk;
using static Zubo.Game.Services.Analytics;

namespace Zubo.Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The death events report the member's name, not its number, so CollidedWithWorld must come
    /// out as that text and not as 1.
    /// </summary>
    private enum TestHitReason { None = 0, CollidedWithWorld = 1, Steam = 4 }

    /// <summary>
    /// Each row holds an event, its expected name and a flat list that alternates parameter name
    /// and value. Integers are written as long because ValueOf hands them back that way. The edge
    /// rows fix three rules: a playtime of -1 passes through unchanged, a reason outside the enum
    /// (7) becomes "unknown_reason", and the game-over position is one string with one decimal per
    /// axis, so -0.06 reads as -0.1.
    /// </summary>
    public static TheoryData<IEvent, string, object[]> Events => new()
    {
        { new LevelStartEvent("1-1 First Flight"), "level_started", ["level_name", "1-1 First Flight"] },
        {
            new LevelEndEvent("2-3 Crab Cove", LevelEndEvent.Reason.Completed, 4, 57, 83.25), "level_ended",
            ["level_name", "2-3 Crab Cove", "reason", "completed", "num_deaths", 4L, "num_bananas_collected", 57L, "playtime", 83.25]
        },
        {
            new LevelEndEvent("1-2 Vines", LevelEndEvent.Reason.QuitToMenu, 0, 0, -1), "level_ended",
            ["level_name", "1-2 Vines", "reason", "quit", "num_deaths", 0L, "num_bananas_collected", 0L, "playtime", -1.0]
        },
        {
            new LevelEndEvent("1-2 Vines", (LevelEndEvent.Reason)7, 1, 2, 3), "level_ended",
            ["level_name", "1-2 Vines", "reason", "unknown_reason", "num_deaths", 1L, "num_bananas_collected", 2L, "playtime", 3.0]
        },
        {
            new LevelRateEvent("4-8 Boss", 5, 12, 300, 240.5), "level_rated",
            ["level_name", "4-8 Boss", "rating", 5L, "num_deaths", 12L, "num_bananas_collected", 300L, "playtime", 240.5]
        },
        {
            new PlayerDiedEvent("3-1 Lava", TestHitReason.CollidedWithWorld, new Vector3(1.5f, -2.25f, 0f)), "player_died",
            ["level_name", "3-1 Lava", "reason", "CollidedWithWorld", "position_x", 1.5, "position_y", -2.25, "position_z", 0.0]
        },
        {
            new GameOverEvent("3-2 Steam", TestHitReason.Steam, new Vector3(12.345f, -0.06f, 3f)), "game_over",
            ["level_name", "3-2 Steam", "reason", "Steam", "position", "x:12.3 y:-0.1 z:3.0"]
        },
        { new LivesRefillEvent("unknown"), "lives_refill", ["level_name", "unknown"] },
        { new DailyPresentEvent(3, doubledReward: true), "daily_present", ["streak_day", 3L, "doubled_reward", "Yes"] },
        { new DailyPresentEvent(0, doubledReward: false), "daily_present", ["streak_day", 0L, "doubled_reward", "No"] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Events_carry_their_names_and_typed_parameters_in_order(IEvent e, string name, object[] expected)
    {
        Assert.Equal(name, e.Name);
        var parameters = e.GetAsParameterArray();
        // Two list entries make one parameter, so the ten entries of a level_ended row demand
        // exactly five. Checking the count first also keeps the loop from passing when an event
        // returns too few.
        Assert.Equal(expected.Length / 2, parameters.Length);
        for (int i = 0; i < parameters.Length; i++)
        {
            Assert.Equal(expected[2 * i], parameters[i].Name);
            Assert.Equal(expected[2 * i + 1], ValueOf(parameters[i]));
        }
    }

    /// <summary>
    /// Equal times give -1 instead of 0, while a gap as small as 0.02 still counts as real play
    /// time. The comparison uses four decimals because 3.52f - 3.5f is not exactly 0.02 in float.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, -1.0)]
    [InlineData(3.5f, 3.52f, 0.02)]
    [InlineData(0f, 0f, -1.0)]
    [InlineData(100f, 160.5f, 60.5)]
    public void Play_time_is_the_difference_or_minus_one_when_it_is_about_zero(float start, float end, double expected) =>
        Assert.Equal(expected, PlayTime(start, end), 4);

    /// <summary>
    /// An event sent before Initialize is lost, not queued: "early" must not turn up once the
    /// service is ready.
    /// </summary>
    [Fact]
    public void Events_are_dropped_before_the_service_is_ready_and_sent_after()
    {
        var analytics = new RecordingAnalytics();
        using var bed = new ServiceTestBed(analytics, new HouseAdSdk(new ScriptedConsent { ConsentStatus = ConsentStatus.Obtained }));

        Send(new LevelStartEvent("early"));
        Initialize();
        Send(new LevelStartEvent("1-1 First Flight"));
        Send("level_start_1");

        Assert.Equal(["level_started", "level_start_1"], analytics.Events.Select(e => e.Name));
        // The overload that takes only a name sends an empty parameter list.
        Assert.Empty(analytics.Events[1].Parameters);
    }

    /// <summary>
    /// With any backend status but a good one, later sends must be swallowed without an exception;
    /// the log entry is the only trace, and it must contain the status name.
    /// </summary>
    [Fact]
    public void A_failed_dependency_check_is_logged_with_its_status_and_nothing_is_sent()
    {
        var analytics = new RecordingAnalytics { Status = DependencyStatus.UnavailablePermission };
        using var bed = new ServiceTestBed(analytics, new HouseAdSdk(new ScriptedConsent { ConsentStatus = ConsentStatus.Obtained }));
        // Opened before Initialize, so that an error logged during start-up is captured.
        using var log = Log.Capture();
        Initialize();
        Send(new LevelStartEvent("1-1"));
        Assert.True(log.Contains(LogLevel.Error, "Analytics could not resolve all dependencies: UnavailablePermission"));
        Assert.Empty(analytics.Events);
    }

    /// <summary>
    /// Obtained and NotRequired both allow writing; Required and Unknown both block it, so an
    /// undecided player counts as a refusal.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Obtained, true)]
    [InlineData(ConsentStatus.NotRequired, true)]
    [InlineData(ConsentStatus.Required, false)]
    [InlineData(ConsentStatus.Unknown, false)]
    public void Events_are_written_to_the_file_only_with_consent(ConsentStatus consent, bool written)
    {
        // No recorder is passed here, so the events go to the file at the bed's AnalyticsPath.
        using var bed = new ServiceTestBed(ads: new HouseAdSdk(new ScriptedConsent { ConsentStatus = consent }));
        Initialize();
        Send(new LevelStartEvent("1-1 First Flight"));
        Send(new PlayerDiedEvent("1-1 First Flight", TestHitReason.CollidedWithWorld, new Vector3(4, 5, 0)));

        var contents = AnalyticsFile.Read(bed.AnalyticsPath);
        // Read must also cope with the refused case, giving zero events and zero damaged lines.
        Assert.Equal(written ? 2 : 0, contents.Events.Count);
        Assert.Equal(0, contents.DamagedLines);
    }

    [Fact]
    public async Task The_file_reads_back_every_event_with_its_time_and_parameter_types()
    {
        using var bed = new ServiceTestBed();
        var file = new AnalyticsFile(bed.AnalyticsPath);
        Assert.Equal(DependencyStatus.Available, await file.CheckAndFixDependenciesAsync());
        // DateTime equality compares ticks and ignores Kind, so the later check catches a time
        // shifted to another zone but not a lost Utc marker.
        var time = new DateTime(2024, 5, 1, 10, 30, 0, DateTimeKind.Utc);
        // The quotation marks in the level name test the escaping, and the whole-number playtime
        // of 30 tests that the type survives being written as text.
        file.Append("level_ended", new LevelEndEvent("1-1 \"First\" Flight", LevelEndEvent.Reason.Completed, 2, 40, 30).GetAsParameterArray(), time);
        file.Append("level_end_1", [], time.AddSeconds(1));

        var events = AnalyticsFile.Read(bed.AnalyticsPath).Events;
        Assert.Equal(2, events.Count);
        Assert.Equal(time, events[0].Time);
        Assert.Equal("level_ended", events[0].Name);
        Assert.Equal("1-1 \"First\" Flight", events[0]["level_name"]!.StringValue);
        Assert.Equal(Parameter.Type.Long, events[0]["num_deaths"]!.ValueType);
        // A whole number of seconds is still a double.
        Assert.Equal(Parameter.Type.Double, events[0]["playtime"]!.ValueType);
        Assert.Equal(30.0, events[0]["playtime"]!.DoubleValue);
        Assert.Equal("level_end_1", events[1].Name);
        // The second event must occupy exactly one line of the file, which is what lets damage
        // stay confined to a line.
        Assert.Single(File.ReadAllLines(bed.AnalyticsPath), l => l.Contains("\"level_end_1\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_damaged_line_costs_only_itself_and_a_line_cut_short_is_closed_before_the_next()
    {
        using var bed = new ServiceTestBed();
        var file = new AnalyticsFile(bed.AnalyticsPath);
        file.Append("first", [new Parameter("n", 1L)], ServiceTestBed.Start);
        // Adds one complete line of rubbish and one event that breaks off without a line end. The
        // rubbish starts on its own line only because Append ends each event with a line break.
        File.AppendAllText(bed.AnalyticsPath, "not json at all\n{\"time\":\"2024-05-01T12:00:00.000Z\",\"event\":\"cut sh", Encoding.UTF8);

        // The next run's start-up closes the cut line off, so the new event keeps its own line.
        await file.CheckAndFixDependenciesAsync();
        file.Append("second", [new Parameter("n", 2L)], ServiceTestBed.Start);

        var contents = AnalyticsFile.Read(bed.AnalyticsPath);
        // The names are the check that matters for the cut line. Had "second" been glued to it,
        // the damaged count would still be 2, but "second" would be missing here.
        Assert.Equal(["first", "second"], contents.Events.Select(e => e.Name));
        Assert.Equal(2, contents.DamagedLines);
    }

    /// <summary>
    /// A plain file stands where the path needs a folder, so the folder can't be created. The check
    /// has to return a status instead of throwing; which one is left open.
    /// </summary>
    [Fact]
    public async Task A_folder_that_cannot_hold_the_file_is_reported_as_unavailable()
    {
        using var bed = new ServiceTestBed();
        string blocker = Path.Combine(bed.Folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var status = await new AnalyticsFile(Path.Combine(blocker, "analytics.jsonl")).CheckAndFixDependenciesAsync();
        Assert.NotEqual(DependencyStatus.Available, status);
    }

    [Fact]
    public void In_development_each_event_sent_is_also_logged()
    {
        using var bed = new ServiceTestBed(new RecordingAnalytics(), new HouseAdSdk(new ScriptedConsent { ConsentStatus = ConsentStatus.Obtained }));
        using var log = Log.Capture();
        // LogEvents is static and outlives the test, so the old value is put back in the finally
        // block even if sending throws.
        bool before = LogEvents;
        LogEvents = true;
        try
        {
            Initialize();
            Send(new DailyPresentEvent(2, true));
        }
        finally
        {
            LogEvents = before;
        }
        Assert.True(log.Contains(LogLevel.Info, "Analytics event daily_present streak_day=2 doubled_reward=Yes"));
    }

    /// <summary>
    /// Unwraps a parameter for comparison, rounding doubles to four decimals to hide float
    /// widening: 0.1f becomes 0.10000000149 as a double and is rounded to 0.1. The string arm also
    /// keeps the types apart. With only long and double arms the switch would have the common type
    /// double, and integers would be boxed as doubles.
    /// </summary>
    private static object ValueOf(Parameter p) => p.ValueType switch
    {
        Parameter.Type.Long => p.LongValue,
        Parameter.Type.Double => Math.Round(p.DoubleValue, 4),
        _ => p.StringValue,
    };
}
