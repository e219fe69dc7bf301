/*
 * Chooses what a run does from its first argument and returns that choice's exit code; only
 * arguments matching no command name are parsed as launch options.
 */
using Zubo;

if (args is [ContentCheckCommand.Name, ..]) return ContentCheckCommand.Run(args[1..]);
if (args is [ScreenPreview.Name, ..]) return ScreenPreview.Run(args[1..]);
if (args is [ArtPreview.Name, ..]) return ArtPreview.Run(args[1..]);
// The first argument is swapped for a preview name that ScreenPreview knows: "popup-preview
// --samples" runs as "samples --samples", and without the flag as "popup".
if (args is [ScreenPreview.PopupName, ..]) return ScreenPreview.Run([args.Contains("--samples") ? "samples" : "popup", .. args[1..]]);
if (args is [AutoplayCommand.Name, ..]) return AutoplayCommand.Run(args[1..]);
if (!LaunchOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("The options are listed in the README (Play).");
    return 2;
}
return options.Mode switch
{
    LaunchMode.CheckImage => ImageCheck.Run(options.ImagePath!),
    LaunchMode.BenchRender => RenderBenchmark.Run(options),
    LaunchMode.BenchLevel => LevelFrameBenchmark.Run(options),
    _ => GameLauncher.Run(options),
};
