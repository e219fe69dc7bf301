namespace Zubo.Engine.Tests.Tweens;

/// <summary>A host with one scene; frames of 1/64 s so that tween times add up exactly.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Frame = 1f / 64f;

    protected TweenTestBase()
    {
        Host = new GameHost();
        Scene = Host.Scenes.CreateScene("Tweens");
        Rng.Seed(7);
    }

    protected GameHost Host { get; }
    protected Scene Scene { get; }

    public void Dispose() => Host.Dispose();

    protected Transform NewObject(string name = "Object") => Scene.CreateObject(name).Transform;

    protected void Run(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame), Frame);
}
