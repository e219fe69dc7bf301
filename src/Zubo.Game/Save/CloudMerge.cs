using System.Globalization;
using Rule = Zubo.Game.Save.GameData.Keys.Rule;
using MergeRule = Zubo.Game.Save.GameData.Keys.MergeRule;
using TextForm = Zubo.Game.Save.GameData.Keys.TextForm;

namespace Zubo.Game.Save;

/// <summary>
/// How a value from the cloud meets the local one (the rules are <see cref="GameData.Keys"/>'):
/// a value outside its key's range is refused; otherwise the two merge so that nothing either
/// machine achieved is lost. A stamp is when a value was written (UTC ticks; 0: unknown, as for
/// the first cloud format, or written while the cloud was held), for the keys that follow the
/// newer write.
/// </summary>
internal static class CloudMerge
{
    /// <summary>The flags that only ever get set; the others are settings (reminders).</summary>
    public const GameData.Flags GrowingFlags = GameData.Flags.UNLIMITED_LIVES | GameData.Flags.ALL_LEVELS_UNLOCKED
        | GameData.Flags.DAILY_REWARD_TUTORIAL_SHOWN | GameData.Flags.ASKED_FOR_RATING;

    /// <summary>Why the value cannot be taken for the key, or null when it can.</summary>
    public static string? Refusal(Rule rule, CloudValue value)
    {
        switch (rule.Type)
        {
            case GameData.Keys.DataType.Int:
                return value.Long < rule.Min || value.Long > rule.Max ? $"{value.Long} is outside {rule.Min}…{rule.Max}" : null;
            case GameData.Keys.DataType.Float:
                return !double.IsFinite(value.Double) || value.Double < rule.Min || value.Double > rule.Max
                    ? $"{value.Double.ToString("R", CultureInfo.InvariantCulture)} is outside {rule.Min}…{rule.Max}" : null;
            default:
                return rule.Form switch
                {
                    TextForm.Date when value.Text.Length > 0 && !TryDate(value.Text, out _) => "not a date",
                    TextForm.Span when !TimeSpan.TryParse(value.Text, CultureInfo.InvariantCulture, out _) => "not a time span",
                    TextForm.Bits when !TryBits(value.Text, out _) => "not Base64 of at most 4096 bytes",
                    _ when value.Text.Length > 4096 => "longer than 4096 characters",
                    _ => null,
                };
        }
    }

    /// <summary>The value both copies become, and when it counts as written.</summary>
    public static (CloudValue Value, long Stamp) Merge(Rule rule, CloudValue local, long localStamp, CloudValue cloud, long cloudStamp)
    {
        long stamp = Math.Max(localStamp, cloudStamp);
        // Equal stamps are the same write, or two of unknown time (a file of the first cloud
        // format, values written while the cloud was held): the cloud's is taken.
        var newer = cloudStamp >= localStamp ? cloud : local;
        switch (rule.Merge)
        {
            case MergeRule.Newer:
                return (newer, stamp);
            case MergeRule.Union when rule.Type == GameData.Keys.DataType.Int:
                return (CloudValue.Of(local.Long | cloud.Long), stamp);
            case MergeRule.Union:
                return (CloudValue.Of(UnionOfBits(local.Text, cloud.Text)), stamp);
            case MergeRule.Flags:
                long growing = (long)GrowingFlags;
                return (CloudValue.Of(((local.Long | cloud.Long) & growing) | (newer.Long & ~growing)), stamp);
            case MergeRule.Furthest:
                return (Compare(rule, cloud, local) > 0 ? cloud : local, stamp);
            case MergeRule.Earliest:
                if (IsNever(cloud)) return (local, stamp);
                return (IsNever(local) || Compare(rule, cloud, local) < 0 ? cloud : local, stamp);
            default:
                return (local, localStamp);
        }
    }

    /// <summary>Orders two values of a key: numbers, time spans, dates (as instants).</summary>
    private static int Compare(Rule rule, CloudValue a, CloudValue b)
    {
        if (rule.Type == GameData.Keys.DataType.Int) return a.Long.CompareTo(b.Long);
        if (rule.Type == GameData.Keys.DataType.Float) return a.Double.CompareTo(b.Double);
        if (rule.Form == TextForm.Span)
        {
            TimeSpan.TryParse(a.Text, CultureInfo.InvariantCulture, out var x);
            TimeSpan.TryParse(b.Text, CultureInfo.InvariantCulture, out var y);
            return x.CompareTo(y);
        }
        TryDate(a.Text, out var first);
        TryDate(b.Text, out var second);
        return first.CompareTo(second);
    }

    private static bool IsNever(CloudValue value) => !TryDate(value.Text, out var date) || date == DateTime.MinValue;

    /// <summary>A stored date as a UTC instant (never, or text that does not parse, is the minimum).</summary>
    private static bool TryDate(string text, out DateTime utc)
    {
        utc = DateTime.MinValue;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date)) return false;
        utc = date == DateTime.MinValue ? date : date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : date;
        return true;
    }

    private static bool TryBits(string text, out byte[] bytes)
    {
        bytes = [];
        if (text.Length == 0) return true;
        if (text.Length > 4096 * 4 / 3 + 4) return false;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { return false; }
        return bytes.Length <= 4096;
    }

    private static string UnionOfBits(string a, string b)
    {
        TryBits(a, out var x);
        TryBits(b, out var y);
        var union = new byte[Math.Max(x.Length, y.Length)];
        for (int i = 0; i < union.Length; i++) union[i] = (byte)((i < x.Length ? x[i] : 0) | (i < y.Length ? y[i] : 0));
        return Convert.ToBase64String(union);
    }
}
