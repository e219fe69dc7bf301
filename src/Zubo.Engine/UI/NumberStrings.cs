using System.Globalization;

namespace Zubo.Engine.UI;

/// <summary>
/// Decimal texts of counts for labels that change every few frames (the banana counter): each
/// block of numbers is written once, on the first use of one of them, and then handed out
/// again, so counting up allocates nothing. Other numbers are written afresh.
/// </summary>
public static class NumberStrings
{
    private const int BlockSize = 1024;
    private const int Blocks = 64;

    private static readonly string[]?[] Cache = new string[Blocks][];

    public static string Of(int n)
    {
        if (n < 0 || n >= BlockSize * Blocks) return n.ToString(CultureInfo.InvariantCulture);
        var block = Cache[n / BlockSize] ??= MakeBlock(n / BlockSize * BlockSize);
        return block[n % BlockSize];
    }

    private static string[] MakeBlock(int first)
    {
        var block = new string[BlockSize];
        for (int i = 0; i < BlockSize; i++) block[i] = (first + i).ToString(CultureInfo.InvariantCulture);
        return block;
    }
}
