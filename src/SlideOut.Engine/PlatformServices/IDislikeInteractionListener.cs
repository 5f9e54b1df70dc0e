namespace SlideOut.Engine.PlatformServices;

/// <summary>Hears the player reject an express ad; called on the ad network's thread.</summary>
public interface IDislikeInteractionListener
{
    void OnCancel();

    void OnRefuse();

    void OnSelected(int index, string reason);
}
