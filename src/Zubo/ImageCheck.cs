using Raylib_cs;

namespace Zubo;

/// <summary>
/// Tells whether a screenshot shows a picture rather than an empty or single-colour window:
/// enough distinct colours, and no one colour covering almost all of it.
/// </summary>
internal static class ImageCheck
{
    private const int MinDistinctColors = 200;
    private const double MaxShareOfOneColor = 0.6;

    public static int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"Image check: {path} does not exist");
            return 1;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Console.Error.WriteLine($"Image check: {path} is not a readable image");
            return 1;
        }
        var counts = new Dictionary<int, int>();
        int samples = 0;
        // Every second pixel of every second row is plenty to tell a picture from a blank.
        for (int y = 0; y < image.Height; y += 2)
        for (int x = 0; x < image.Width; x += 2)
        {
            var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
            int key = c.R << 16 | c.G << 8 | c.B;
            counts[key] = counts.GetValueOrDefault(key) + 1;
            samples++;
        }
        int width = image.Width, height = image.Height;
        Raylib_cs.Raylib.UnloadImage(image);
        double share = counts.Values.Max() / (double)samples;
        bool ok = counts.Count >= MinDistinctColors && share <= MaxShareOfOneColor;
        Console.WriteLine($"Image check: {path} {width}x{height}, {counts.Count} distinct colours, the commonest covers {share:P0}: {(ok ? "a picture" : "BLANK")}");
        return ok ? 0 : 1;
    }
}
