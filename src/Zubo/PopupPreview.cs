/*
 * Run does everything in one pass: it checks the arguments, opens a window backend, builds a small
 * scene with a camera and the UIManager template, then shows either the popup or the sample board
 * until the host's run ends. It returns 2 for bad arguments or missing content, 1 when the
 * screenshot failed and 0 otherwise.
 */
using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Localization;
using Zubo.Engine.Raylib;
using Zubo.Engine.Rendering;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.UI;

namespace Zubo;

/// <summary>
/// Shows the game's message popup in a window, in one language, and can save a screenshot:
/// <c>popup-preview [--language FR] [--samples] [--screenshot FILE] [--frames N]</c>. The popup
/// asks to confirm a purchase, with its icon and a price in rich text; <c>--samples</c> shows the
/// board of <see cref="OverlaySamples"/> instead.
/// </summary>
internal static class PopupPreview
{
    public const string Name = "popup-preview";

    public static int Run(string[] args)
    {
        if (!ContentRoot.TryResolve(args, out var contentRoot, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // Stays English when the option is absent, because the parse is then skipped; case does
        // not matter, so fr works as FR.
        var language = LanguageCode.EN;
        if (Value(args, "--language") is { } code && !Enum.TryParse(code, ignoreCase: true, out language))
        {
            Console.Error.WriteLine($"Unknown language '{code}'; one of: {string.Join(", ", Enum.GetNames<LanguageCode>())}");
            return 2;
        }
        // Added before the host is made, so messages logged during its creation are printed too.
        Log.AddSink(e => (e.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"[{e.Level}] {e.Message}"));
        var backend = new RaylibBackend(new DesktopOptions
        {
            Title = "Zubo — popup",
            ContentRoot = contentRoot,
            ScreenshotPath = Value(args, "--screenshot"),
            FrameLimit = Math.Max(1, Int(args, "--frames", 90)),
        });
        using (var host = GameBoot.CreateHost(contentRoot, backend))
        {
            // Comes before the template is instantiated and before the texts below are looked up,
            // which use the current language.
            Localizer.SetLanguage(language);
            var scene = host.Scenes.CreateScene("Popup Preview");
            var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.FromHex("#6FC3DF");
            scene.Add(cameraObject);
            var library = host.GetSystem<ContentLibrary>();
            var template = library?.GetTemplate("UIManager");
            if (library == null || template == null)
            {
                Console.Error.WriteLine("No UIManager template in the content.");
                return 2;
            }
            GameObject.Instantiate(template);
            // Runs one frame with no time passing between creating the UI and reading
            // UIManager.PopupScreen below.
            host.Frame(0f);
            if (args.Contains("--samples"))
            {
                OverlaySamples.Build(scene, library);
                host.Run();
                return backend.ScreenshotFailed ? 1 : 0;
            }

            var request = UIPopup.GetParameters();
            request.Icon = UIPopupIcons.IconId.Banana;
            // Argument 0 is the rich-text tag for the banana picture and argument 1 the price,
            // 250.
            request.Message = string.Format(CultureInfo.InvariantCulture, LocalizationSheets.SHOP.Text(LocalizationKeys.SHOP_POPUP_BUY_CONFIRM),
                "<sprite name=\"Banana\">", 250);
            request.ButtonAccept = LocalizationSheets.SHOP.Text(LocalizationKeys.SHOP_POPUP_BUY_CONFIRM_ACCEPT);
            request.ButtonCancel = LocalizationSheets.SHOP.Text(LocalizationKeys.SHOP_POPUP_BUY_CONFIRM_CANCEL);
            // Going back counts as pressing Cancel.
            request.ButtonBackResponse = UIPopup.Response.Cancel;
            UIManager.PopupScreen?.Show(request);
            host.Run();
        }
        return backend.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>
    /// Gives the word after the first occurrence of the name, or null when the name is absent or
    /// comes last.
    /// </summary>
    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// A missing or unreadable number gives the fallback; the range is left to the caller, so Run
    /// raises --frames 0 to 1.
    /// </summary>
    private static int Int(string[] args, string name, int fallback) =>
        Value(args, name) is { } s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
