namespace SlideOut.UI;

/// <summary>The page objects of one mode: none until the mode is first shown, then kept for the rest of the run.</summary>
public class LevelPageContainer
{
    public List<LevelPage> pages = new();
}
