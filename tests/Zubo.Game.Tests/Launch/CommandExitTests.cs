/*
 * Runs the autoplay command and the game launcher in-process with arguments they must refuse, and
 * checks the exit code and the text written to the error stream. Each row of Refused becomes one
 * case with its own temporary data folder, removed by Dispose.
 */
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Launch;

/// <summary>Commands given something they cannot run exit non-zero and say why, before any window or game starts.</summary>
public sealed class CommandExitTests : IDisposable
{
    /// <summary>
    /// Console.Error belongs to the whole process, so the lock is static: a separate test instance
    /// is built for each case.
    /// </summary>
    private static readonly object ConsoleGate = new();
    private readonly string _data = Directory.CreateTempSubdirectory("zubo-commands-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // what is run (DATA: a data folder whose settings.json scrambles out of range), the exit code, what it says
    public static TheoryData<string, string[], int, string> Refused => new()
    {
        { "autoplay", ["_StartHub"], 2, "'_StartHub' is not a level" },
        { "autoplay", ["Game"], 2, "'Game' is not a level" },
        { "autoplay", ["Scenes/Nowhere"], 2, "No scene 'Scenes/Nowhere'" },
        { "game", ["--headless", "--scene", "Scenes/Nowhere"], 2, "--scene: there is no scene 'Scenes/Nowhere'" },
        { "game", ["--headless", "--data-dir", "DATA"], 2, "\"scrambleCharMask\" is 70000, outside 0…0xFFFF" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_command_that_cannot_run_exits_non_zero_with_a_message(string command, string[] args, int code, string message)
    {
        // Written for every row, but only the row with DATA points the game at it; 70000 lies
        // above 0xFFFF, which is 65535.
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{ "scrambleCharMask": 70000 }""");
        string[] full = [.. args.Select(a => a == "DATA" ? _data : a), "--content", GameRun.ContentRoot];
        var said = new StringWriter();
        int exit;
        lock (ConsoleGate)
        {
            var before = Console.Error;
            Console.SetError(said);
            try
            {
                exit = command == "autoplay" ? AutoplayCommand.Run(full) : RunGame(full);
            }
            finally
            {
                // Restored before the assertions, even when the command throws.
                Console.SetError(before);
            }
        }
        Assert.Equal(code, exit);
        Assert.Contains(message, said.ToString());
    }

    private static int RunGame(string[] args)
    {
        // Parsing has to succeed here, so the refusal under test comes from the launcher.
        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
        return GameLauncher.Run(options);
    }
}
