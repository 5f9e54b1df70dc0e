/*
 * Pins down the VerData record: the file names it derives, its text form and its two binary
 * layouts. Everything runs in memory, with no rig or files. Package records carry the two digests
 * as raw bytes and are read with readFromOrig, while write and read use a longer form of 71 bytes.
 * Both layouts rely on id and ck being 32 hex digits.
 */
using SlideOut.Framework.Res;

namespace SlideOut.Framework.Tests.Res;

public class VerDataTests
{
    private const string Key = "0a1b2c3d4e5f60718293a4b5c6d7e8f9";
    private const string Ck = "ffeeddccbbaa99887766554433221100";

    [Fact]
    public void File_names_spread_by_first_digit_carry_the_sub_version_and_follow_its_changes()
    {
        var r = new VerData { id = Key, ck = Ck };
        Assert.Equal("0/" + Key, r.GetFileName(false));
        // The number is appended without a separator. Setting it after a name has been read shows
        // that the name follows the change; the URL name leaves it out.
        r.sub = 12;
        Assert.Equal("0/" + Key + "12", r.GetFileName(false));
        Assert.Equal("0/" + Key, r.GetUrlName());
        // The salt goes after the id before hashing, and the folder digit is taken from the salted
        // digest, not from the id.
        var salted = SlideOut.Framework.CommonUtil.Md5Sum(Key + "pepper");
        Assert.Equal(salted[..1] + "/" + salted + "12", r.GetSaltFileName("pepper", false));
        Assert.Equal(r.GetFileName(true), r.GetSaltFileName("", false));
    }

    [Theory]
    [InlineData("a,b,10,3", true, 10, VerData.ResType.UI, VerData.ResPos.NULL)]
    [InlineData("a,b,x,3,2", true, 0, VerData.ResType.UI, VerData.ResPos.LOCAL)]
    [InlineData("a,b,10", false, 0, VerData.ResType.NULL, VerData.ResPos.NULL)]
    public void Text_form_reads_four_or_five_fields(string line, bool ok, int len, VerData.ResType tp, VerData.ResPos pos)
    {
        var r = new VerData();
        Assert.Equal(ok, r.FromStr(line));
        Assert.Equal((len, tp, pos), (r.len, r.tp, r.pos));
        if (ok) Assert.Equal(("a", "b"), (r.id, r.ck));
        // A bad length counts as 0 and the record is still accepted, as the x row shows, but a bad
        // fifth field throws.
        Assert.Throws<FormatException>(() => new VerData().FromStr("a,b,1,3,notanumber"));
    }

    [Theory]
    [InlineData(0x83, VerData.ResPos.ORIG, VerData.ResType.UI)]
    [InlineData(0x03, VerData.ResPos.NULL, VerData.ResType.UI)]
    [InlineData(0x87, VerData.ResPos.ORIG, VerData.ResType.UI_DOWM)]
    public void Package_records_are_37_bytes_with_a_flag_byte(int flags, VerData.ResPos pos, VerData.ResType tp)
    {
        // 16 + 16 + 4 + 1 = 37 bytes per record. The five spare bytes are too few for another, so
        // the second read returns false and leaves the position at 37.
        var bytes = new byte[VerData.ORIG_DATA_LEN + 5];
        Convert.FromHexString(Key).CopyTo(bytes, 0);
        Convert.FromHexString(Ck).CopyTo(bytes, 16);
        BitConverter.GetBytes(1234).CopyTo(bytes, 32);
        // The top bit marks the package position and the low bits give the type: 0x83 is 0x80 + 3,
        // so ORIG and type 3, UI; 0x03 has the same type with position NULL.
        bytes[36] = (byte)flags;
        using var reader = new BinaryReader(new MemoryStream(bytes));
        var r = new VerData();
        Assert.True(r.readFromOrig(reader));
        Assert.Equal((Key, Ck, 1234, pos, tp, 0), (r.id, r.ck, r.len, r.pos, r.tp, r.sub));
        Assert.False(new VerData().readFromOrig(reader));
        Assert.Equal(37, reader.BaseStream.Position);
    }

    [Fact]
    public void Binary_records_are_71_bytes_and_short_values_write_nothing()
    {
        var r = new VerData { id = Key, ck = Ck, len = 77, pos = VerData.ResPos.LOCAL, tp = VerData.ResType.DATA2, sub = 3 };
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, true))
        {
            r.write(w);
            // With a ck of 31 characters nothing at all is written. A partial record would shift
            // every later one off its 71-byte boundary.
            new VerData { id = Key, ck = Ck[..31] }.write(w);
        }
        Assert.Equal(71, ms.Length);
        ms.Position = 0;
        var back = new VerData();
        Assert.True(back.read(new BinaryReader(ms)));
        Assert.Equal((Key, Ck, 77, VerData.ResPos.LOCAL, VerData.ResType.DATA2, 3), (back.id, back.ck, back.len, back.pos, back.tp, back.sub));
        Assert.Equal("id:" + Key + ",pos:LOCAL,tp:DATA2,ck:" + Ck + ",sub:3,filename:", back.ToString());
        // A position without a name is printed as its number. The id is empty, so the slice starts
        // right after "id:".
        Assert.Equal(",pos:13,", new VerData { pos = (VerData.ResPos)13 }.ToString()[3..11]);
    }
}
