using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Raylib;
using Zubo.Engine.Rendering;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo;

/// <summary>
/// Looks at the game's art outside the game:
/// <list type="bullet">
/// <item><c>art-preview sheet FILE [--size N] [--match TEXT]</c> (headless): every icon drawn from
/// shapes (or those whose name holds TEXT) on one contact sheet, eight a row, N pixels each
/// (128), on a checker that shows their edges: the interface's icons by name, then the hats and
/// the hub items in catalogue order, each group from a new row.</item>
/// <item><c>art-preview hats FILE [--first N] [--count N]</c>: the apes wearing the hats in a
/// window, saved as a screenshot; <c>art-preview hub FILE [--first N] [--count N]</c>: the hub
/// items. Both draw a row of icons through the overlay too.</item>
/// </list>
/// </summary>
internal static class ArtPreview
{
    public const string Name = "art-preview";

    private const int Columns = 8;

    private const string Usage = "usage: art-preview sheet FILE [--size N] [--match TEXT] | hats FILE | hub FILE [--first N] [--count N]; all take [--content DIR]";

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !ReadOptions(args[2..], out var options) || !ContentRoot.TryResolve(args, out var contentRoot, out _))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        int first = Number(options, "--first", 0);
        return args[0] switch
        {
            "sheet" => Sheet(contentRoot, args[1], Math.Clamp(Number(options, "--size", 128), 16, 256), options.GetValueOrDefault("--match", "")),
            "hats" => Models(contentRoot, args[1], hats: true, first, Number(options, "--count", 24)),
            "hub" => Models(contentRoot, args[1], hats: false, first, Number(options, "--count", 40)),
            _ => Fail($"art-preview: unknown mode '{args[0]}'"),
        };
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>"--name value" pairs; false when one lacks its value.</summary>
    private static bool ReadOptions(string[] args, out Dictionary<string, string> options)
    {
        options = new Dictionary<string, string>();
        for (int i = 0; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) return false;
            options[args[i]] = args[i + 1];
        }
        return true;
    }

    private static int Number(Dictionary<string, string> options, string name, int fallback) =>
        options.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    private static int Sheet(string contentRoot, string file, int size, string match)
    {
        var library = ContentLibrary.Open(contentRoot);
        foreach (var p in library.Problems) Console.Error.WriteLine(p);
        var sprites = new List<Sprite>();
        library.Assets.GetAll(sprites);
        var hats = CatalogueIcons(library, library.Assets.Get<PlayerCustomizationData>("Hats")?.dataArray);
        var hub = CatalogueIcons(library, library.Assets.Get<HubCustomizationData>("Hub Items")?.dataArray);
        var others = sprites.Where(s => s.Texture is ShapeTexture && !hats.Contains(s) && !hub.Contains(s)).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();

        // Each group starts a row; empty places are left as gaps.
        var slots = new List<Sprite?>();
        foreach (var group in new[] { others, hats, hub })
        {
            var shown = group.Where(s => s.Name.Contains(match, StringComparison.OrdinalIgnoreCase)).ToList();
            if (shown.Count == 0) continue;
            Console.WriteLine($"{shown.Count} icons: {string.Join(", ", shown.Select(s => s.Name))}");
            slots.AddRange(shown);
            while (slots.Count % Columns != 0) slots.Add(null);
        }
        var (pixels, w, h) = ContactSheet(slots, size);
        PngWriter.Write(file, pixels, w, h);
        Console.WriteLine($"{file}: {w}x{h}");
        return 0;
    }

    private static List<Sprite> CatalogueIcons(ContentLibrary library, IEnumerable<CustomizationEntry>? entries)
    {
        var list = new List<Sprite>();
        foreach (var e in entries ?? [])
        {
            if (library.Assets.Get<Sprite>(e.iconspritename) is { } s) list.Add(s);
            else Console.Error.WriteLine($"no icon sprite '{e.iconspritename}'");
        }
        return list;
    }

    /// <summary>The icons in rows on a light checker, each scaled down to <paramref name="size"/> pixels by averaging in premultiplied alpha.</summary>
    private static (byte[] pixels, int width, int height) ContactSheet(List<Sprite?> icons, int size)
    {
        int tile = size + size / 8;
        int rows = Math.Max(1, (icons.Count + Columns - 1) / Columns);
        int w = Columns * tile, h = rows * tile;
        var sheet = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            bool dark = ((x / 12) + (y / 12)) % 2 == 0;
            int o = (y * w + x) * 4;
            sheet[o] = dark ? (byte)226 : (byte)244;
            sheet[o + 1] = dark ? (byte)216 : (byte)238;
            sheet[o + 2] = dark ? (byte)200 : (byte)226;
            sheet[o + 3] = 255;
        }
        for (int i = 0; i < icons.Count; i++)
        {
            if (icons[i]?.Texture is not ShapeTexture texture) continue;
            var src = texture.Pixels;
            int sw = texture.PixelWidth, sh = texture.PixelHeight;
            int k = Math.Max(1, Math.Max(sw, sh) / size);
            int ox = (i % Columns) * tile + (tile - sw / k) / 2, oy = (i / Columns) * tile + (tile - sh / k) / 2;
            for (int y = 0; y < sh / k; y++)
            for (int x = 0; x < sw / k; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < k; dy++)
                for (int dx = 0; dx < k; dx++)
                {
                    int s = (((y * k + dy) * sw) + x * k + dx) * 4;
                    float al = src[s + 3] / 255f;
                    r += src[s] * al; g += src[s + 1] * al; b += src[s + 2] * al; a += al;
                }
                int n = k * k, o = ((oy + y) * w + ox + x) * 4;
                a /= n;
                sheet[o] = (byte)(r / n + sheet[o] * (1 - a));
                sheet[o + 1] = (byte)(g / n + sheet[o + 1] * (1 - a));
                sheet[o + 2] = (byte)(b / n + sheet[o + 2] * (1 - a));
            }
        }
        return (sheet, w, h);
    }

    /// <summary>A window with hats on apes (or hub items) in a grid and their icons along the top, saved as a screenshot.</summary>
    private static int Models(string contentRoot, string screenshot, bool hats, int first, int count)
    {
        Log.AddSink(e => { if (e.Level != LogLevel.Info) Console.Error.WriteLine($"[{e.Level}] {e.Message}"); });
        var backend = new RaylibBackend(new DesktopOptions { Title = "Zubo — art", ContentRoot = contentRoot, ScreenshotPath = screenshot, FrameLimit = 10 });
        using (var host = GameBoot.CreateHost(contentRoot, backend))
        {
            var assets = host.GetSystem<ContentLibrary>()!.Assets;
            IEnumerable<CustomizationEntry> entries = hats
                ? assets.Get<PlayerCustomizationData>("Hats")?.dataArray ?? []
                : assets.Get<HubCustomizationData>("Hub Items")?.dataArray ?? [];
            var chosen = entries.Skip(first).Take(count).ToList();

            var scene = host.Scenes.CreateScene("Art Preview");
            var lighting = scene.CreateObject("Lighting").AddComponent<SceneRenderSettings>().Settings;
            lighting.AmbientMode = AmbientMode.Flat;
            lighting.AmbientLight = Color.FromHex("#A8B8C8");
            var sun = scene.CreateObject("Sun");
            sun.Transform.LocalEulerAngles = new Vector3(40f, 30f, 0f);
            sun.AddComponent<Light>().Color = Color.FromHex("#FFF1D6");

            // Rows of up to eight; the camera takes them all in, with room for the icons above.
            int columns = Math.Clamp(chosen.Count, 1, 8);
            int rows = Math.Max(1, (chosen.Count + columns - 1) / columns);
            float cellX = hats ? 2.0f : 3.2f, cellY = hats ? 3.2f : 3.0f;
            float tan = MathF.Tan(20f * MathUtil.Deg2Rad), aspect = 16f / 9f;
            float distance = MathF.Max(rows * cellY * 1.25f / 2f / tan, columns * cellX * 1.04f / 2f / (tan * aspect));
            var camera = scene.CreateObject("Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.LocalPosition = new Vector3(0f, (hats ? 1.3f : distance * 0.2f) + distance * tan * 0.12f, -distance);
            if (!hats) camera.Transform.LocalEulerAngles = new Vector3(11f, 0f, 0f); // a little from above, so flat items show
            var cam = camera.AddComponent<Camera>();
            cam.FieldOfView = 40f;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.FromHex("#BFE6F7");

            var icons = new List<Sprite>();
            for (int i = 0; i < chosen.Count; i++)
            {
                var e = chosen[i];
                var spot = new Vector3(((i % columns) - (columns - 1) / 2f) * cellX, ((rows - 1) / 2f - i / columns) * cellY - (hats ? 0f : cellY * 0.45f), 0f);
                var model = assets.Get<Model>(e.modelname);
                if (model == null) Console.Error.WriteLine($"no model '{e.modelname}'");
                if (assets.Get<Sprite>(e.iconspritename) is { } icon) icons.Add(icon);
                var item = new GameObject(e.modelname);
                item.AddComponent<MeshRenderer>().Model = model;
                if (hats)
                {
                    var ape = scene.CreateObject("Ape " + i);
                    ape.Transform.LocalPosition = spot;
                    ape.Transform.LocalEulerAngles = new Vector3(0f, i % 2 == 0 ? 20f : -20f, 0f);
                    var body = ape.AddComponent<MeshRenderer>();
                    body.Model = assets.Get<Model>("Ape");
                    scene.Add(item);
                    item.Transform.SetParent(body.FindPart("HatSocket"), worldPositionStays: false);
                }
                else
                {
                    // Each item scaled to its cell, so small and large ones can both be seen.
                    var size = model?.Geometry.Bounds.Size ?? Vector3.One;
                    float fit = MathF.Min(cellX * 0.8f / MathF.Max(size.X, 1e-3f), cellY * 0.8f / MathF.Max(size.Y, 1e-3f));
                    item.Transform.LocalPosition = spot + new Vector3(0f, 0.1f, 0f);
                    item.Transform.LocalEulerAngles = new Vector3(0f, 25f, 0f);
                    item.Transform.LocalScale = new Vector3(fit);
                    scene.Add(item);
                }
            }
            scene.CreateObject("Icons").AddComponent<IconRow>().Icons = icons;
            host.Run();
        }
        return backend.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>Draws icons along the top of the window through the overlay, at two sizes, as the interface will.</summary>
    private sealed class IconRow : Component
    {
        public List<Sprite> Icons = new();

        protected override void LateUpdate()
        {
            var overlay = RenderWorld.Of(Host).Overlay;
            var screen = Host.Screen;
            float big = MathF.Min(56f, (screen.Width - 16f) / Math.Max(Icons.Count, 1) - 4f);
            for (int i = 0; i < Icons.Count; i++)
            {
                overlay.DrawSprite(Icons[i], new Rect(8f + i * (big + 4f), screen.Height - big - 8f, big, big), Color.White);
                overlay.DrawSprite(Icons[i], new Rect(8f + i * (big + 4f), screen.Height - big * 1.6f - 12f, big * 0.5f, big * 0.5f), Color.White);
            }
        }
    }
}
