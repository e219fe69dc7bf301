using System.Globalization;
using Zubo.Engine;

namespace Zubo.Game.Save;

public sealed partial class GameData
{
    /// <summary>
    /// A remembered moment in local time, or never (the minimum date-time). The daily checks count
    /// natural days, which run from 04:00 to 04:00 local time, so a late night still counts as the
    /// day before.
    /// </summary>
    public sealed class GameDateTime
    {
        /// <summary>When a natural day begins, after midnight.</summary>
        public static readonly TimeSpan naturalDayThreshold = TimeSpan.FromHours(4);

        private DateTime _dateTime = DateTime.MinValue;

        public bool IsNever => _dateTime == DateTime.MinValue;

        public void Reset() => _dateTime = DateTime.MinValue;

        public void SetToNow() => _dateTime = WallClock.Current.Now;

        public static implicit operator DateTime(GameDateTime time) => time._dateTime;

        /// <summary>The calendar date of <paramref name="time"/>, or the day before when it is earlier than 04:00.</summary>
        public static DateTime GetNaturalDay(DateTime time) =>
            time.TimeOfDay < naturalDayThreshold ? time.Date.AddDays(-1) : time.Date;

        /// <summary>Whether <paramref name="time"/> lies before the end (04:00 of the next date) of natural day <paramref name="day"/>.</summary>
        public static bool IsTimeBeforeEndOfNaturalDay(DateTime time, DateTime day) => time < day.AddDays(1) + naturalDayThreshold;

        /// <summary>The value lies before the start (04:00) of the current natural day; never always does.</summary>
        public bool IsTimeBeforeToday() => IsTimeBeforeEndOfNaturalDay(_dateTime, GetNaturalDay(WallClock.Current.Now).AddDays(-1));

        /// <summary>The value lies within yesterday's natural day.</summary>
        public bool IsTimeYesterday()
        {
            var today = GetNaturalDay(WallClock.Current.Now);
            return IsTimeBeforeEndOfNaturalDay(_dateTime, today.AddDays(-1)) && !IsTimeBeforeEndOfNaturalDay(_dateTime, today.AddDays(-2));
        }

        /// <summary>Round-trip text keeping the kind of time: "2024-05-01T10:00:00.0000000+02:00"; never is "0001-01-01T00:00:00.0000000".</summary>
        public string Serialize() => _dateTime.ToString("o", CultureInfo.InvariantCulture);

        /// <summary>Takes the time of a round-trip text; text that does not parse gives never.</summary>
        public void Deserialize(string? data) =>
            _dateTime = DateTime.TryParse(data, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time) ? time : DateTime.MinValue;

        public override string ToString() => IsNever ? "never" : Serialize();
    }
}
