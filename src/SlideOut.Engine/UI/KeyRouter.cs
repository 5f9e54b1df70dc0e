using System.Runtime.CompilerServices;

namespace SlideOut.Engine.UI;

/// <summary>
/// Routes the keys of a world from the top down, once a frame right after the event system: each key pressed
/// becomes its action through <see cref="Bindings"/>, and the action is offered to the overlay layer's handlers
/// (the last added first: a full-window ad while it is up), then to the popup on top (by default Confirm presses
/// its main control and Back closes it, and it lets nothing through), then to the current screen (by default Back
/// is <see cref="ScreenManager.Back"/>). The first that uses it up ends its way down.
/// </summary>
public sealed class KeyRouter
{
    private static readonly ConditionalWeakTable<World, KeyRouter> Table = new();

    private readonly List<IKeyHandler> _overlays = new();
    private ScreenManager? _screens;
    private PopupManager? _popups;

    private readonly World _world;

    private KeyRouter(World world)
    {
        _world = world;
        // The event system first: a press and a key in one frame reach the interface in that order.
        _ = UiState.Of(world);
        world.RegisterSystem(FramePhase.EarlyUpdate, Route);
    }

    public static KeyRouter Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Table.GetValue(world, static w => new KeyRouter(w));
    }

    public KeyBindings Bindings { get; set; } = new();

    /// <summary>The screen manager whose current screen hears keys (it sets itself when it wakes).</summary>
    public ScreenManager? Screens
    {
        get => _screens is { destroyed: false } s ? s : null;
        set => _screens = value;
    }

    /// <summary>The popup manager whose top popup hears keys (it sets itself when it wakes).</summary>
    public PopupManager? Popups
    {
        get => _popups is { destroyed: false } p ? p : null;
        set => _popups = value;
    }

    /// <summary>Actions routed so far and the one routed last (for statistics and tests).</summary>
    public int Routed { get; private set; }

    public string? LastAction { get; private set; }

    /// <summary>Puts <paramref name="handler"/> on top of the overlay layer: it hears every key first until removed.</summary>
    public void AddOverlay(IKeyHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _overlays.Remove(handler);
        _overlays.Add(handler);
    }

    public void RemoveOverlay(IKeyHandler handler) => _overlays.Remove(handler);

    /// <summary>The keyboard's focus over the controls of the popup on top, else of the current screen.</summary>
    public FocusNavigator Focus => FocusNavigator.Of(_world);

    /// <summary>Runs when the quit action is left unused by every screen: the game's one way out.</summary>
    public Action? quit;

    /// <summary>Runs when the help action is left unused: shows the keys of the screen on show.</summary>
    public Action? help;

    private void Route()
    {
        var state = Input.State;
        // The pointer took over: the focus ring goes until a key is used again.
        if (state.buttonDown[0] && Focus.Visible) Focus.Hide();
        var down = state.keyDown;
        bool ctrl = state.keyHeld[(int)KeyCode.LeftControl] || state.keyHeld[(int)KeyCode.RightControl];
        bool shift = state.keyHeld[(int)KeyCode.LeftShift] || state.keyHeld[(int)KeyCode.RightShift];
        for (int k = 1; k < down.Length; k++)
        {
            bool repeat = !down[k] && state.keyRepeat[k];
            if (!down[k] && !repeat) continue;
            var action = Bindings.ActionFor(new KeyChord((KeyCode)k, ctrl, shift)) ?? (shift ? Bindings.ActionFor(new KeyChord((KeyCode)k, ctrl)) : null);
            if (action == null || (repeat && !KeyActions.Repeats(action))) continue;
            Offer(action);
        }
    }

    private bool FocusInside(Transform scope)
    {
        if (!Focus.Visible || Focus.Focused == null) return false;
        for (Transform? t = Focus.Focused.transform; t != null; t = t.parent)
            if (ReferenceEquals(t, scope)) return true;
        return false;
    }

    // The default meaning of the focus keys inside a popup or a screen.
    private bool Navigate(string action, Transform scope)
    {
        switch (action)
        {
            case KeyActions.FocusUp:
            case KeyActions.FocusDown:
            case KeyActions.FocusLeft:
            case KeyActions.FocusRight:
                Focus.Move(KeyActions.Direction(action), scope);
                return true;
            case KeyActions.FocusNext:
            case KeyActions.FocusPrevious:
                Focus.Cycle(action == KeyActions.FocusPrevious, scope);
                return true;
            case KeyActions.Confirm:
            case KeyActions.Press:
                return Focus.Press(scope);
            default:
                return false;
        }
    }

    /// <summary>Offers <paramref name="action"/> down the stack as a key would; true when something used it.</summary>
    public bool Offer(string action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Routed++;
        LastAction = action;
        for (int i = _overlays.Count - 1; i >= 0; i--)
        {
            if (i >= _overlays.Count) continue;
            var h = _overlays[i];
            if (h is Component { destroyed: true })
            {
                _overlays.RemoveAt(i);
                continue;
            }
            if (h.OnKeyAction(action)) return true;
        }
        if (Popups is { TopPopup: { } popup } popups)
        {
            // A control the player moved the focus to is what Enter presses, before the popup's main control.
            if (action == KeyActions.Confirm && FocusInside(popup.transform) && Focus.Press(popup.transform)) return true;
            if (popup.OnKeyAction(action)) return true;
            if (!Navigate(action, popup.transform) && action == KeyActions.Back) popups.Hide(popup.id);
            return true;
        }
        if (Screens is { Current: { } screen } screens)
        {
            if (screen.OnKeyAction(action)) return true;
            if (Navigate(action, screen.transform)) return true;
            if (action == KeyActions.Back) return screens.Back();
        }
        if (action == KeyActions.Quit && quit != null)
        {
            quit();
            return true;
        }
        if (action == KeyActions.Help && help != null)
        {
            help();
            return true;
        }
        return false;
    }
}
