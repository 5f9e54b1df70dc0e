using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.Localization;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.Tests.UI;
using SlideOut.UI;

namespace SlideOut.Tests.Game;

/// <summary>
/// Entry point of this assembly when run with "dotnet exec": the child process of the save kill test. It opens the
/// whole scene on a data folder, prints a marker, then does one event (a win, a daily collect, a settings change)
/// and exits; or, with "check", opens the scene and prints what the store holds as key=value lines.
/// </summary>
public static class SaveKillChild
{
    public const string Mode = "save-kill-child";
    public const string Marker = "-- event --";
    public const int Levels = 8;

    /// <summary>The keys the check prints.</summary>
    public static readonly string[] Keys =
    [
        .. Enumerable.Range(1, Levels).SelectMany(i => new[] { $"Star_0_{i}", $"Move_0_{i}" }),
        "TotalStar_0", "Mode_0", BoosterManager.HintKey, DailyBonusScreen.KeyGetReward, DailyBonusScreen.KeyFirstLoginApp,
        DailyBonusScreen.KeyDayReward, SoundManager.MusicKey, SoundManager.SoundKey,
    ];

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Mode)
        {
            Console.Error.WriteLine($"usage: {Mode} win|daily|settings|check <folder>");
            return 2;
        }
        string action = args[1], folder = args[2];
        EngineConsole.WriteToStandardError = false;
        if (action == "make")
        {
            MakeFolder(folder);
            return 0;
        }
        PlatformFacts.FillFromMachine(folder, Path.Combine(folder, "content"), "en");
        Prefs.Open(folder);
        using var host = new HeadlessHost(540, 960);
        SlideOutScene.Build(new SceneOptions());
        host.Step(2);
        var game = GameManager.instance!;
        if (action == "check")
        {
            foreach (var key in Keys) Console.Out.WriteLine(key + "=" + Read(key));
            Console.Out.WriteLine("game_total=" + game.totalStarEarnAllMode.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            Prefs.Close();
            return 0;
        }
        if (action == "daily")
        {
            ScreenManager.instance!.Show(DailyBonusScreen.ScreenId);
            host.Step(5);
        }
        Console.Out.WriteLine(Marker);
        Console.Out.Flush();
        switch (action)
        {
            case "win":
                var level = game.AllLevels[0][5];
                game.SelectedGameMode(0);
                game.TryLoadLevel(level);
                game.CurrentLevel = level;
                game.PlayGame();
                game.move = 1;
                game.WinGame();
                break;
            case "daily":
                DailyBonusScreen.instance!.OnDailyRewardPressed();
                break;
            default:
                SoundManager.instance!.OnEventMusic();
                break;
        }
        Prefs.Close();
        Console.Out.WriteLine("done");
        return 0;
    }

    private static string Read(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture) : "-";

    /// <summary>A data folder with one pack of <see cref="Levels"/> levels, five of them won with three stars (the daily bonus opens at 15).</summary>
    public static void MakeFolder(string folder)
    {
        var pack = new PackFile { NameGameMode = "MODE0", IdGameMode = 0, StarRequest = 0 };
        for (int i = 0; i < Levels; i++)
        {
            pack.Levels.Add(SceneRig.Easy);
            pack.Solutions.Add(SceneRig.EasySolution);
        }
        pack.Write(Path.Combine(folder, "content", "modes", "0-mode0.json"));
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !Directory.Exists(Path.Combine(repo.FullName, "content", "localization"))) repo = repo.Parent;
        foreach (var sub in new[] { "localization", "language" })
        {
            var from = Path.Combine(repo!.FullName, "content", sub);
            var to = Path.Combine(folder, "content", sub);
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        Prefs.Open(folder);
        using (Prefs.Batch())
        {
            for (int i = 1; i <= 5; i++)
            {
                Prefs.SetInt($"Star_0_{i}", 3);
                Prefs.SetInt($"Move_0_{i}", 1);
            }
            Prefs.SetInt("TotalStar_0", 15);
            Prefs.SetInt("Mode_0", 6);
            Prefs.SetInt(BoosterManager.HintKey, 3);
        }
        Prefs.Close();
    }
}
