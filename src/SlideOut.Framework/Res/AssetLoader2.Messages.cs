using SlideOut.Engine.Assets;
using SlideOut.Engine.Audio;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

// The queued loads the façade checks once per frame until they end.
public sealed partial class AssetLoader2
{
    public enum LoadStatus
    {
        RUNNING = 0,
        END = 1,
    }

    /// <summary>A queued load, checked once per frame until it ends.</summary>
    public abstract class LoadMsg
    {
        public abstract LoadStatus CheckDone();
        public abstract void Dispose();
        public abstract void NotifyEnd();
    }

    /// <summary>An audio clip read through a web request and decoded from MPEG.</summary>
    public sealed class LoadDynamicAudioMsg : LoadMsg
    {
        public string path;
        public AssetLoader2 parent;
        public LoadAssetCallback? callback;
        public object?[]? param;
        public WebRequest? www;
        public AudioClip? result;
        private bool _failed;

        public LoadDynamicAudioMsg(string path, AssetLoader2 parent, LoadAssetCallback? callback, object?[]? param)
        {
            this.path = path;
            this.parent = parent;
            this.callback = callback;
            this.param = param;
        }

        public override LoadStatus CheckDone()
        {
            if (_failed) return LoadStatus.END;
            if (www == null)
            {
                string url;
                try { url = FileUtilNew.GetFilePath(path); }
                catch (ArgumentException ex)
                {
                    LoggerHelper.Warning("load audio error:" + ex.Message);
                    _failed = true;
                    return LoadStatus.END;
                }
                www = WebRequest.GetAudioClip(url, AudioType.MPEG);
                www.SendWebRequest();
                return LoadStatus.RUNNING;
            }
            if (!www.isDone) return LoadStatus.RUNNING;
            if (www.error != null) LoggerHelper.Warning("load audio error:" + www.error);
            else result = www.audioClip;
            return LoadStatus.END;
        }

        public override void NotifyEnd()
        {
            // Without a callback nobody holds the clip; it goes with its last reference.
            if (callback != null) callback(result, param);
            else result = null;
        }

        public override void Dispose()
        {
            www?.Dispose();
            www = null;
            result = null;
            callback = null;
            param = null;
        }
    }
}
