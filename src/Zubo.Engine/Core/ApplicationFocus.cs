namespace Zubo.Engine;

/// <summary>
/// Whether the player is with the game: the application has the input focus and is not paused
/// (a minimised window, an app sent to the background). The platform reports both while it polls
/// input, so listeners run on the main thread at the frame's input step. Leaving, the focus is
/// lost first and then the application pauses; coming back, it resumes first and then regains
/// the focus. Until a platform reports otherwise the application is focused and running.
/// </summary>
public sealed class ApplicationFocus
{
    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>Raised with true when the application gains the focus, false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the application is paused, false when it resumes.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>The platform's current view; raises the events for what changed. A paused application has no focus.</summary>
    public void Report(bool hasFocus, bool isPaused)
    {
        hasFocus &= !isPaused;
        if (!hasFocus) SetFocus(false);
        SetPaused(isPaused);
        if (hasFocus) SetFocus(true);
    }

    private void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }

    private void SetPaused(bool isPaused)
    {
        if (IsPaused == isPaused) return;
        IsPaused = isPaused;
        PauseChanged?.Invoke(isPaused);
    }
}
