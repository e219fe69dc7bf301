using Zubo;

return args switch
{
    [ContentCheckCommand.Name, ..] => ContentCheckCommand.Run(args[1..]),
    [PopupPreview.Name, ..] => PopupPreview.Run(args[1..]),
    [ArtPreview.Name, ..] => ArtPreview.Run(args[1..]),
    _ when DesktopRunner.Handles(args) => DesktopRunner.Run(args),
    _ => GameLauncher.Run(args),
};
