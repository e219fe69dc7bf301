/*
 * Turns gameplay moments into a name and an ordered list of typed values. An event object only
 * holds its constructor arguments; GetAsParameterArray builds a new array from them on each call.
 * Send asks for the name and the array only once the service is ready and consent is given, so a
 * dropped event costs no array. The service and the optional log line then read the same Parameter
 * objects, which can't change after construction.
 */
using System.Globalization;
using System.Numerics;

namespace Zubo.Game.Services;

public static partial class Analytics
{
    /// <summary>One named value of an event: a 64-bit integer, a double or a text.</summary>
    public sealed class Parameter
    {
        /// <summary>
        /// Tells a reader which of the three value properties was set. ValueText and the JSON file
        /// writer both treat anything but Long and Double as text, so a new member needs a case in
        /// each.
        /// </summary>
        public enum Type { Long = 0, Double = 1, String = 2 }

        public Parameter(string name, long value) => (Name, ValueType, LongValue) = (name, Type.Long, value);
        public Parameter(string name, double value) => (Name, ValueType, DoubleValue) = (name, Type.Double, value);
        public Parameter(string name, string value) => (Name, ValueType, StringValue) = (name, Type.String, value);

        public string Name { get; }
        public Type ValueType { get; }
        public long LongValue { get; }
        public double DoubleValue { get; }
        public string StringValue { get; } = "";

        /// <summary>
        /// The value as text for the log line; the invariant culture keeps the decimal point a
        /// point on every system, and "R" gives digits that parse back to the same double.
        /// </summary>
        internal string ValueText => ValueType switch
        {
            Type.Long => LongValue.ToString(CultureInfo.InvariantCulture),
            Type.Double => DoubleValue.ToString("R", CultureInfo.InvariantCulture),
            _ => StringValue,
        };

        public override string ToString() => $"{Name}={ValueText}";
    }

    public interface IEvent
    {
        string Name { get; }

        /// <summary>The parameters, in their fixed order.</summary>
        Parameter[] GetAsParameterArray();
    }

    public sealed class LevelStartEvent(string levelName) : IEvent
    {
        public string Name => "level_started";

        public Parameter[] GetAsParameterArray() => [new("level_name", levelName)];
    }

    public sealed class LevelEndEvent(string levelName, LevelEndEvent.Reason reason, long numDeaths, long numBananasCollected, double playTime) : IEvent
    {
        public enum Reason { QuitToMenu = 0, Completed = 1 }

        public string Name => "level_ended";

        /// <summary>
        /// playTime may be −1, which Analytics.PlayTime returns for a difference of about zero.
        /// </summary>
        public Parameter[] GetAsParameterArray() =>
        [
            new("level_name", levelName),
            new("reason", ReasonText(reason)),
            new("num_deaths", numDeaths),
            new("num_bananas_collected", numBananasCollected),
            new("playtime", playTime),
        ];

        /// <summary>
        /// Fixed texts keep the sent value independent of the member names: renaming QuitToMenu
        /// would still send "quit". A value outside the enum gives "unknown_reason" instead of
        /// throwing.
        /// </summary>
        public static string ReasonText(Reason reason) => reason switch
        {
            Reason.QuitToMenu => "quit",
            Reason.Completed => "completed",
            _ => "unknown_reason",
        };
    }

    public sealed class LevelRateEvent(string levelName, long rating, long numDeaths, long numBananasCollected, double playTime) : IEvent
    {
        public string Name => "level_rated";

        public Parameter[] GetAsParameterArray() =>
        [
            new("level_name", levelName),
            new("rating", rating),
            new("num_deaths", numDeaths),
            new("num_bananas_collected", numBananasCollected),
            new("playtime", playTime),
        ];
    }

    /// <summary>The ape died; <paramref name="hitReason"/> is the cause, sent as its member name ("CollidedWithWorld").</summary>
    public sealed class PlayerDiedEvent(string levelName, Enum hitReason, Vector3 position) : IEvent
    {
        public string Name => "player_died";

        /// <summary>
        /// The reason is the enum member's own name, so renaming a member changes the data sent.
        /// Coordinates stay three separate numbers, unrounded.
        /// </summary>
        public Parameter[] GetAsParameterArray() =>
        [
            new("level_name", levelName),
            new("reason", hitReason.ToString()),
            new("position_x", (double)position.X),
            new("position_y", (double)position.Y),
            new("position_z", (double)position.Z),
        ];
    }

    /// <summary>A life was lost and none is left.</summary>
    public sealed class GameOverEvent(string levelName, Enum hitReason, Vector3 position) : IEvent
    {
        public string Name => "game_over";

        /// <summary>
        /// Unlike player_died, the position is one text rounded to a tenth: (12.34, 0, −5) becomes
        /// "x:12.3 y:0.0 z:-5.0".
        /// </summary>
        public Parameter[] GetAsParameterArray() =>
        [
            new("level_name", levelName),
            new("reason", hitReason.ToString()),
            new("position", string.Format(CultureInfo.InvariantCulture, "x:{0:0.0} y:{1:0.0} z:{2:0.0}", position.X, position.Y, position.Z)),
        ];
    }

    public sealed class LivesRefillEvent(string levelName) : IEvent
    {
        public string Name => "lives_refill";

        public Parameter[] GetAsParameterArray() => [new("level_name", levelName)];
    }

    public sealed class DailyPresentEvent(long streakDay, bool doubledReward) : IEvent
    {
        public string Name => "daily_present";

        /// <summary>
        /// Parameter has no boolean type, so the flag travels as text.
        /// </summary>
        public Parameter[] GetAsParameterArray() =>
        [
            new("streak_day", streakDay),
            new("doubled_reward", doubledReward ? "Yes" : "No"),
        ];
    }
}
