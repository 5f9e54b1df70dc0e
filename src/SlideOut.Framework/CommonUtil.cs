/*
 * Collects static helpers for MD5 digests, DES decryption of short texts, colours, collections,
 * access to members by name, and a table of names. The digest methods keep no state and give 32
 * lowercase hex digits. Decryption depends on order: SetKey stores the key text and its bytes
 * together, and Decrypt returns its input untouched until that has happened. The key and the table
 * live in the ScopedState of the current engine scope, so they must be set in the scope that uses
 * them.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>MD5 digests as lowercase hex, the second cipher, and small generic helpers.</summary>
public static class CommonUtil
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public string encryptKey = "";
        /// <summary>
        /// Holds the bytes of encryptKey; SetKey writes both, and they must stay in step because
        /// Decrypt tests the text but uses the bytes.
        /// </summary>
        public byte[] key = Array.Empty<byte>();
        public Dictionary<string, string>? localEncryptDict;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public const string md5Str = "0123456789abcdef";

    /// <summary>Key text of the second cipher; "" until <see cref="SetKey"/>.</summary>
    public static string encryptKey
    {
        get => Scoped.Value.encryptKey;
        private set => Scoped.Value.encryptKey = value;
    }

    private static byte[] key
    {
        get => Scoped.Value.key;
        set => Scoped.Value.key = value;
    }

    private static readonly byte[] vk = new byte[8];

    public static Dictionary<string, string>? localEncryptDict
    {
        get => Scoped.Value.localEncryptDict;
        set => Scoped.Value.localEncryptDict = value;
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lowercase hex digits.</summary>
    public static string Md5Sum(string strToEncrypt)
    {
        strToEncrypt ??= "";
        // The worst case for UTF-8 is (length + 1) * 3 bytes: 340 characters need 1023 and stay on
        // the stack, 341 need 1026 and use a rented array. The limit keeps long texts from
        // exhausting the stack.
        int max = Encoding.UTF8.GetMaxByteCount(strToEncrypt.Length);
        byte[]? rented = null;
        Span<byte> bytes = max <= 1024 ? stackalloc byte[max] : (rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max));
        try
        {
            int n = Encoding.UTF8.GetBytes(strToEncrypt, bytes);
            Span<byte> hash = stackalloc byte[16];
            // The buffer is usually larger than the text, and a rented one may hold old data, so
            // just the n bytes written are hashed.
            MD5.HashData(bytes[..n], hash);
            return Convert.ToHexStringLower(hash);
        }
        finally
        {
            if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The first 16 bytes as 32 lowercase hex digits, high digit first.</summary>
    public static string Md5Hex2Str(byte[] data)
    {
        // A shorter array cannot fill 32 digits and is refused; bytes after the sixteenth are
        // ignored.
        if (data.Length < 16) throw new ArgumentException("a digest needs 16 bytes, got " + data.Length, nameof(data));
        return Convert.ToHexStringLower(data, 0, 16);
    }

    public static string Md5Sum(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data)).PadLeft(32, '0');

    public static string Md5File(string fn)
    {
        // The file is hashed as a stream, so its size does not matter for memory. Other readers
        // may share it; a missing or locked file throws to the caller.
        using var fs = new FileStream(fn, FileMode.Open, FileAccess.Read, FileShare.Read, 8192);
        return Convert.ToHexStringLower(MD5.HashData(fs)).PadLeft(32, '0');
    }

    /// <summary>Sets the key of <see cref="Decrypt"/>: padded with spaces or cut to 8 characters.</summary>
    public static void SetKey(string? k)
    {
        string s = k ?? "";
        if (s.Length > 0)
        {
            // DES takes an 8-byte key, hence the fixed length: "abc" gets five trailing spaces and
            // "0123456789" becomes "01234567". Null or "" skips this and switches decryption off.
            if (s.Length < 8) s = s.PadRight(8, ' ');
            else if (s.Length > 8) s = s[..8];
        }
        encryptKey = s;
        key = s.Length == 0 ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(s);
    }

    /// <summary>Deciphers a URL-safe Base64 DES text; with no key the text is returned unchanged.</summary>
    public static string Decrypt(string str)
    {
        if (encryptKey.Length == 0) return str;
        // The text carries '_' in place of '/', so "ab_d" is decoded as "ab/d". Malformed Base64
        // throws FormatException.
        byte[] data = Convert.FromBase64String(str.Replace('_', '/'));
        using var des = DES.Create();
        des.Key = key;
        return Encoding.UTF8.GetString(des.DecryptCbc(data, vk, PaddingMode.PKCS7));
    }

    /// <summary>
    /// Whole milliseconds since 1970 in UTC, written as plain digits without exponent or group
    /// separators.
    /// </summary>
    public static string GetTimeStamp() =>
        Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds).ToString("0", CultureInfo.InvariantCulture);

    public static Color HexToColor(string hex)
    {
        if (hex == null || hex.Length < 6) throw new ArgumentException("a colour needs 6 hex digits, got '" + hex + "'", nameof(hex));
        // Pairs are read in the order red, green, blue: "FF8000" gives 1, about 0.502 and 0.
        // Digits after the sixth are ignored and alpha stays 1; a leading '#' makes the parse
        // throw.
        byte r = byte.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte g = byte.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte b = byte.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>
    /// Returns the condition it was given, so a caller can log and branch in one expression.
    /// </summary>
    public static bool Verify(bool boolCondition, string errorString)
    {
        if (!boolCondition) LoggerHelper.Error(errorString, true);
        return boolCondition;
    }

    public static void SetActiveSelf(GameObject go, bool state)
    {
        // Compares the object's own flag, not whether its parents are active, and skips the engine
        // call when nothing would change.
        if (go.activeSelf != state) go.SetActive(state);
    }

    public static void CopyArray(IList lst, IEnumerable arr)
    {
        // Appends to what the list already holds. The two arguments must be different collections,
        // since a List throws when it grows while being enumerated.
        foreach (var item in arr) lst.Add(item);
    }

    public static int countArray(IEnumerable arr)
    {
        // Walks the whole sequence, so a lazily produced one is run through by counting it.
        int n = 0;
        foreach (var _ in arr) n++;
        return n;
    }

    /// <summary>
    /// Looks for a field first and then a property, public or not. Null is ambiguous here: the
    /// member may be missing, may have thrown, or may really hold null.
    /// </summary>
    [RequiresUnreferencedCode("Reads a member by name on the object's runtime type; a trimmed app may have removed it.")]
    public static object? getObjectValue(string id, object obj)
    {
        try
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var type = obj.GetType();
            var field = type.GetField(id, flags);
            if (field != null) return field.GetValue(obj);
            return type.GetProperty(id, flags)?.GetValue(obj);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Unlike getObjectValue this looks at fields alone and throws when the name is unknown or the
    /// value does not convert.
    /// </summary>
    [RequiresUnreferencedCode("Writes a field by name on the object's runtime type; a trimmed app may have removed it.")]
    public static void setObjectValue(string id, object obj, object? data)
    {
        var field = obj.GetType().GetField(id, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(obj.GetType().Name, id);
        // Convert.ChangeType cannot target a nullable type, so int? is unwrapped to int first; the
        // text "5" then becomes 5. A value that is not IConvertible passes when its type is
        // exactly the field's.
        object? value = data == null ? null : Convert.ChangeType(data, Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType, CultureInfo.InvariantCulture);
        field.SetValue(obj, value);
    }

    public static string GetLocalEncryptPath(string str)
    {
        if (string.IsNullOrEmpty(str)) throw new ArgumentException("the name is empty", nameof(str));
        // Uses the first character as a folder, so "abc" becomes "a/abc"; the check above keeps
        // str[0] valid.
        return str[0] + "/" + str;
    }

    public static void Add2LocalEncryptPath(string key, string val)
    {
        // Created on the first addition, so the public property may be null before that and after
        // ClearData. Adding an existing key replaces its value.
        localEncryptDict ??= new Dictionary<string, string>();
        localEncryptDict[key] = val;
    }

    public static void ClearData() => localEncryptDict = null;
}
