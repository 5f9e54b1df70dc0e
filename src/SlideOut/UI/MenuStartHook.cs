using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>Opens the menu screen asked for on the command line ("packs", or the level pages of a mode) once everything has started.</summary>
public class MenuStartHook : Component
{
    /// <summary>The screen to open: <see cref="PackScreen.ScreenId"/> or <see cref="LevelScreen.ScreenId"/>; null for none.</summary>
    public string? openScreen;

    /// <summary>For the level pages: the mode's id or name.</summary>
    public string? openMode;

    protected override void Start()
    {
        if (openScreen == PackScreen.ScreenId) ScreenManager.Instance.Show(PackScreen.ScreenId, immediate: true);
        else if (openScreen == LevelScreen.ScreenId)
        {
            int? position = openMode == null ? null : GameEntry.FindMode(openMode);
            if (position == null)
            {
                EngineConsole.LogError($"--screen levels:{openMode}: there is no game mode '{openMode}'");
                return;
            }
            LevelScreen.ShowMode(position.Value);
        }
    }
}
