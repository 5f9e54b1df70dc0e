using System.Globalization;
using System.Text;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

/// <summary>
/// One version record: a resource's key, check value, length, where its current copy lives, its kind and its
/// sub-version. Binary form: 71 bytes (id 32 ASCII, ck 32 ASCII, len int32 LE, pos, tp, sub); package form: 37
/// bytes (raw 16-byte id and ck, len, flags: bit 7 = packaged, bits 0–6 = kind).
/// </summary>
public sealed class VerData
{
    public enum ResType
    {
        DATA = 1,
        LUA = 2,
        UI = 3,
        MODEL_INIT = 4,
        MODEL_DOWN = 5,
        DATA_UPDATE = 6,
        UI_DOWM = 7,
        DATA2 = 8,
        DATA2_UPDATE = 9,
        APP = 10,
        NULL = 11,
    }

    public enum ResPos
    {
        ORIG = 1,
        LOCAL = 2,
        REMOTE_RES = 3,
        REMOTE_DATA = 4,
        REMOTE_APP = 5,
        NULL = 6,
    }

    public const int DATA_LEN = 71;
    public const int ORIG_DATA_LEN = 37;

    // Shared by every record read and write; callers serialise through the database lock or their own thread.
    private static readonly byte[] Buff = new byte[32];

    public string id = "";
    public string ck = "";
    public int len;
    public ResPos pos = ResPos.NULL;
    public ResType tp = ResType.NULL;
    public int idx;
    public bool dirty;
    private int _sub;
    public string? filename;
    public string? saltFilename;

    public int sub
    {
        get => _sub;
        set
        {
            _sub = value;
            filename = null;
            saltFilename = null;
        }
    }

    public VerData clone() => (VerData)MemberwiseClone();

    public string GetFileName(bool forceUpdate)
    {
        if (!forceUpdate && filename != null) return filename;
        filename = StringTools.AppendString(FirstChar(id), "/", id, _sub > 0 ? _sub.ToString(CultureInfo.InvariantCulture) : "");
        return filename;
    }

    public string GetSaltFileName(string? salt, bool forceUpdate)
    {
        if (string.IsNullOrEmpty(salt)) return GetFileName(forceUpdate);
        if (!forceUpdate && saltFilename != null) return saltFilename;
        var h = CommonUtil.Md5Sum(id + salt);
        saltFilename = StringTools.AppendString(FirstChar(h), "/", h, _sub > 0 ? _sub.ToString(CultureInfo.InvariantCulture) : "");
        return saltFilename;
    }

    public string GetUrlName()
    {
        filename = StringTools.AppendString(FirstChar(id), "/", id);
        return filename;
    }

    private static string FirstChar(string s) => s.Length > 0 ? s[..1] : "";

    /// <summary>Reads "id,ck,len,tp[,pos]"; false (record untouched) with fewer than 4 fields.</summary>
    public bool FromStr(string data)
    {
        var parts = (data ?? "").Split(',');
        if (parts.Length < 4) return false;
        id = parts[0];
        ck = parts[1];
        len = int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;
        tp = (ResType)(int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0);
        // A fifth field that is not a number is a format error for the caller.
        pos = parts.Length >= 5 ? (ResPos)int.Parse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture) : ResPos.NULL;
        return true;
    }

    /// <summary>Reads one 71-byte record; false without reading when fewer than 71 bytes remain.</summary>
    public bool read(BinaryReader reader)
    {
        var s = reader.BaseStream;
        if (s.Length - s.Position < DATA_LEN) return false;
        lock (Buff)
        {
            reader.BaseStream.ReadExactly(Buff, 0, 32);
            id = Encoding.ASCII.GetString(Buff, 0, 32);
            reader.BaseStream.ReadExactly(Buff, 0, 32);
            ck = Encoding.ASCII.GetString(Buff, 0, 32);
        }
        len = reader.ReadInt32();
        pos = (ResPos)reader.ReadByte();
        tp = (ResType)reader.ReadByte();
        _sub = reader.ReadByte();
        filename = null;
        saltFilename = null;
        return true;
    }

    /// <summary>Writes the 71-byte record; nothing when the id or check value has fewer than 32 characters.</summary>
    public void write(BinaryWriter writer)
    {
        if (id.Length < 32 || ck.Length < 32) return;
        lock (Buff)
        {
            Ascii32(id, Buff);
            writer.Write(Buff, 0, 32);
            Ascii32(ck, Buff);
            writer.Write(Buff, 0, 32);
        }
        writer.Write(len);
        writer.Write((byte)pos);
        writer.Write((byte)tp);
        writer.Write((byte)_sub);
    }

    private static void Ascii32(string s, byte[] into)
    {
        for (int i = 0; i < 32; i++)
        {
            char c = s[i];
            into[i] = c < 128 ? (byte)c : (byte)'?';
        }
    }

    /// <summary>Reads one 37-byte package record; false without reading when fewer than 37 bytes remain.</summary>
    public bool readFromOrig(BinaryReader reader)
    {
        var s = reader.BaseStream;
        if (s.Length - s.Position < ORIG_DATA_LEN) return false;
        var digest = new byte[16];
        s.ReadExactly(digest, 0, 16);
        id = CommonUtil.Md5Hex2Str(digest);
        s.ReadExactly(digest, 0, 16);
        ck = CommonUtil.Md5Hex2Str(digest);
        len = reader.ReadInt32();
        int flags = reader.ReadByte();
        pos = (flags & 0x80) != 0 ? ResPos.ORIG : ResPos.NULL;
        tp = (ResType)(flags & 0x7F);
        _sub = 0;
        filename = null;
        saltFilename = null;
        return true;
    }

    /// <summary>Writes the 37-byte package record (the id and check value must be 32 hex digits).</summary>
    public void writeToOrig(BinaryWriter writer)
    {
        writer.Write(Convert.FromHexString(id));
        writer.Write(Convert.FromHexString(ck));
        writer.Write(len);
        writer.Write((byte)((pos == ResPos.ORIG ? 0x80 : 0) | ((int)tp & 0x7F)));
    }

    public override string ToString() =>
        StringTools.AppendString("id:", id, ",pos:", pos.ToString(), ",tp:", tp.ToString(), ",ck:", ck, ",sub:", _sub, ",filename:", filename ?? "");

    /// <summary>True for 32 lowercase hexadecimal characters, the form of keys and check values.</summary>
    public static bool IsDigest(string? s)
    {
        if (s == null || s.Length != 32) return false;
        foreach (var c in s)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
