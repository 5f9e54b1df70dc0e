namespace SlideOut.Engine.UI;

/// <summary>Something the <see cref="KeyRouter"/> offers key actions to.</summary>
public interface IKeyHandler
{
    /// <summary>Handles <paramref name="action"/>; true when it is used up and nothing below may have it.</summary>
    bool OnKeyAction(string action);
}
