using System.Numerics;

namespace Zubo.Game.Save;

public sealed partial class GameData
{
    /// <summary>What the player achieved in one level: its three hidden coins and its completion.</summary>
    public sealed class LevelData
    {
        [System.Flags]
        public enum Flags
        {
            None = 0,
            FoundCoin1 = 1,
            FoundCoin2 = 2,
            FoundCoin3 = 4,
            LevelCompleted = 8,
            FoundCoins = FoundCoin1 | FoundCoin2 | FoundCoin3,
        }

        private readonly GameData? _owner;
        private Flags _flags;

        /// <param name="owner">The game data saved when a coin or the completion is recorded.</param>
        public LevelData(GameData? owner) => _owner = owner;

        public Flags GetFlags() => _flags;
        public void SetFlags(Flags flags) => _flags = flags;
        public void ResetFlags() => _flags = Flags.None;

        /// <summary>Whether coin 0, 1 or 2 was found (false for other ids).</summary>
        public bool GetCoinFound(int coinId) => coinId is >= 0 and <= 2 && (_flags & CoinFlag(coinId)) != 0;

        /// <summary>Marks coin 0, 1 or 2 found and saves (other ids mark nothing but still save).</summary>
        public void SetCoinFound(int coinId)
        {
            if (coinId is >= 0 and <= 2) _flags |= CoinFlag(coinId);
            _owner?.Save();
        }

        public int NumCoinsFound => BitOperations.PopCount((uint)(_flags & Flags.FoundCoins));

        public bool GetLevelCompleted() => (_flags & Flags.LevelCompleted) != 0;

        public void SetLevelCompleted()
        {
            _flags |= Flags.LevelCompleted;
            _owner?.Save();
        }

        private static Flags CoinFlag(int coinId) => (Flags)(1 << coinId);
    }
}
