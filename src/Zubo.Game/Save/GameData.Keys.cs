/*
 * Gives every saved value its key and records which type is stored under it. Load, Save and the
 * settings methods of GameData pass these constants to CloudPlayerPrefs, and build the level keys
 * with Level. The Types table must agree with the getter and setter used there for each key,
 * because All and GetKeyDataType report the type from the table alone. A new saved value therefore
 * needs a constant, a table entry, and matching lines for loading, saving and resetting.
 */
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

        /// <summary>
        /// Ordinal comparison makes keys case-sensitive. The indexer initialiser lets a repeated
        /// key silently overwrite the earlier entry instead of throwing.
        /// </summary>
        private static readonly Dictionary<string, DataType> Types = new(StringComparer.Ordinal)
        {
            [Version] = DataType.Int,
            [Lives] = DataType.Int,
            [Bananas] = DataType.Int,
            [LevelFormat] = DataType.Int,
            [LifeGenerator] = DataType.String,
            [PlayerCustomizationId] = DataType.Int,
            [UnlockedPlayerCustomizationIds] = DataType.String,
            [UnlockedHubCustomizationIds] = DataType.String,
            [PlacedHubCustomizationIds] = DataType.String,
            [LastPlayedLevelId] = DataType.Int,
            [GameFlowState] = DataType.Int,
            [AudioVolumeMusic] = DataType.Float,
            [AudioVolumeSoundEffects] = DataType.Float,
            [Flags] = DataType.Int,
            [TimePlayedTotal] = DataType.String,
            [TimeInLevelTotal] = DataType.String,
            [TimeLastDailyRewardSpin] = DataType.String,
            [TimeLastAskedForRating] = DataType.String,
            [TimeLastPetBonusPlay] = DataType.String,
            [TimeFirstGameStart] = DataType.String,
            [QualityLevel] = DataType.Int,
            [ExpBonus] = DataType.Int,
            [DailyRewardStreakDayIndex] = DataType.Int,
            [VersionLastRated] = DataType.String,
            [TimeLastRewardVideoViewed] = DataType.String,
            [RewardVideoViewCount] = DataType.Int,
            [PlayerAge] = DataType.Int,
            [TimeLastAskedPlayerAge] = DataType.String,
            [Language] = DataType.String,
            [WindowMode] = DataType.Int,
            [ScreenShake] = DataType.Int,
            [PauseOnFocusLoss] = DataType.Int,
            [MuteOnFocusLoss] = DataType.Int,
        };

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
