/*
 * Pins down the helpers for hashing, version comparison, text, paths, DES ciphers, files and
 * reflection, by comparing them with literal results or with what the .NET library computes for
 * the same input. The tests call static helpers directly and mostly need no setup. The cipher
 * tests are the exception: their key is static state that must be set before Encrypt or Decrypt,
 * so each of them sets its own first.
 */
using SlideOut.Engine;
using System.Security.Cryptography;
using System.Text;
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

public class UtilityTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("方块", null)]
    public void Md5Sum_is_lowercase_hex_of_utf8(string text, string? expected)
    {
        // The third row passes null and takes the library's digest as its reference, while the
        // first two hold fixed digests that do not depend on the library.
        expected ??= Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(expected, CommonUtil.Md5Sum(text));
        Assert.Equal(expected, CommonUtil.Md5Sum(Encoding.UTF8.GetBytes(text)));
        // Md5Hex2Str takes the finished 16-byte digest and only formats it, unlike the two Md5Sum
        // overloads, which also hash.
        Assert.Equal(expected, CommonUtil.Md5Hex2Str(MD5.HashData(Encoding.UTF8.GetBytes(text))));
    }

    [Fact]
    public void Md5Sum_of_long_text_and_file()
    {
        // The é takes two bytes in UTF-8, so 5,001 characters become 5,002 bytes and a hash that
        // counted characters would differ.
        string text = new string('x', 5000) + "é";
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text))), CommonUtil.Md5Sum(text));
        string file = Path.GetTempFileName();
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds the same bytes
        // that Md5Sum hashes for the string.
        File.WriteAllText(file, text);
        Assert.Equal(CommonUtil.Md5Sum(text), CommonUtil.Md5File(file));
        File.Delete(file);
        Assert.Throws<FileNotFoundException>(() => CommonUtil.Md5File(file));
    }

    /// <summary>
    /// True means that the first version is strictly newer. 1.10 beats 1.9 because 10 &gt; 9,
    /// although plain text order would say the reverse, and 1.2 equals 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.1", "1.2", true)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("2.0", "2.0", false)]
    public void CompareVer_compares_parts_as_numbers(string a, string b, bool newer) => Assert.Equal(newer, StringTools.CompareVer(a, b));

    /// <summary>
    /// The remote version comes first. An empty local version counts as zero, so 1.0 against it
    /// asks for an update.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.1", "1.2", true)]
    [InlineData("1.0", "", true)]
    public void isNeedUpdata_counts_missing_parts_as_zero(string remote, string local, bool update) =>
        Assert.Equal(update, StringTools.isNeedUpdata(remote, local));

    [Fact]
    public void Version_part_that_is_not_a_number_fails_with_the_part_named()
    {
        var e = Assert.Throws<FormatException>(() => StringTools.CompareVer("1.x", "1.0"));
        Assert.Contains("'x'", e.Message);
    }

    /// <summary>
    /// With one argument, the {1} of the first row disappears instead of staying or throwing. The
    /// {5} of the third row is left as written, and a repeated {0} is filled each time.
    /// </summary>
    [Theory]
    [InlineData("a{0}b{1}", new object[] { "X" }, "aXb")]
    [InlineData("{0}-{1}-{0}", new object[] { 1, 2 }, "1-2-1")]
    [InlineData("only {5}", new object[] { "a", "b" }, "only {5}")]
    [InlineData("none", new object[] { "a" }, "none")]
    public void Format_replaces_by_position_count(string text, object[] args, string expected) =>
        Assert.Equal(expected, StringTools.Format(text, args));

    [Fact]
    public void Match_and_split_helpers()
    {
        Assert.Null(StringTools.GetFirstMatch("", "a"));
        // The pattern x* does match "abc", but with zero characters at the start; such an empty
        // match has to come back as null, like no match.
        Assert.Null(StringTools.GetFirstMatch("abc", "x*"));
        Assert.Equal("12", StringTools.GetFirstMatch("ab12cd34", "[0-9]+"));
        Assert.Equal(new[] { "12", "34" }, StringTools.GetAllMatchs("ab12cd34", "[0-9]+"));
        Assert.Null(StringTools.GetAllMatchs("abcd", "[0-9]+"));
        Assert.Equal(new[] { "a", "b", "c" }, StringTools.Split("a1b22c", "[0-9]+"));
        // Adjacent separators keep the empty piece between them.
        Assert.Equal(new[] { "a", "", "b" }, StringTools.SplitStr("a,,b", ','));
        // An empty replacement yields null, not "ac", so this call cannot be used to delete text.
        Assert.Null(StringTools.Replace("abc", "b", ""));
        Assert.Equal("a-c", StringTools.Replace("abc", "b", "-"));
        Assert.Equal("a1b2", StringTools.AppendString("a", 1, null, "b", 2));
        Assert.True(StringTools.IsNumber("-12.5"));
        Assert.False(StringTools.IsNumber("1e5"));
        // IsNumeric accepts empty text, so callers that need at least one digit must check the
        // length themselves.
        Assert.True(StringTools.IsNumeric(""));
        Assert.False(StringTools.IsNumeric("12a"));
        Assert.Equal(0x65B9, StringTools.String2Unicode("方"));
        Assert.Equal("12", StringTools.trimInvisiblByte("\u00ff12\r"));
        Assert.Equal("", StringTools.trimInvisiblByte("x"));
        // The space and the two UTF-8 bytes of é are escaped, while the separators / ? = pass
        // through, so a whole address can be given at once.
        Assert.Equal("a%20b/%C3%A9?x=1", StringTools.UrlEncode("a b/é?x=1"));
    }

    /// <summary>
    /// The two RemoveExName methods differ: StringTools cuts at the last dot (dir/a.b),
    /// FilePathHelper at the first (dir/a).
    /// </summary>
    [Theory]
    [InlineData("dir/a.b.txt", "txt", "dir/a.b", "a.b.txt", "dir/a", "txt")]
    [InlineData("C:\\x\\pic.png", "png", "C:\\x\\pic", "pic.png", "C:\\x\\pic", "png")]
    public void Path_helpers(string path, string ext, string withoutExt, string fileName, string firstDot, string fileExt)
    {
        Assert.Equal(ext, StringTools.GetExName(path));
        Assert.Equal(withoutExt, StringTools.RemoveExName(path));
        Assert.Equal(fileName, FilePathHelper.GetFileName(path));
        Assert.Equal(firstDot, FilePathHelper.RemoveExName(path));
        Assert.Equal(fileExt, FilePathHelper.GetExName(path));
    }

    [Fact]
    public void Path_helpers_edge_cases()
    {
        Assert.Null(FilePathHelper.GetFileName("nosep.txt"));
        Assert.Equal("noext", FilePathHelper.RemoveExName("noext"));
        // A dot in first position does not start an extension, otherwise the name would become
        // empty.
        Assert.Equal(".hidden", FilePathHelper.RemoveExName(".hidden"));
        Assert.Equal("a.b", StringTools.RemoveExName("a.b.c"));
        Assert.Equal("a", FilePathHelper.RemoveExName("a.b.c"));
        Assert.Equal("noext", StringTools.RemoveExName("noext"));
        Assert.Equal("a/b/c", StringTools.ChangePathFormat("a\\b\\c"));
    }

    [Fact]
    public void StringTools_cipher_round_trips_and_needs_a_four_character_key()
    {
        StringTools.encryptKey = "";
        Assert.Throws<InvalidOperationException>(() => StringTools.Encrypt("x"));
        // Four characters at two bytes each in UTF-16 give the 8 bytes that a DES key needs.
        StringTools.encryptKey = "k3y!";
        string secret = StringTools.Encrypt("héllo 方块");
        Assert.NotEqual("héllo 方块", secret);
        Assert.Equal("héllo 方块", StringTools.Decrypt(secret));
        // DES-CBC, key = IV = UTF-16LE of the key text.
        using var des = DES.Create();
        byte[] k = Encoding.Unicode.GetBytes("k3y!");
        des.Key = k;
        // Comparing with the library's ciphertext fixes the encoding, mode and padding too; a
        // round trip alone would still pass if both directions changed together.
        Assert.Equal(Convert.ToBase64String(des.EncryptCbc(Encoding.Unicode.GetBytes("héllo 方块"), k)), secret);
    }

    [Fact]
    public void CommonUtil_cipher_key_set_in_another_scope_leaves_this_one_alone()
    {
        // Two test classes at once each set their own key: one must never decipher with the other's.
        CommonUtil.SetKey("abc");
        var other = new Thread(() =>
        {
            using var own = EngineScope.Begin();
            CommonUtil.SetKey("zzzzzzzz");
        });
        other.Start();
        // Waiting for the thread ensures that the other key was set before this scope's key is
        // read.
        other.Join();
        Assert.Equal("abc     ", CommonUtil.encryptKey);
    }

    [Fact]
    public void CommonUtil_cipher_pads_the_key_and_reads_url_safe_base64()
    {
        try
        {
            CommonUtil.SetKey("");
            // With an empty key Decrypt hands the text back unchanged.
            Assert.Equal("plain", CommonUtil.Decrypt("plain"));
            CommonUtil.SetKey("abc");
            Assert.Equal("abc     ", CommonUtil.encryptKey);
            using var des = DES.Create();
            des.Key = Encoding.UTF8.GetBytes("abc     ");
            string cipher = Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes("level/7 ü"), new byte[8]));
            // Decrypt has to turn _ back into / before decoding, since _ is not in the standard
            // base64 alphabet.
            Assert.Equal("level/7 ü", CommonUtil.Decrypt(cipher.Replace('/', '_')));
            // Keys are brought to 8 characters: ten are cut to the first eight, and three are
            // filled up with five spaces.
            CommonUtil.SetKey("0123456789");
            Assert.Equal("01234567", CommonUtil.encryptKey);
            Assert.ThrowsAny<CryptographicException>(() => CommonUtil.Decrypt(cipher));
        }
        finally
        {
            // Clears the key even after a failed assertion, so that it does not stay set for later
            // code in this scope.
            CommonUtil.SetKey("");
        }
    }

    [Fact]
    public void FileManager_reads_missing_files_as_empty_and_replaces_whole_files()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fm-" + Guid.NewGuid().ToString("N"));
        string file = dir + "/sub/f.txt";
        // Neither the folder nor the file exists yet: text reads as empty, bytes as null.
        Assert.Equal("", FileManager.ReadFileText(file, true));
        Assert.Null(FileManager.ReadFileBytes(file));
        FileManager.SaveFile(file, "first longer text", true);
        // The second text is shorter, so leftover bytes of the first would show up if the file
        // were not replaced as a whole.
        FileManager.SaveFile(file, "é", true);
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(file));
        Assert.Equal("é", FileManager.ReadFileText(file, true));
        // A single file in the folder shows that saving leaves no temporary file beside it.
        Assert.Single(Directory.GetFiles(dir + "/sub"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Generic_helpers()
    {
        var c = CommonUtil.HexToColor("ff8000");
        // Hex 80 is 128, hence 128/255; six digits carry no alpha, which becomes 1.
        Assert.Equal((1f, 128 / 255f, 0f, 1f), (c.r, c.g, c.b, c.a));
        var list = new List<int> { 1 };
        CommonUtil.CopyArray(list, new[] { 2, 3 });
        Assert.Equal(new[] { 1, 2, 3 }, list);
        Assert.Equal(3, CommonUtil.countArray(list));
        var box = new Holder();
        // The text "42" must be converted to the field's int type before it is stored.
        CommonUtil.setObjectValue("n", box, "42");
        Assert.Equal(42, CommonUtil.getObjectValue("n", box));
        Assert.Equal("p", CommonUtil.getObjectValue("P", box));
        Assert.Null(CommonUtil.getObjectValue("missing", box));
        Assert.Equal("a/abc", CommonUtil.GetLocalEncryptPath("abc"));
        Assert.Matches("^[0-9]+$", CommonUtil.GetTimeStamp());
    }

    private sealed class Holder
    {
#pragma warning disable CS0649
        /// <summary>
        /// Written only by name through setObjectValue, which the compiler cannot see; hence the
        /// disabled warning about an unassigned field.
        /// </summary>
        public int n;
#pragma warning restore CS0649
        public string P => "p";
    }
}
