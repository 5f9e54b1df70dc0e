using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>Makes the button on the same object play the button click.</summary>
public class ButtonSound : Component
{
    // One listener serves every clicking button.
    private static readonly Action Listener = () => SoundManager.instance?.OnEventButtonSound();

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Listener);
}
