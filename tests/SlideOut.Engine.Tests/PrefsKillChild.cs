using SlideOut.Engine.Storage;

namespace SlideOut.Engine.Tests;

/// <summary>
/// Entry point of this assembly when run with "dotnet exec": the child process of the preferences kill test.
/// It writes values in a loop and prints each key only after its write returned, until it is killed.
/// </summary>
public static class PrefsKillChild
{
    public const string Mode = "prefs-kill-child";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Mode)
        {
            Console.Error.WriteLine($"usage: {Mode} <folder>");
            return 2;
        }
        EngineConsole.WriteToStandardError = false;
        Prefs.Open(args[1]);
        for (int i = 0; ; i++)
        {
            var key = KeyOf(i);
            switch (i % 3)
            {
                case 0: Prefs.SetInt(key, IntOf(i)); break;
                case 1: Prefs.SetFloat(key, FloatOf(i)); break;
                default: Prefs.SetString(key, StringOf(i)); break;
            }
            Prefs.SetInt("counter", i);
            Console.Out.WriteLine(i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";");
        }
    }

    public static string KeyOf(int i) => "key" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static int IntOf(int i) => i * 7 - 3;

    public static float FloatOf(int i) => i * 0.25f + 0.1f;

    public static string StringOf(int i) => "value " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 值";
}
