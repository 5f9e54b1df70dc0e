/*
 * Tests the AndroidUtil bridge as answered by DesktopAndroidHost, which takes the place of the
 * Android activity. Calls travel from an AndroidUtil member to the host by Java method name, and
 * the host answers from files, Platform values and its own settings. Each test first creates a
 * FrameworkTestRoot, whose folders hold the files it writes. Battery and network tests point the
 * host at imitation system folders built by BareMachine, Supply and Interface. The host, the
 * platform values and the log handler are static, so tests set the ones they depend on.
 */
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;
using SlideOut.Framework.Tests;

namespace SlideOut.Framework.Tests;

public class AndroidUtilTests
{
    [Fact]
    public void Packaged_files_are_read_through_the_host_and_names_leaving_the_content_folder_are_refused()
    {
        using var root = new FrameworkTestRoot();
        Directory.CreateDirectory(Path.Combine(root.Content, "localization"));
        File.WriteAllText(Path.Combine(root.Content, "localization", "en.txt"), "hello=Hello");
        // A real file outside the content folder, for the "../" reads below.
        File.WriteAllText(Path.Combine(root.Root, "secret.txt"), "outside");

        Assert.Equal("hello=Hello"u8.ToArray(), AndroidUtil.ReadAssetFile("localization/en.txt"));
        // A file that is merely missing gives null, not an exception.
        Assert.Null(AndroidUtil.ReadAssetFile("missing.txt"));
        Assert.Equal("hello=Hello"u8.ToArray(), AndroidUtil.GetStreamAssetByte("localization/en.txt"));
        Assert.Equal("hello=Hello"u8.ToArray(), (byte[]?)AndroidUtil.Host.Call("getFromAssetss", new object?[] { "localization/en.txt" }));

        var errors = new List<string>();
        // Attached only after the successful reads, and it keeps errors alone, so the count of two
        // below stands for the two refused names.
        LoggerHelper.OnLog = (l, lv) => { if (lv == LogLevel.ERROR) errors.Add(l); };
        // The same refusal appears in three ways: ReadAssetFile logs it and returns null,
        // GetStreamAssetByte throws an ArgumentException, and a direct host call throws an
        // AndroidJavaException that carries the method name.
        Assert.Null(AndroidUtil.ReadAssetFile("../secret.txt"));
        Assert.Null(AndroidUtil.ReadAssetFile("/etc/passwd"));
        Assert.Equal(2, errors.Count);
        Assert.Contains("ReadAssetFile ../secret.txt,error:SlideOut.Engine.PlatformServices.AndroidJavaException", errors[0]);
        Assert.Contains("leads out of the content folder", errors[0]);
        Assert.Throws<ArgumentException>(() => AndroidUtil.GetStreamAssetByte("../secret.txt"));
        var e = Assert.Throws<AndroidJavaException>(() => AndroidUtil.Host.Call("getFromAssetss", new object?[] { "../secret.txt" }));
        Assert.Equal("getFromAssetss", e.MethodName);
    }

    [Fact]
    public void Metadata_settings_and_device_facts_answer_by_method_name()
    {
        using var root = new FrameworkTestRoot();
        // Covers a comment line, a plain pair and a pair with spaces around the equals sign, which
        // must not become part of the key or the value.
        File.WriteAllText(Path.Combine(root.Content, DesktopAndroidHost.MetaDataFileName), "# app metadata\ngame_php_channel_id=42\ngame_qq_aid = qq7\n");
        // Both flags are the reverse of what a host answers by default (1 for IsDebugTest, 0 for
        // IsRealAd), so the answers below must come from these settings.
        AndroidUtil.Host = new DesktopAndroidHost { IsDebugTest = 0, IsRealAd = 1 };
        Platform.identifier = "com.slideout.test";
        Platform.deviceUniqueIdentifier = "dev-1";
        Assert.Equal(42, AndroidUtil.GetChannelID());
        Assert.Equal("qq7", AndroidUtil.GetQQAid());
        Assert.Equal(0, AndroidUtil.IsDebugTest);
        Assert.Equal(1, AndroidUtil.isRealAd);
        Assert.Equal("com.slideout.test", AndroidUtil.getPackageName());
        Assert.Equal("com.slideout.test", FileUtilNew.GetPackageName());
        // Built from the package name in Android's form, unlike getFileDir, which returns the
        // test's real folder.
        Assert.Equal("/data/data/com.slideout.test/files", FileUtilNew.GetAppDownloadPath());
        Assert.Equal("dev-1", AndroidUtil.getSpecicalDeviceUUID);
        Assert.Equal(root.Persistent, AndroidUtil.getFileDir());
        Assert.False(AndroidUtil.isGooglePlayServicesAvailable());
        // On the desktop the host object itself plays the activity.
        Assert.Same(AndroidUtil.Host, AndroidUtil.getActivity());
        Assert.Equal("", FileUtilNew.InternalGetPersistentDataPath());
    }

    [Fact]
    public void Unknown_methods_and_bad_metadata_fail_as_the_Java_side_would()
    {
        using var root = new FrameworkTestRoot();
        File.WriteAllText(Path.Combine(root.Content, DesktopAndroidHost.MetaDataFileName), "game_php_channel_id=abc\n");
        // The name lacks its last letter on purpose. Methods are looked up by exact name, so a
        // near miss fails just as an unknown method does.
        var e = Assert.Throws<AndroidJavaException>(() => AndroidUtil.Host.Call("getScreenBrightnes", Array.Empty<object?>()));
        Assert.Equal("getScreenBrightnes", e.MethodName);
        Assert.Contains("NoSuchMethodError", e.Message);
        // The method exists but takes a text key; an argument of the wrong type also ends in an
        // AndroidJavaException.
        Assert.Throws<AndroidJavaException>(() => AndroidUtil.Host.Call("GetMetaDataValue", new object?[] { 5 }));
        // The value "abc" is no number. The error names the key, so that the bad line can be found
        // in the metadata file.
        var f = Assert.Throws<FormatException>(() => AndroidUtil.GetChannelID());
        Assert.Contains("game_php_channel_id", f.Message);
        Assert.Throws<InvalidOperationException>(() => AndroidUtil.AndroidHelper);
    }

    [Fact]
    public void In_the_windows_editor_neutral_values_come_without_a_host_call()
    {
        using var root = new FrameworkTestRoot();
        // The bridge chooses its answers by platform. Under this value getPackageName gives an
        // empty text, where the desktop host would give the platform's identifier.
        Platform.platform = RuntimePlatform.WindowsEditor;
        Assert.Equal(1, AndroidUtil.GetScreenBrightness());
        Assert.Equal(2, AndroidUtil.netWorkType);
        // This is the four-letter text "null", not a null reference.
        Assert.Equal("null", AndroidUtil.GetDCIMPath());
        Assert.Equal("", AndroidUtil.getPackageName());
    }

    // Every operation of the bridge that calls the host activity, with what the desktop answers when the machine
    // has no battery, no network and the clipboard is the process's own.
    public static TheoryData<string, Func<object?>, object?> EveryOperation() => new()
    {
        { "ReportMsg", () => { AndroidUtil.ReportMsg("m"); return null; }, null },
        { "getScreenBrightness", () => AndroidUtil.getScreenBrightness(), 0f },
        { "setScreenBrightness", () => { AndroidUtil.setScreenBrightness(0.5f); return null; }, null },
        { "PSMDelayTime", () => { AndroidUtil.PSMDelayTime(3f); return null; }, null },
        { "PSMGetDelayTime", () => AndroidUtil.PSMGetDelayTime(), 0f },
        { "PSMStart", () => { AndroidUtil.PSMStart(); return null; }, null },
        { "PSMEnd", () => { AndroidUtil.PSMEnd(); return null; }, null },
        { "getElectricValue", () => AndroidUtil.getElectricValue(), 0f },
        { "getPackageName", () => AndroidUtil.getPackageName(), "com.slideout.game" },
        { "GetDownLoadPath", () => AndroidUtil.GetDownLoadPath().EndsWith("/LocalFile/Download", StringComparison.Ordinal), true },
        { "CopyLabelText", () => { AndroidUtil.CopyLabelText("label"); return Clipboard.Text; }, "label" },
        { "GetMemInfo", () => AndroidUtil.GetMemInfo().StartsWith("total:", StringComparison.Ordinal), true },
        { "GetUSS", () => AndroidUtil.GetUSS() > 0, true },
        { "GetVersionName", () => AndroidUtil.GetVersionName(), "1.0.0" },
        { "GetVersionCode", () => AndroidUtil.GetVersionCode(), 1 },
        { "Restart", () => { AndroidUtil.Restart(); return null; }, null },
        { "getFileDir", () => AndroidUtil.getFileDir().EndsWith("/LocalFile", StringComparison.Ordinal), true },
        { "GetDCIMPath", () => AndroidUtil.GetDCIMPath() != null, true },
        { "RefreshFile", () => { AndroidUtil.RefreshFile("shot.png"); return null; }, null },
        { "batteryLevel", () => AndroidUtil.batteryLevel, 0 },
        { "isbatteryCharge", () => AndroidUtil.isbatteryCharge, 0 },
        { "isWifiNet", () => AndroidUtil.isWifiNet, 0 },
        { "wifiLevel", () => AndroidUtil.wifiLevel, 1 },
        { "netWorkType", () => AndroidUtil.netWorkType, DesktopAndroidHost.NetworkNone },
        { "GetCpuInfo", () => AndroidUtil.GetCpuInfo().Length > 0, true },
        { "getSpecicalDeviceUUID", () => AndroidUtil.getSpecicalDeviceUUID != null, true },
        { "isRealAd", () => AndroidUtil.isRealAd, 0 },
        { "IsDebugTest", () => AndroidUtil.IsDebugTest, 1 },
        { "iSShowPrivacyPolicy", () => AndroidUtil.iSShowPrivacyPolicy, 0 },
        { "socialSharing", () => { AndroidUtil.socialSharing("body", "https://example.org", "", "subject"); return null; }, null },
        { "copyTextToClipboard", () => AndroidUtil.copyTextToClipboard("copied") * 10 + (Clipboard.Text == "copied" ? 1 : 0), 11 },
        { "createAndLoadTCRewardVideoAd", () => { AndroidUtil.createAndLoadTCRewardVideoAd(); return null; }, null },
        { "isTCRewardAdReady", () => AndroidUtil.isTCRewardAdReady(), false },
        { "showTCRewardVideoAd", () => { AndroidUtil.showTCRewardVideoAd(); return null; }, null },
        { "isGooglePlayServicesAvailable", () => AndroidUtil.isGooglePlayServicesAvailable(), false },
        { "HideSplashScreen", () => { AndroidUtil.HideSplashScreen(); return null; }, null },
        { "GetScreenBrightness", () => AndroidUtil.GetScreenBrightness(), 1 },
        { "SetScreenBrightness", () => { AndroidUtil.SetScreenBrightness(1); return null; }, null },
        { "getUnixTimeByCalendar", () => AndroidUtil.getUnixTimeByCalendar() > 1_600_000_000_000L, true },
        { "getIP", () => AndroidUtil.getIP != null, true },
    };

    /// <summary>
    /// Runs once for each row of EveryOperation. The rows hold functions, so the bridge is called
    /// only here, after the root and the host are in place, not while the table is being built. An
    /// operation without a result returns null to match its null expectation, and passes if it does
    /// not throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryOperation))]
    public void Operation_OnTheDesktopHost_AnswersWithoutAJavaError(string operation, Func<object?> call, object? expected)
    {
        using var root = new FrameworkTestRoot();
        // The table expects exactly this identifier and version from getPackageName and
        // GetVersionName.
        Platform.identifier = "com.slideout.game";
        Platform.version = "1.0.0";
        // Without this the answers for battery and network would depend on the machine that runs
        // the tests.
        AndroidUtil.Host = BareMachine(root);
        // Selects the process's own clipboard, which the copy rows read back through
        // Clipboard.Text.
        Clipboard.Use(null);
        // Equals compares boxed values, so the type counts too: a float answer of 0 matches 0f in
        // the table but not the int 0. The clipboard row packs two checks into one number: a
        // result of 1 times 10, plus 1 for the right text, gives 11.
        Assert.True(Equals(expected, call()), operation + " answered something else");
    }

    [Fact]
    public void DesktopHost_MethodNames_CoverEveryJavaMethodOfTheBridge()
    {
        var host = new DesktopAndroidHost();
        // The names have to match letter for letter, odd spellings included, since calls are
        // looked up by them. Case matters as well: getScreenBrightness and GetScreenBrightness are
        // two entries.
        string[] activity =
        {
            "ReportError", "getScreenBrightness", "PSMScreenBrightness", "PSMDelayTime", "PSWGetDelayTime", "PSMStart", "PSMEnd",
            "getUnixTimeByCalendar", "getElectricValue", "getPackageName", "GetDownloadPath", "CopyLabelText", "ShowExit",
            "GetMemInfo", "GetUss", "TestCrash", "GetVersionName", "GetVersionCode", "Restart", "getFileDir", "GetDCIMPath",
            "RefreshFile", "batterylevel", "batteryChargeing", "wifiBo", "wifiRssi", "getNetworkClass", "getFromAssetss",
            "GetMetaDataValue", "GetCpuInfo", "GetSpecicalDeviceUUID", "IsRealAd", "IsDebugTest", "iSShowPrivacyPolicy",
            "SocialSharing", "copyTextToClipboard", "createAndLoadTCRewardVideoAd", "isTCRewardAdReady", "showTCRewardVideoAd",
            "isGooglePlayServicesAvailable", "hideSplash", "GetIP", "GetScreenBrightness", "SetScreenBrightness",
        };
        // The 44 activity methods and the one static method make 45. A change to the list has to
        // change this number too.
        Assert.Equal(45, activity.Length + 1);
        // Sorting both sides makes the order of registration irrelevant, while a missing, extra or
        // doubled name still fails.
        Assert.Equal(activity.OrderBy(n => n, StringComparer.Ordinal), host.MethodNames.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(new[] { "getAssetBytes" }, host.StaticMethodNames);
    }

    /// <summary>
    /// In these rows the charging answer goes with the mains: a full battery, or one "Not
    /// charging", counts as charging while the mains is online. The last row shows a reading of 140
    /// being cut to 100.
    /// </summary>
    [Theory]
    [InlineData("67", "Charging", "1", 67, 1)]
    [InlineData("67", "Full", "1", 67, 1)]
    [InlineData("42", "Discharging", "0", 42, 0)]
    [InlineData("42", "Not charging", "1", 42, 1)]
    [InlineData("140", "Unknown", "0", 100, 0)]
    public void Battery_FromThePowerSupplyClass_GivesLevelAndCharging(string capacity, string status, string mainsOnline, int level, int charging)
    {
        using var root = new FrameworkTestRoot();
        var host = BareMachine(root);
        // A supply is told apart by its type file, not by its folder name alone, so each one gets
        // a type.
        Supply(host, "BAT0", ("type", "Battery"), ("capacity", capacity), ("status", status));
        Supply(host, "AC", ("type", "Mains"), ("online", mainsOnline));
        // A wireless mouse's battery is not the machine's.
        Supply(host, "hidpp_battery_0", ("type", "Battery"), ("scope", "Device"), ("capacity", "99"), ("status", "Charging"));
        AndroidUtil.Host = host;

        Assert.Equal(level, AndroidUtil.batteryLevel);
        Assert.Equal(charging, AndroidUtil.isbatteryCharge);
        // The same level as a fraction: 67 percent becomes 0.67.
        Assert.Equal(level / 100f, AndroidUtil.getElectricValue());
    }

    /// <summary>
    /// The first row has both links up, and Wi-Fi wins over the cable. Signal levels turn into
    /// steps: -40 gives 4, -60 gives 3 and -101 gives 0. A positive reading such as 70 gives 1, the
    /// same as having no wireless reading at all.
    /// </summary>
    [Theory]
    [InlineData(true, true, "-60.", DesktopAndroidHost.NetworkWifi, 1, 3)]
    [InlineData(true, false, "-40.", DesktopAndroidHost.NetworkWifi, 1, 4)]
    [InlineData(true, false, "-101.", DesktopAndroidHost.NetworkWifi, 1, 0)]
    [InlineData(true, false, "70.", DesktopAndroidHost.NetworkWifi, 1, 1)]
    [InlineData(false, true, null, DesktopAndroidHost.NetworkWired, 0, 1)]
    [InlineData(false, false, null, DesktopAndroidHost.NetworkNone, 0, 1)]
    public void Network_FromTheInterfaces_GivesKindWifiAndSignalLevel(bool wifi, bool wired, string? level, int kind, int isWifi, int wifiLevel)
    {
        using var root = new FrameworkTestRoot();
        var host = BareMachine(root);
        // Neither the loopback nor the docker bridge has a device folder, so they must not count
        // as a network. The last row depends on it: docker0 is up, yet the answer is NetworkNone.
        Interface(host, "lo", "unknown", "772", hardware: false, wireless: false);
        Interface(host, "docker0", "up", "1", hardware: false, wireless: false);
        // An unused link is present but "down", so the host has to read the state and not merely
        // find the folder.
        Interface(host, "wlan0", wifi ? "up" : "down", "1", hardware: true, wireless: true);
        Interface(host, "eth0", wired ? "up" : "down", "1", hardware: true, wireless: false);
        // Without a level the file is not written at all, which is how a machine without Wi-Fi
        // looks to the host. Otherwise wlan0 follows two heading lines, and its level ends in a
        // dot that the host has to cope with.
        if (level != null)
            File.WriteAllText(host.WirelessFile,
                "Inter-| sta-|   Quality        |   Discarded packets               | Missed | WE\n" +
                " face | tus | link level noise |  nwid  crypt   frag  retry   misc | beacon | 22\n" +
                " wlan0: 0000   54.  " + level + "  -256        0      0      0      0      0        0\n");
        AndroidUtil.Host = host;

        Assert.Equal(kind, AndroidUtil.netWorkType);
        Assert.Equal(isWifi, AndroidUtil.isWifiNet);
        Assert.Equal(wifiLevel, AndroidUtil.wifiLevel);
    }

    // A machine whose power-supply and network classes are empty folders: no battery, no interface.
    private static DesktopAndroidHost BareMachine(FrameworkTestRoot root)
    {
        // All paths lie below the test's root, so nothing is read from the real system folders.
        var sys = Path.Combine(root.Root, "sys");
        var host = new DesktopAndroidHost
        {
            PowerSupplyFolder = Path.Combine(sys, "class", "power_supply"),
            NetworkFolder = Path.Combine(sys, "class", "net"),
            WirelessFile = Path.Combine(root.Root, "proc-net-wireless"),
        };
        // Both folders exist but are empty, while the wireless file is only named and not created;
        // a test that needs it writes it.
        Directory.CreateDirectory(host.PowerSupplyFolder);
        Directory.CreateDirectory(host.NetworkFolder);
        return host;
    }

    /// <summary>
    /// Lays out one power supply as the kernel does: a folder for the device and in it a file for
    /// each attribute. The closing newline is part of that form, so the host has to trim what it
    /// reads.
    /// </summary>
    private static void Supply(DesktopAndroidHost host, string name, params (string file, string text)[] files)
    {
        var dir = Path.Combine(host.PowerSupplyFolder, name);
        Directory.CreateDirectory(dir);
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(dir, file), text + "\n");
    }

    /// <summary>
    /// Lays out one network interface. Its state and type are files, while being real hardware or
    /// wireless is shown only by the presence of an empty "device" or "wireless" folder. Wired and
    /// Wi-Fi links therefore differ in that last folder, not in their type, which is 1 for both
    /// here.
    /// </summary>
    private static void Interface(DesktopAndroidHost host, string name, string state, string type, bool hardware, bool wireless)
    {
        var dir = Path.Combine(host.NetworkFolder, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "operstate"), state + "\n");
        File.WriteAllText(Path.Combine(dir, "type"), type + "\n");
        if (hardware) Directory.CreateDirectory(Path.Combine(dir, "device"));
        if (wireless) Directory.CreateDirectory(Path.Combine(dir, "wireless"));
    }
}
