using Zubo;

return args switch
{
    [ContentCheckCommand.Name, ..] => ContentCheckCommand.Run(args[1..]),
    _ => GameLauncher.Run(args),
};
