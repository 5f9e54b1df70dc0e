using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>Makes the button on the same object play the button click.</summary>
public class ButtonSound : Component
{
    // Installers add this beside a button wherever they make one (templates copied at run time too), so the sound
    // is read from the button's own world when it clicks rather than handed over.
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Play);

    private void Play() => ServiceRegistry.Of(gameObject.World).Find<SoundManager>()?.OnEventButtonSound();
}
