namespace Pellgrove.Desktop.Devices;

/// <summary>
/// Decides when the game has gone to the background: the window is minimised, or it lost the
/// focus it once had. A window that never had focus (no window manager, a test display) is in
/// the foreground, or the game would start paused there.
/// </summary>
public sealed class BackgroundTracker
{
    private bool _everFocused;

    public bool InBackground { get; private set; }

    /// <summary>Whether keys and fingers should be read: the player is at this window.</summary>
    public bool Attended { get; private set; } = true;

    /// <summary>Feeds this frame's window state; true when <see cref="InBackground"/> changed.</summary>
    public bool Update(bool focused, bool minimized)
    {
        if (focused) _everFocused = true;
        bool background = minimized || (_everFocused && !focused);
        Attended = !minimized && (focused || !_everFocused);
        if (background == InBackground) return false;
        InBackground = background;
        return true;
    }
}
