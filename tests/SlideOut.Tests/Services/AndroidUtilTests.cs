/*
 * Exercises the static AndroidUtil and FileUtilNew calls on the desktop, where a host object
 * answers them by Java method name. Each test opens a FrameworkTestRoot for its content and
 * persistent folders, writes the files it needs there, and then compares the helper's answer with
 * what a direct Host.Call or the platform settings give. The host, the platform values and the log
 * handler are static state, so a test that changes the handler or the platform puts it back in a
 * finally block.
 */
using SlideOut.Engine;
using SlideOut.Framework;
using SlideOut.Res;
using SlideOut.Services;
using SlideOut.Tests.Framework;

namespace SlideOut.Tests.Services;

public class AndroidUtilTests
{
    [Fact]
    public void Packaged_files_are_read_through_the_host_and_names_leaving_the_content_folder_are_refused()
    {
        using var root = new FrameworkTestRoot();
        Directory.CreateDirectory(Path.Combine(root.Content, "localization"));
        File.WriteAllText(Path.Combine(root.Content, "localization", "en.txt"), "hello=Hello");
        // This file really exists outside the content folder, so a null for it below means refusal
        // and not a missing file.
        File.WriteAllText(Path.Combine(root.Root, "secret.txt"), "outside");

        Assert.Equal("hello=Hello"u8.ToArray(), AndroidUtil.ReadAssetFile("localization/en.txt"));
        Assert.Null(AndroidUtil.ReadAssetFile("missing.txt"));
        Assert.Equal("hello=Hello"u8.ToArray(), AndroidUtil.GetStreamAssetByte("localization/en.txt"));
        Assert.Equal("hello=Hello"u8.ToArray(), (byte[]?)AndroidUtil.Host.Call("getFromAssetss", new object?[] { "localization/en.txt" }));

        var errors = new List<string>();
        // The handler is attached only now, after missing.txt was read, so the count of two below
        // covers just the two refused paths.
        LoggerHelper.OnLog = (l, lv) => { if (lv == LogLevel.ERROR) errors.Add(l); };
        try
        {
            Assert.Null(AndroidUtil.ReadAssetFile("../secret.txt"));
            Assert.Null(AndroidUtil.ReadAssetFile("/etc/passwd"));
        }
        finally
        {
            LoggerHelper.OnLog = null;
        }
        Assert.Equal(2, errors.Count);
        Assert.Contains("ReadAssetFile ../secret.txt,error:SlideOut.Services.AndroidJavaException", errors[0]);
        Assert.Contains("leads out of the content folder", errors[0]);
        // The same refusal surfaces in three ways: ReadAssetFile logs it and returns null,
        // GetStreamAssetByte throws ArgumentException, and a direct host call throws
        // AndroidJavaException carrying the method name.
        Assert.Throws<ArgumentException>(() => AndroidUtil.GetStreamAssetByte("../secret.txt"));
        var e = Assert.Throws<AndroidJavaException>(() => AndroidUtil.Host.Call("getFromAssetss", new object?[] { "../secret.txt" }));
        Assert.Equal("getFromAssetss", e.MethodName);
    }

    [Fact]
    public void Metadata_settings_and_device_facts_answer_by_method_name()
    {
        using var root = new FrameworkTestRoot();
        // Covers a comment line, a plain pair and a pair with spaces around the equals sign. The
        // expected qq7 shows that those spaces are not part of the value.
        File.WriteAllText(Path.Combine(root.Content, DesktopAndroidHost.MetaDataFileName), "# app metadata\ngame_php_channel_id=42\ngame_qq_aid = qq7\n");
        AndroidUtil.Host = new DesktopAndroidHost { IsDebugTest = 0, IsRealAd = 1 };
        Platform.identifier = "com.slideout.test";
        Platform.deviceUniqueIdentifier = "dev-1";
        Assert.Equal(42, AndroidUtil.GetChannelID());
        Assert.Equal("qq7", AndroidUtil.GetQQAid());
        Assert.Equal(0, AndroidUtil.IsDebugTest);
        Assert.Equal(1, AndroidUtil.isRealAd);
        Assert.Equal("com.slideout.test", AndroidUtil.getPackageName());
        Assert.Equal("com.slideout.test", FileUtilNew.GetPackageName());
        // The download path is put together from the package identifier in Android's form, even
        // though the test runs on a desktop.
        Assert.Equal("/data/data/com.slideout.test/files", FileUtilNew.GetAppDownloadPath());
        Assert.Equal("dev-1", AndroidUtil.getSpecicalDeviceUUID);
        Assert.Equal(root.Persistent, AndroidUtil.getFileDir());
        Assert.False(AndroidUtil.isGooglePlayServicesAvailable());
        Assert.Same(AndroidUtil.Host, AndroidUtil.getActivity());
        Assert.Equal("", FileUtilNew.InternalGetPersistentDataPath());
    }

    [Fact]
    public void Unknown_methods_and_bad_metadata_fail_as_the_Java_side_would()
    {
        using var root = new FrameworkTestRoot();
        // The value is present but is no number, so GetChannelID fails while parsing, and its
        // message has to name the key.
        File.WriteAllText(Path.Combine(root.Content, DesktopAndroidHost.MetaDataFileName), "game_php_channel_id=abc\n");
        var e = Assert.Throws<AndroidJavaException>(() => AndroidUtil.GetScreenBrightness());
        Assert.Equal("GetScreenBrightness", e.MethodName);
        Assert.Contains("GetScreenBrightness", e.Message);
        Assert.Throws<AndroidJavaException>(() => AndroidUtil.Host.Call("GetMetaDataValue", new object?[] { 5 }));
        var f = Assert.Throws<FormatException>(() => AndroidUtil.GetChannelID());
        Assert.Contains("game_php_channel_id", f.Message);
        Assert.Throws<InvalidOperationException>(() => AndroidUtil.AndroidHelper);
    }

    [Fact]
    public void In_the_windows_editor_neutral_values_come_without_a_host_call()
    {
        using var root = new FrameworkTestRoot();
        // With this platform set, the helpers answer by themselves. GetScreenBrightness shows the
        // difference: the desktop host throws for it in the test above, yet here it gives 1.
        Platform.platform = RuntimePlatform.WindowsEditor;
        try
        {
            Assert.Equal(1, AndroidUtil.GetScreenBrightness());
            Assert.Equal(2, AndroidUtil.netWorkType);
            Assert.Equal("null", AndroidUtil.GetDCIMPath());
            Assert.Equal("", AndroidUtil.getPackageName());
        }
        finally
        {
            Platform.platform = RuntimePlatform.LinuxPlayer;
        }
    }
}
