using System.Collections;
using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>Small shared helpers: scene paths, random ints, modulo, interpolation, bit packing.</summary>
public static class NVUtils
{
    private const string AssetFolder = "Assets";
    private const int RandomTries = 11;

    /// <summary>
    /// The path after the asset folder ("Assets/"), without the scene file extension. A path
    /// without an asset folder is kept from its start, as our scene paths are already relative.
    /// </summary>
    public static string TrimScenePath(string scenePath)
    {
        int folder = scenePath.IndexOf(AssetFolder, StringComparison.Ordinal);
        int start = folder < 0 ? 0 : Math.Min(folder + AssetFolder.Length + 1, scenePath.Length);
        int extension = scenePath.LastIndexOf(SceneNames.Extension, StringComparison.Ordinal);
        int end = extension < start ? scenePath.Length : extension;
        return scenePath[start..end];
    }

    /// <summary>The last path segment without the scene file extension.</summary>
    public static string TrimSceneName(string scenePath) => SceneNames.NameOf(scenePath);

    /// <summary>A random int in [min, max) other than <paramref name="exclude"/>; <paramref name="exclude"/> with a warning when 11 draws fail.</summary>
    public static int RandomRange(int min, int max, int exclude)
    {
        for (int i = 0; i < RandomTries; i++)
        {
            int value = Rng.Range(min, max);
            if (value != exclude) return value;
        }
        Log.Warning("RandomRange: max tries reached");
        return exclude;
    }

    /// <summary>Modulo with the divisor's sign: Mod(-1, 8) = 7.</summary>
    public static float Mod(float value, float divisor) => ((value % divisor) + divisor) % divisor;

    /// <inheritdoc cref="Mod(float, float)"/>
    public static int Mod(int value, int divisor) => ((value % divisor) + divisor) % divisor;

    /// <summary>(value - a) / (b - a), not clamped.</summary>
    public static float InverseLerpUnclamped(float a, float b, float value) => (value - a) / (b - a);

    /// <summary>Packs bits lowest first: bit i goes to byte i / 8, bit i mod 8. Always at least one byte.</summary>
    public static byte[] BitArrayToByteArray(BitArray bits)
    {
        var bytes = new byte[(bits.Length - 1) / 8 + 1];
        for (int i = 0; i < bits.Length; i++)
            if (bits[i]) bytes[i / 8] |= (byte)(1 << (i % 8));
        return bytes;
    }
}
