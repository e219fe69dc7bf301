using System.Globalization;

namespace Zubo.Game.Save;

public sealed partial class GameData
{
    /// <summary>The save keys and the type of value each holds; the cloud mirror copies values by these types.</summary>
    public static class Keys
    {
        /// <summary>
        /// Covers just what the stores hold. Enums and booleans go in as Int; dates, time spans and
        /// bit sets go in as String.
        /// </summary>
        public enum DataType
        {
            /// <summary>
            /// Also the value of default(DataType), so an unset type reads as unknown and not as
            /// Int.
            /// </summary>
            None = 0,
            Int = 1,
            Float = 2,
            String = 3,
        }

        /// <summary>
        /// The text of a key is its identity in the store: if it is changed, Load no longer finds
        /// the old value and uses the default.
        /// </summary>
        public const string Version = "Version";
        public const string Lives = "Lives";
        public const string Bananas = "Bananas";
        /// <summary>One key per level index, with at least two digits: Level_00, Level_07, Level_31.</summary>
        public const string LevelFormat = "Level_{0:00}";
        /// <summary>
        /// Must stay the literal start of LevelFormat, since GetKeyDataType recognises level keys
        /// by it. No other kind of key may begin with it, or it would be typed Int.
        /// </summary>
        public const string LevelPrefix = "Level_";
        public const string LifeGenerator = "LifeGenerator";
        public const string PlayerCustomizationId = "PlayerCustomizationId";
        /// <summary>
        /// This and the next two keys hold Base64 text of a bit array, one bit per item id.
        /// </summary>
        public const string UnlockedPlayerCustomizationIds = "UnlockedPlayerCustomizationIds";
        public const string UnlockedHubCustomizationIds = "UnlockedHubCustomizationIds";
        public const string PlacedHubCustomizationIds = "PlacedHubCustomizationIds";
        public const string LastPlayedLevelId = "LastPlayedLevelId";
        public const string GameFlowState = "GameFlowState";
        public const string AudioVolumeMusic = "AudioVolumeMusic";
        public const string AudioVolumeSoundEffects = "AudioVolumeSoundEffects";
        public const string Flags = "Flags";
        /// <summary>
        /// The two totals are time spans in the constant format, while the TimeLast and TimeFirst
        /// keys hold round-trip dates from GameDateTime.Serialize.
        /// </summary>
        public const string TimePlayedTotal = "TimePlayedTotal";
        public const string TimeInLevelTotal = "TimeInLevelTotal";
        public const string TimeLastDailyRewardSpin = "TimeLastDailyRewardSpin";
        public const string TimeLastAskedForRating = "TimeLastAskedForRating";
        public const string TimeLastPetBonusPlay = "TimeLastPetBonusPlay";
        public const string TimeFirstGameStart = "TimeFirstGameStart";
        public const string QualityLevel = "QualityLevel";
        public const string ExpBonus = "ExpBonus";
        public const string DailyRewardStreakDayIndex = "DailyRewardStreakDayIndex";
        public const string VersionLastRated = "VersionLastRated";
        public const string TimeLastRewardVideoViewed = "TimeLastRewardVideoViewed";
        public const string RewardVideoViewCount = "RewardVideoViewCount";
        public const string PlayerAge = "PlayerAge";
        public const string TimeLastAskedPlayerAge = "TimeLastAskedPlayerAge";
        public const string Language = "Language";
        public const string WindowMode = "WindowMode";
        /// <summary>
        /// The three switches are stored as 1 or 0, and any nonzero value loads as true.
        /// </summary>
        public const string ScreenShake = "ScreenShake";
        public const string PauseOnFocusLoss = "PauseOnFocusLoss";
        public const string MuteOnFocusLoss = "MuteOnFocusLoss";

        /// <summary>Kept on this machine only (never mirrored): when each value was last written, for the cloud merge.</summary>
        public const string CloudStamps = "CloudStamps";

        /// <summary>
        /// How a key's local and cloud copies merge. Progress that only grows takes the furthest of
        /// the two; what can go down (counts spent, settings, the worn hat) follows the newer write.
        /// </summary>
        public enum MergeRule
        {
            /// <summary>The copy written last wins.</summary>
            Newer,

            /// <summary>The larger number, the longer time span, the later date.</summary>
            Furthest,

            /// <summary>The earlier date (never counts as none).</summary>
            Earliest,

            /// <summary>Every bit set in either copy (levels' coins and completion, unlocked items).</summary>
            Union,

            /// <summary>The flags that only ever get set as <see cref="Union"/>, the others (settings) as <see cref="Newer"/>.</summary>
            Flags,

            /// <summary>Never mirrored.</summary>
            LocalOnly,
        }

        /// <summary>What a key's string holds, for checking a value from the cloud.</summary>
        public enum TextForm { None, Text, Date, Span, Bits }

        /// <summary>A key's type, merge and the range a value from the cloud must lie in (refused, never cut, when outside).</summary>
        public readonly record struct Rule(DataType Type, MergeRule Merge, double Min = double.MinValue, double Max = double.MaxValue, TextForm Form = TextForm.None);

        private static Rule Int(MergeRule merge, long min, long max) => new(DataType.Int, merge, min, max);
        private static Rule Text(MergeRule merge, TextForm form) => new(DataType.String, merge, Form: form);

        private static readonly Dictionary<string, Rule> Rules = new(StringComparer.Ordinal)
        {
            [Version] = Int(MergeRule.Furthest, 1, VERSION),
            [Lives] = Int(MergeRule.Newer, 0, PLAYER_LIVES_MAX),
            [Bananas] = Int(MergeRule.Newer, 0, PLAYER_BANANAS_MAX),
            [LevelFormat] = Int(MergeRule.Union, 0, (long)GameData.LevelData.Flags.LevelCompleted | (long)GameData.LevelData.Flags.FoundCoins),
            [LifeGenerator] = Text(MergeRule.Newer, TextForm.Date),
            [PlayerCustomizationId] = Int(MergeRule.Newer, -1, short.MaxValue),
            [UnlockedPlayerCustomizationIds] = Text(MergeRule.Union, TextForm.Bits),
            [UnlockedHubCustomizationIds] = Text(MergeRule.Union, TextForm.Bits),
            [PlacedHubCustomizationIds] = Text(MergeRule.Newer, TextForm.Bits),
            [LastPlayedLevelId] = Int(MergeRule.Newer, -1, short.MaxValue),
            [GameFlowState] = Int(MergeRule.Furthest, (long)GameData.GameFlowState.None, (long)GameData.GameFlowState.TutorialCompleted),
            [AudioVolumeMusic] = new(DataType.Float, MergeRule.Newer, 0, 1),
            [AudioVolumeSoundEffects] = new(DataType.Float, MergeRule.Newer, 0, 1),
            [Flags] = Int(MergeRule.Flags, 0, byte.MaxValue),
            [TimePlayedTotal] = Text(MergeRule.Furthest, TextForm.Span),
            [TimeInLevelTotal] = Text(MergeRule.Furthest, TextForm.Span),
            [TimeLastDailyRewardSpin] = Text(MergeRule.Furthest, TextForm.Date),
            [TimeLastAskedForRating] = Text(MergeRule.Furthest, TextForm.Date),
            [TimeLastPetBonusPlay] = Text(MergeRule.Furthest, TextForm.Date),
            [TimeFirstGameStart] = Text(MergeRule.Earliest, TextForm.Date),
            [QualityLevel] = Int(MergeRule.Newer, -1, 31),
            [ExpBonus] = Int(MergeRule.Furthest, 0, MAX_EXP),
            [DailyRewardStreakDayIndex] = Int(MergeRule.Newer, 0, short.MaxValue),
            [VersionLastRated] = Text(MergeRule.Newer, TextForm.Text),
            [TimeLastRewardVideoViewed] = Text(MergeRule.Newer, TextForm.Date),
            [RewardVideoViewCount] = Int(MergeRule.Newer, 0, short.MaxValue),
            [PlayerAge] = Int(MergeRule.Newer, -1, PLAYER_AGE_MAXIMUM),
            [TimeLastAskedPlayerAge] = Text(MergeRule.Furthest, TextForm.Date),
            [Language] = Text(MergeRule.Newer, TextForm.Text),
            [WindowMode] = Int(MergeRule.Newer, 0, 2),
            [ScreenShake] = Int(MergeRule.Newer, 0, 1),
            [PauseOnFocusLoss] = Int(MergeRule.Newer, 0, 1),
            [MuteOnFocusLoss] = Int(MergeRule.Newer, 0, 1),
            [CloudStamps] = Text(MergeRule.LocalOnly, TextForm.Text),
        };

        private static readonly Dictionary<string, DataType> Types = Rules.ToDictionary(r => r.Key, r => r.Value.Type, StringComparer.Ordinal);

        /// <summary>The key's rule; every key starting with "Level_" is a level key; null for unknown keys.</summary>
        public static Rule? GetRule(string key) =>
            Rules.TryGetValue(key.StartsWith(LevelPrefix, StringComparison.Ordinal) ? LevelFormat : key, out var rule) ? rule : null;

        /// <summary>Every key of the table; the level keys appear once, as <see cref="LevelFormat"/>.</summary>
        public static IReadOnlyDictionary<string, DataType> All => Types;

        /// <summary>
        /// Two digits are a minimum, so 7 gives Level_07 and 100 gives Level_100. The invariant
        /// culture keeps the key the same on every machine.
        /// </summary>
        public static string Level(int levelIndex) => string.Format(CultureInfo.InvariantCulture, LevelFormat, levelIndex);

        /// <summary>The key's type; every key starting with "Level_" is a level key (Int); unknown keys are None.</summary>
        public static DataType GetKeyDataType(string key)
        {
            // Tested before the table, which holds the level keys only as the unformatted pattern:
            // Level_07 is not in it and would otherwise come out as None.
            if (key.StartsWith(LevelPrefix, StringComparison.Ordinal)) return DataType.Int;
            // The explicit None states the answer for an unknown key, so callers can skip it
            // without an exception.
            return Types.TryGetValue(key, out var type) ? type : DataType.None;
        }
    }
}
