namespace SlideOut.Desktop;

/// <summary>No window can be opened: there is no X11 or Wayland display, or it refused the window.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
