using Zubo;

return args switch
{
    [ContentCheckCommand.Name, ..] => ContentCheckCommand.Run(args[1..]),
    [ScreenPreview.Name, ..] => ScreenPreview.Run(args[1..]),
    [ScreenPreview.PopupName, ..] => ScreenPreview.Run(["popup", .. args[1..]]),
    _ when DesktopRunner.Handles(args) => DesktopRunner.Run(args),
    _ => GameLauncher.Run(args),
};
