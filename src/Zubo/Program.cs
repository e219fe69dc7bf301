using Zubo;
using Zubo.Engine;

if (DesktopRunner.Handles(args)) return DesktopRunner.Run(args);

using var host = new GameHost();
Log.AddSink(e => Console.WriteLine($"[{e.Level}] {e.Message}"));
var scene = host.Scenes.CreateScene("Main");
host.StepFrames(60);
Console.WriteLine($"Ran {host.Time.FrameCount} frames, {host.Time.PhysicsStepCount} physics steps in scene {scene.Name}.");
return 0;
