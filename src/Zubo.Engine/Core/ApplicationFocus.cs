namespace Zubo.Engine;

/// <summary>
/// Whether the game's window has the focus (on a phone: whether the app is in the foreground).
/// The backend reports every change with <see cref="Report"/> while it polls input; listeners
/// run at once, on the main thread. A host starts focused.
/// </summary>
public sealed class ApplicationFocus : IEngineSystem
{
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? Changed;

    /// <summary>The host's focus state, added the first time it is asked for.</summary>
    public static ApplicationFocus Of(GameHost host) => host.GetSystem<ApplicationFocus>() ?? host.AddSystem(new ApplicationFocus());

    /// <summary>The window gained (true) or lost (false) the focus; a repeated state is ignored.</summary>
    public void Report(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        Changed?.Invoke(focused);
    }
}
