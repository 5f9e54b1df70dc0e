using SlideOut.Engine;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace SlideOut.Framework;

/// <summary>Text helpers shared by the whole framework: concatenation, regular expressions, versions, a small cipher.</summary>
public static class StringTools
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public string encryptKey = "";
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    /// <summary>
    /// Key of <see cref="Encrypt"/> / <see cref="Decrypt"/>: exactly 4 characters. A setting of the host; empty until
    /// set, so nothing is ever enciphered with a key compiled into the program.
    /// </summary>
    public static string encryptKey
    {
        get => Scoped.Value.encryptKey;
        set => Scoped.Value.encryptKey = value;
    }

    public static string AppendString(params object?[]? args)
    {
        if (args == null || args.Length == 0) return "";
        if (args.Length == 1) return args[0]?.ToString() ?? "";
        var sb = new StringBuilder();
        foreach (var a in args)
        {
            if (a != null) sb.Append(a);
        }
        return sb.ToString();
    }

    public static string? GetFirstMatch(string? str, string? regexStr)
    {
        var m = GetFirstMatchStruct(str, regexStr);
        return m == null || m.Value.Length == 0 ? null : m.Value;
    }

    public static Match? GetFirstMatchStruct(string? str, string? regexStr)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(regexStr)) return null;
        var m = Regex.Match(str, regexStr);
        return m.Success && m.Value.Length > 0 ? m : null;
    }

    public static string[]? GetAllMatchs(string? str, string? regexStr)
    {
        var all = GetAllMatchsStruct(str, regexStr);
        if (all == null) return null;
        var r = new string[all.Length];
        for (int i = 0; i < all.Length; i++) r[i] = all[i].Value;
        return r;
    }

    public static Match[]? GetAllMatchsStruct(string? str, string? regexStr)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(regexStr)) return null;
        var ms = Regex.Matches(str, regexStr);
        if (ms.Count == 0) return null;
        var r = new Match[ms.Count];
        ms.CopyTo(r, 0);
        return r;
    }

    public static List<string>? GetAllMatchs2(string? str, string? regexStr)
    {
        var all = GetAllMatchs(str, regexStr);
        return all == null ? null : new List<string>(all);
    }

    /// <summary>
    /// Replaces "{0}", "{1}", … by the arguments, as many placeholders as the text holds, counted by position
    /// (a text whose only placeholder is "{5}" gets only "{0}" looked for).
    /// </summary>
    public static string Format(string str, params object?[]? args)
    {
        if (string.IsNullOrEmpty(str)) return str;
        var ms = Regex.Matches(str, @"\{[0-9]+\}");
        if (ms.Count == 0) return str;
        for (int i = 0; i < ms.Count; i++)
        {
            string value = args != null && i < args.Length ? args[i]?.ToString() ?? "" : "";
            str = str.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", value);
        }
        return str;
    }

    public static string[]? Split(string? str, string? splitStr)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(splitStr)) return null;
        return Regex.Split(str, splitStr);
    }

    public static List<string>? Split2(string? str, string? splitStr)
    {
        var parts = Split(str, splitStr);
        return parts == null ? null : new List<string>(parts);
    }

    public static string[]? SplitStr(string? str, char splitStr)
    {
        if (string.IsNullOrEmpty(str)) return null;
        return str.Split(splitStr);
    }

    public static string? Replace(string? str, string? str1, string? str2)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(str1) || string.IsNullOrEmpty(str2)) return null;
        return Regex.Replace(str, str1, str2);
    }

    /// <summary>The text after the last dot.</summary>
    public static string? GetExName(string? str) => GetFirstMatch(str, @"(?<=\.)[^\.]+$");

    /// <summary>The text before the last dot; the text itself when it has no dot.</summary>
    public static string? RemoveExName(string? str) => GetFirstMatch(str, @".+(?=\.)") ?? str;

    public static string ChangePathFormat(string path) => path.Replace('\\', '/');

    public static bool IsNumber(string expression) => Regex.IsMatch(expression, @"^\-?[0-9]+(\.[0-9]*)?$");

    public static bool IsNumeric(string str)
    {
        foreach (char c in str)
        {
            if (c < '0' || c > '9') return false;
        }
        return true;
    }

    public static bool IsNewLineN(string str) => str.Contains('\n');

    public static bool IsNewLineR(string str) => str.Contains('\r');

    /// <summary>The UTF-16LE bytes combined little-endian into one number (one character gives its code unit).</summary>
    public static long String2Unicode(string str)
    {
        byte[] bytes = Encoding.Unicode.GetBytes(str);
        long value = 0;
        long scale = 1;
        unchecked
        {
            foreach (byte b in bytes)
            {
                value += b * scale;
                scale *= 256;
            }
        }
        return value;
    }

    public static long[] String2Unicodes(string str)
    {
        var r = new long[str.Length];
        for (int i = 0; i < str.Length; i++) r[i] = String2Unicode(str[i].ToString());
        return r;
    }

    /// <summary>Percent-escapes what may not stand in a URI; unreserved and reserved URI characters stay.</summary>
    public static string UrlEncode(string str)
    {
        const string keep = "-._~:/?#[]@!$&'()*+,;=";
        var sb = new StringBuilder(str.Length);
        Span<byte> buf = stackalloc byte[4];
        foreach (var rune in str.EnumerateRunes())
        {
            if (rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || keep.Contains((char)rune.Value)))
            {
                sb.Append((char)rune.Value);
                continue;
            }
            int n = rune.EncodeToUtf8(buf);
            for (int i = 0; i < n; i++) sb.Append('%').Append(buf[i].ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>True when <paramref name="ver1"/> is newer than <paramref name="ver2"/>, part by part as integers.</summary>
    public static bool CompareVer(string ver1, string ver2)
    {
        string[] a = ver1.Split('.');
        string[] b = ver2.Split('.');
        for (int i = 0; i < a.Length; i++)
        {
            if (i >= b.Length) return true;
            int x = ParseInt(a[i], nameof(ver1));
            int y = ParseInt(b[i], nameof(ver2));
            if (y < x) return true;
            if (x < y) return false;
        }
        return false;
    }

    /// <summary>True when the remote version is newer than the local one, or there is no local version.</summary>
    public static bool isNeedUpdata(string wwwVer, string localVer)
    {
        if (string.IsNullOrEmpty(localVer)) return true;
        string[] remote = wwwVer.Split('.');
        string[] local = localVer.Split('.');
        int n = Math.Max(remote.Length, local.Length);
        for (int i = 0; i < n; i++)
        {
            int r = GetValue(remote, i);
            int l = GetValue(local, i);
            if (l < r) return true;
            if (r < l) return false;
        }
        return false;
    }

    public static int GetValue(string[] strs, int ind) => ind < strs.Length ? ParseInt(strs[ind], "version part") : 0;

    /// <summary>Drops a non-digit first and last character (stray bytes around a number read from a file).</summary>
    public static string trimInvisiblByte(string? str)
    {
        if (string.IsNullOrEmpty(str)) return "";
        string s = Encoding.ASCII.GetString(Encoding.ASCII.GetBytes(str));
        if (s.Length > 0 && !char.IsAsciiDigit(s[0])) s = s[1..];
        if (s.Length > 0 && !char.IsAsciiDigit(s[^1])) s = s[..^1];
        return s;
    }

    public static string Encrypt(string str)
    {
        using var des = CreateCipher();
        byte[] iv = des.Key;
        return Convert.ToBase64String(des.EncryptCbc(Encoding.Unicode.GetBytes(str), iv, PaddingMode.PKCS7));
    }

    public static string Decrypt(string str)
    {
        using var des = CreateCipher();
        byte[] iv = des.Key;
        return Encoding.Unicode.GetString(des.DecryptCbc(Convert.FromBase64String(str), iv, PaddingMode.PKCS7));
    }

    private static DES CreateCipher()
    {
        if (encryptKey == null || encryptKey.Length != 4)
            throw new InvalidOperationException("StringTools.encryptKey must be set to exactly 4 characters before enciphering (it is " + (encryptKey?.Length ?? 0) + " characters long)");
        var des = DES.Create();
        des.Key = Encoding.Unicode.GetBytes(encryptKey);
        return des;
    }

    private static int ParseInt(string s, string what)
    {
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        throw new FormatException("'" + s + "' in " + what + " is not an integer");
    }
}
