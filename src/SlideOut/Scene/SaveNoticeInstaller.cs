using SlideOut.Engine;
using SlideOut.Services.Toasts;

namespace SlideOut.Scene;

/// <summary>The notice that progress cannot be saved, and the retries that write it once it can.</summary>
public sealed class SaveNoticeInstaller : ISceneInstaller
{
    public void Install(SceneContext context)
    {
        var notice = new GameObject("SaveProblemNotice");
        notice.transform.SetParent(context.Root.transform, false);
        notice.AddComponent<SaveProblemNotice>();
    }
}
