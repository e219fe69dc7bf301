using Zubo.Engine;
if (args is [Zubo.ContentCheckCommand.Name, ..]) Environment.Exit(Zubo.ContentCheckCommand.Run(args[1..]));
using var host = new GameHost();
Log.AddSink(e => Console.WriteLine($"[{e.Level}] {e.Message}"));
var scene = host.Scenes.CreateScene("Main");
host.StepFrames(60);
Console.WriteLine($"Ran {host.Time.FrameCount} frames, {host.Time.PhysicsStepCount} physics steps in scene {scene.Name}.");
