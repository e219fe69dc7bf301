using Zubo.Engine.Content;
using Zubo.Engine.Rendering;

namespace Zubo.Benchmarks;

/// <summary>
/// Drawing the content's shape-drawn icons, as happens the first time each is shown: time per
/// icon and the bytes allocated beyond the pixel array. Goals: a few milliseconds per 256-pixel
/// icon, nothing allocated but the pixels.
/// </summary>
public sealed class IconBenchmark : IBenchmark
{
    public string Name => "icons";

    public void Run()
    {
        string root = ContentRoot.FindAbove(Directory.GetCurrentDirectory()) ?? ContentRoot.FindAbove(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder found");
        var icons = ContentLibrary.Open(root).Assets.Loaded.OfType<ShapeTexture>().ToList();
        int layers = icons.Sum(t => t.Layers.Count);
        long pixelBytes = icons.Sum(t => (long)t.PixelWidth * t.PixelHeight * 4);
        Console.WriteLine($"{icons.Count} icons, {layers} layers ({layers / (double)Math.Max(icons.Count, 1):0.0} an icon), {pixelBytes / 1024} KiB of pixels");

        Measure.Print("draw every icon", warmup: 1, runs: 5, () =>
        {
            foreach (var t in icons)
            {
                t.Changed();
                _ = t.Pixels;
            }
        });

        // Allocation of one drawing against its pixel array (a byte array has a small header).
        var largest = icons.OrderByDescending(t => t.Layers.Count).First();
        largest.Changed();
        _ = largest.Pixels;
        largest.Changed();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = largest.Pixels;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long pixels = (long)largest.PixelWidth * largest.PixelHeight * 4;
        Console.WriteLine($"'{largest.Name}' ({largest.Layers.Count} layers): {allocated} bytes allocated for {pixels} bytes of pixels");
        Measure.Print($"draw '{largest.Name}'", warmup: 2, runs: 10, () => { largest.Changed(); _ = largest.Pixels; });
    }
}
