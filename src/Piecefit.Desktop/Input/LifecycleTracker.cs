namespace Piecefit.Desktop.Input;

/// <summary>
/// Turns the window's focus and minimised state into the engine's focus and pause: losing the focus
/// loses focus and pauses, minimising pauses, and the game resumes only when the window is both
/// focused and shown again.
/// </summary>
internal sealed class LifecycleTracker
{
    private bool _focused = true;
    private bool _paused;

    /// <summary>Reports the changes since the last frame; true when the focus was lost this frame.</summary>
    public bool Update(bool focused, bool minimised, IInputTarget target)
    {
        var lost = false;
        if (!focused && _focused)
        {
            _focused = false;
            target.LoseFocus();
            lost = true;
            _paused = true;
        }
        else if (focused && !_focused && !minimised)
        {
            // Regaining the focus resumes the engine too, so a minimised window gets it back only once shown.
            _focused = true;
            target.RegainFocus();
            _paused = false;
        }
        var paused = !_focused || minimised;
        if (paused != _paused)
        {
            _paused = paused;
            target.SetPaused(paused);
        }
        return lost;
    }
}
