namespace Zubo.Engine;

/// <summary>
/// What the host needs from a platform: input, drawing, frame pacing. The desktop backend opens
/// a window; the null backend does nothing and lets tests drive frames by hand.
/// </summary>
public interface IPlatformBackend
{
    void Initialize(GameHost host);

    /// <summary>Reports presses, releases and keys to <paramref name="input"/> and the window size to <paramref name="screen"/>.</summary>
    void PollInput(InputState input, ScreenInfo screen);

    void Render(GameHost host);

    /// <summary>Seconds on a monotonic clock, for the host's own loop.</summary>
    double Now { get; }

    /// <summary>True once the user asked to close the program.</summary>
    bool ShouldClose { get; }

    void Shutdown();
}

public sealed class NullBackend : IPlatformBackend
{
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public void Initialize(GameHost host) { }
    public void PollInput(InputState input, ScreenInfo screen) { }
    public void Render(GameHost host) { }
    public double Now => _clock.Elapsed.TotalSeconds;
    public bool ShouldClose => false;
    public void Shutdown() { }
}

/// <summary>
/// An engine facility that takes part in the frame (physics, tweens, interface, audio…).
/// Every hook is optional; they run in the order the systems were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After the components' physics-step hooks: simulate and report triggers.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>After the frame's input was read: route pointer events.</summary>
    void AfterInput() { }

    /// <summary>With the frame's sequences: tweens and other timed animation.</summary>
    void FrameUpdate() { }

    /// <summary>After the components' late updates, before drawing.</summary>
    void LateFrame() { }

    /// <summary>A scene was unloaded; drop what belonged to it.</summary>
    void SceneUnloaded(Scene scene) { }
}
