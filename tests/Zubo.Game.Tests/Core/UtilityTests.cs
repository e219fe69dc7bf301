/*
 * Checks the NVUtils helpers and the extension methods on collections, enums and game objects,
 * along with SceneField and RenderSettingsContainer. The deterministic helpers are compared with
 * fixed values, many of them tabled as inline data. The random ones are drawn repeatedly, and
 * Log.Capture reads the warning they give when their tries run out. Only the render settings test
 * needs a GameHost, because it works on the settings of a running host.
 */
using Zubo.Engine.Rendering;
using System.Collections;
using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.Tests.Core;

public class UtilityTests
{
    /// <summary>
    /// Everything up to and including the Assets folder is cut, even when another folder stands
    /// before it, and so is the scene extension. A path with neither comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Assets/Scenes/World1 Jungle/1 First Flight.scene.json", "Scenes/World1 Jungle/1 First Flight")]
    [InlineData("Project/Assets/Scenes/Hub.scene.json", "Scenes/Hub")]
    [InlineData("Scenes/World4 Hills/8 Boss Intro", "Scenes/World4 Hills/8 Boss Intro")]
    [InlineData("_StartHub.scene.json", "_StartHub")]
    [InlineData("Assets", "")]
    public void TrimScenePath_keeps_the_path_after_the_asset_folder_without_extension(string path, string expected) =>
        Assert.Equal(expected, NVUtils.TrimScenePath(path));

    /// <summary>
    /// The two-part extension goes as a whole: "Game.scene.json" gives "Game", not "Game.scene".
    /// </summary>
    [Theory]
    [InlineData("Scenes/World4 Hills/8 Boss Intro.scene.json", "8 Boss Intro")]
    [InlineData("Scenes/World4 Hills/8 Boss Intro", "8 Boss Intro")]
    [InlineData("_StartHub", "_StartHub")]
    [InlineData("Game.scene.json", "Game")]
    public void TrimSceneName_keeps_the_last_segment_without_extension(string path, string expected) =>
        Assert.Equal(expected, NVUtils.TrimSceneName(path));

    [Fact]
    public void RandomRange_avoids_the_excluded_value_or_warns_and_returns_it_when_it_cannot()
    {
        Rng.Seed(1);
        // The upper bound is exclusive: a range of 0 to 3 yields 0, 1 or 2, and with 1 excluded
        // only 0 and 2 remain.
        for (int i = 0; i < 200; i++) Assert.InRange(NVUtils.RandomRange(0, 3, 1), 0, 2);
        for (int i = 0; i < 200; i++) Assert.NotEqual(1, NVUtils.RandomRange(0, 3, 1));

        using var capture = Log.Capture();
        // From 0 up to but not including 1 only 0 can be drawn, and it is excluded. The tries run
        // out and the excluded value is returned with a warning instead of an exception.
        Assert.Equal(0, NVUtils.RandomRange(0, 1, 0));
        Assert.True(capture.Contains(LogLevel.Warning, "RandomRange: max tries reached"));
    }

    /// <summary>
    /// The % operator of C# takes the sign of the value, so -1 % 8 is -1, where Mod gives -1 + 8 =
    /// 7. With a negative divisor the result turns negative: 3 + -8 = -5.
    /// </summary>
    [Theory]
    [InlineData(-1, 8, 7)]
    [InlineData(9, 8, 1)]
    [InlineData(-16, 8, 0)]
    [InlineData(3, -8, -5)]
    public void Mod_takes_the_divisors_sign(int value, int divisor, int expected)
    {
        Assert.Equal(expected, NVUtils.Mod(value, divisor));
        Assert.Equal(expected, NVUtils.Mod((float)value, divisor), 5);
    }

    [Fact]
    public void Mod_of_fractions_and_unclamped_inverse_lerp()
    {
        Assert.Equal(359.5f, NVUtils.Mod(-0.5f, 360f), 4);
        // The result may leave the 0 to 1 range: (5 - 2) / (4 - 2) = 1.5, and (1 - 2) / (4 - 2) =
        // -0.5.
        Assert.Equal(1.5f, NVUtils.InverseLerpUnclamped(2f, 4f, 5f));
        Assert.Equal(-0.5f, NVUtils.InverseLerpUnclamped(2f, 4f, 1f));
    }

    /// <summary>
    /// Bit i lands in byte i / 8 at position i % 8. Bits 1 and 7 give 2 + 128 = 0x82, and a ninth
    /// bit opens a second byte. An empty array still yields one zero byte.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], new byte[] { 0 })]
    [InlineData(new[] { true }, new byte[] { 1 })]
    [InlineData(new[] { false, true, false, false, false, false, false, true }, new byte[] { 0x82 })]
    [InlineData(new[] { true, false, false, false, false, false, false, false, true }, new byte[] { 1, 1 })]
    public void BitArrayToByteArray_packs_lowest_bit_first(bool[] bits, byte[] expected) =>
        Assert.Equal(expected, NVUtils.BitArrayToByteArray(new BitArray(bits)));

    [Fact]
    public void Random_elements_come_from_the_collection_and_skip_what_is_excluded()
    {
        Rng.Seed(3);
        int[] array = { 10, 20, 30 };
        var list = new List<string> { "a", "b", "c", "d" };
        var exclude = new List<string> { "a", "b", "c" };

        // An empty collection gives the default of its element type instead of throwing: 0 for
        // int, null for string.
        Assert.Equal(0, Array.Empty<int>().GetRandom());
        Assert.Null(new List<string>().GetRandom());
        for (int i = 0; i < 100; i++)
        {
            Assert.Contains(array.GetRandom(), array);
            Assert.NotEqual(20, array.GetRandom(20));
            Assert.Contains(list.GetRandom(), list);
            // Only "d" is allowed, and a draw misses it three times in four. Fifty retries make 51
            // misses in a row about a 4 in 10 million event, so the limit does not get in the way
            // here.
            Assert.Equal("d", list.GetRandom(exclude, 50));
        }
    }

    [Fact]
    public void Random_elements_warn_and_keep_the_last_draw_when_everything_is_excluded()
    {
        using var capture = Log.Capture();
        Assert.Equal(5, new[] { 5 }.GetRandom(5));
        Assert.Equal("x", new List<string> { "x" }.GetRandom(new[] { "x" }, 50));
        // The single-value and the collection overload each log the warning once, which makes two
        // equal entries.
        Assert.Equal(2, capture.Entries.Count(e => e == new LogEntry(LogLevel.Warning, "GetRandom: max tries reached")));
    }

    [Fact]
    public void ListExtensions_draw_at_most_max_tries_plus_one_times()
    {
        var counting = new CountingExclude();
        new List<int> { 1, 2 }.GetRandom(counting, 50);
        // The first draw is not counted as a try: 1 draw and 50 retries make 51 checks, because
        // this exclude list rejects whatever it is asked about.
        Assert.Equal(51, counting.Checks);
    }

    /// <summary>
    /// List&lt;int&gt;.Contains is not virtual, so the class lists ICollection&lt;int&gt; again to
    /// replace the interface's Contains. Calls made through a List&lt;int&gt; reference would
    /// bypass the counter.
    /// </summary>
    private sealed class CountingExclude : List<int>, ICollection<int>
    {
        public int Checks;
        bool ICollection<int>.Contains(int item)
        {
            Checks++;
            return true;
        }
    }

    /// <summary>
    /// An iterator has no Count, so IsNullOrEmpty has to start enumerating it to find out whether
    /// there is an element.
    /// </summary>
    private static IEnumerable<int> Lazy(int count)
    {
        for (int i = 0; i < count; i++) yield return i;
    }

    [Fact]
    public void IsNullOrEmpty_treats_absent_and_empty_alike()
    {
        Assert.True(((IEnumerable?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.True(Lazy(0).IsNullOrEmpty());
        Assert.False(Lazy(2).IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
    }

    [Flags]
    private enum Coins { None = 0, First = 1, Second = 2, Third = 4, Completed = 8 }

    /// <summary>
    /// Widening -1 from sbyte to 32 bits copies the sign, so all 32 bits are set, not just 8.
    /// </summary>
    private enum Signed : sbyte { MinusOne = -1 }

    /// <summary>
    /// The four top bits lie above bit 31 and are dropped by the cut to 32 bits, which leaves only
    /// the lowest one to count.
    /// </summary>
    private enum Wide : ulong { High = 0xF000_0000_0000_0001 }

    [Fact]
    public void GetSetBitCount_counts_the_bits_of_the_value_as_an_unsigned_32_bit_int()
    {
        Assert.Equal(0, Coins.None.GetSetBitCount());
        Assert.Equal(3, (Coins.First | Coins.Third | Coins.Completed).GetSetBitCount());
        Assert.Equal(32, Signed.MinusOne.GetSetBitCount());
        Assert.Equal(1, Wide.High.GetSetBitCount());
    }

    [Fact]
    public void SetLayer_reaches_inactive_descendants_only_when_asked()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.SetActive(false);

        root.SetLayer(5, includeChildren: false);
        Assert.Equal((5, 0), (root.Layer, child.Layer));
        // The child is still inactive here, so a search limited to active objects would leave it
        // on layer 0.
        root.SetLayer(8, includeChildren: true);
        Assert.Equal((8, 8), (root.Layer, child.Layer));
    }

    [Fact]
    public void A_scene_field_reads_as_its_scene_name()
    {
        var field = new SceneField { sceneName = "Scenes/World4 Hills/8 Boss Intro" };
        string asText = field;

        Assert.Equal("Scenes/World4 Hills/8 Boss Intro", field.SceneName);
        Assert.Equal(field.SceneName, asText);
        Assert.Equal(field.SceneName, field.ToString());
        Assert.Equal("", new SceneField().SceneName);
    }

    [Fact]
    public void Render_settings_are_saved_and_restored_around_other_lighting()
    {
        using var host = new GameHost();
        var ambient = RenderWorld.Of(host).Settings;
        ambient.AmbientMode = AmbientMode.Trilight;
        ambient.AmbientSkyColor = Color.Blue;
        ambient.AmbientEquatorColor = Color.Gray;
        ambient.AmbientGroundColor = Color.Black;
        ambient.AmbientIntensity = 0.7f;
        var saved = new RenderSettingsContainer();
        // Saving takes the values as they are now, so it must come before the changes below. A
        // container that only kept a reference to the live settings would restore the white ones.
        saved.SaveRenderSettings();

        ambient.AmbientMode = AmbientMode.Flat;
        ambient.AmbientSkyColor = ambient.AmbientEquatorColor = ambient.AmbientGroundColor = Color.White;
        ambient.AmbientIntensity = 2f;
        saved.RestoreRenderSettings();

        Assert.Equal((AmbientMode.Trilight, Color.Blue, Color.Gray, Color.Black, 0.7f),
            (ambient.AmbientMode, ambient.AmbientSkyColor, ambient.AmbientEquatorColor, ambient.AmbientGroundColor, ambient.AmbientIntensity));
        Assert.Equal(Color.Blue, saved.ambientLight);
    }
}
