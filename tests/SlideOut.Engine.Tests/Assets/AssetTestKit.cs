/*
 * Gives an asset test its own folder, collects the errors the engine logs, and makes small
 * pictures and sounds as bytes. The constructor subscribes to the process-wide console and Dispose
 * unsubscribes, so create the kit before the code whose errors are checked. Dispose also unloads
 * all bundles with their objects, including those a test left open.
 */
using SlideOut.Engine.Assets;

namespace SlideOut.Engine.Tests.Assets;

/// <summary>Temporary folders, bundle files and a console listener for the asset tests.</summary>
internal sealed class AssetTestKit : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "slideout-assets-" + Guid.NewGuid().ToString("N")[..8]);
    public List<string> Errors { get; } = new();

    public AssetTestKit()
    {
        Directory.CreateDirectory(Dir);
        EngineConsole.WriteToStandardError = false;
        EngineConsole.logMessageReceived += OnLog;
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) Errors.Add(condition);
    }

    public string Path_(string name) => Path.Combine(Dir, name);

    public static byte[] Png(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t.EncodeToPNG();
    }

    /// <summary>MPEG-1 layer III frames (128 kbit/s, 44.1 kHz, joint stereo) whose main data is empty: silence.</summary>
    public static byte[] SilentMp3(int frames)
    {
        const int frameLength = 417; // 144 * 128000 / 44100, no padding
        var data = new byte[frames * frameLength];
        for (int f = 0; f < frames; f++)
        {
            int o = f * frameLength;
            // Each frame starts with the same four header bytes, the second one at offset 417. The
            // rest stays zero from the array's creation, which is the empty main data.
            data[o] = 0xFF;
            data[o + 1] = 0xFB;
            data[o + 2] = 0x90;
            data[o + 3] = 0x44;
        }
        return data;
    }

    public void Dispose()
    {
        EngineConsole.logMessageReceived -= OnLog;
        AssetBundle.UnloadAllAssetBundles(true);
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
