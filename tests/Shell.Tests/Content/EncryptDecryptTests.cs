/*
 * Pins down the scrambled format of EncryptDecrypt: an ASCII header of flag, begin marker,
 * comma-separated parameters and end marker, followed by a body in which bytes at a fixed step are
 * XORed with the low byte of the secret code. The first class works on arrays, the next two on
 * files in a temporary folder of their own, and the last on the worker-thread variants. Encrypt
 * changes the array it is given, so tests keep a separate plain copy to compare with. Error
 * messages are compared as text, so rewording one breaks a test here.
 */
using System.Text;
using tulvo.Base;
using static tulvo.Base.EncryptDecrypt;

namespace Shell.Tests.Content;

public class EncryptDecryptTests
{
    /// <summary>
    /// The length is also the seed, so the same length gives the same bytes on each run and a
    /// failing case can be repeated.
    /// </summary>
    private static byte[] Body(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Builds a header by hand, XORed with the header code, as another tool might have written it.</summary>
    private static byte[] Header(string parameters, bool xored = true)
    {
        var text = FLAG_ENCRYPTION + FLAG_ENCRYPTION_PARAM_BEGIN + parameters + FLAG_ENCRYPTION_PARAM_END;
        var bytes = Encoding.ASCII.GetBytes(text);
        // Only the low byte of the code takes part, and XOR keeps the length, so a plain and an
        // XORed header are equally long.
        if (xored) for (int i = 0; i < bytes.Length; i++) bytes[i] ^= unchecked((byte)ENCRYPT_SECRET_CODE);
        return bytes;
    }

    /// <summary>
    /// Crosses 7 speeds, 2 parameter lists and 5 lengths into 70 cases. The speeds cover a fraction
    /// of the length, whole and broken steps, 1 (which changes nothing), the special speed, zero
    /// and a negative value.
    /// </summary>
    public static TheoryData<float, string[]?, int> RoundTrips()
    {
        var data = new TheoryData<float, string[]?, int>();
        foreach (var jump in new[] { 0.5f, 2f, 3.7f, 1f, SPECIAL_JUMP_SPEED, 0f, -2f })
            foreach (var custom in new[] { null, new[] { "lang=zh", "v2" } })
                foreach (var length in new[] { 0, 1, 3, 257, 10_000 })
                    data.Add(jump, custom, length);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Scrambling_then_unscrambling_gives_the_plain_bytes(float jumpSpeed, string[]? custom, int length)
    {
        var plain = Body(length);
        // Encrypt scrambles its input in place, so it gets a clone and the plain bytes stay
        // available for the comparisons.
        var input = (byte[])plain.Clone();

        var scrambled = Encrypt(input, jumpSpeed, 0x1234_5678_9A42, custom)!;

        if (length == 0)
        {
            // An empty body comes back as the very same array, without a header, so nothing marks
            // it as scrambled.
            Assert.Same(input, scrambled);
            return;
        }
        Assert.True(IsEncryption(scrambled));
        int headerLength = GetEncryptStringLength(scrambled);
        Assert.Equal(length, scrambled.Length - headerLength);
        // The caller's array is the scrambled body.
        Assert.Equal(input, scrambled[headerLength..]);
        // Speed 1 adds a header but leaves the body as it is. With the other speeds index 0 is
        // XORed with 0x42, so even a body of one byte differs.
        if (jumpSpeed == 1f) Assert.Equal(plain, input);
        else Assert.NotEqual(plain, input);

        Assert.Equal(custom ?? [], GetEncryptCustomParameters(scrambled));
        var parameters = GetEncryptParameters(scrambled)!;
        Assert.Equal(jumpSpeed, float.Parse(parameters[0], System.Globalization.CultureInfo.InvariantCulture));
        // The header keeps the whole code in decimal, 0x123456789A42 here, though the XOR uses
        // only its low byte 0x42.
        Assert.Equal("20015998343746", parameters[1]);

        Assert.Equal(plain, Decrypt(scrambled));
    }

    [Theory]
    [InlineData(2f, 10, new[] { 0, 2, 4, 6, 8 })]
    [InlineData(3.7f, 10, new[] { 0, 3, 6, 9 })]
    [InlineData(10f, 3, new[] { 0 })]                 // a body shorter than the step: only its first byte
    [InlineData(0.5f, 10, new[] { 0, 5 })]            // below 1: the step is jumpSpeed * length
    [InlineData(0.05f, 10, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })] // step below 2 becomes 1
    [InlineData(-1f, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(SPECIAL_JUMP_SPEED, 256, new[] { 0, 4, 8, 12 })] // special: length / 64, first indices only
    [InlineData(SPECIAL_JUMP_SPEED, 100, new[] { 0, 1, 2, 3 })]
    [InlineData(1f, 10, new int[0])]
    public void The_xor_step_follows_the_jump_speed(float jumpSpeed, int length, int[] expectedFirst)
    {
        // On a body of zeros the XOR leaves the key itself, so a nonzero byte marks an index that
        // was visited. The code 0x775A must leave 0x5A, which shows that its higher byte is
        // ignored.
        var bytes = new byte[length];
        var same = EncryptOrDecrypt(bytes, jumpSpeed, 0x7700 + 0x5A);
        Assert.Same(bytes, same);
        var touched = Enumerable.Range(0, length).Where(i => bytes[i] != 0).ToArray();
        Assert.All(touched, i => Assert.Equal(0x5A, bytes[i]));
        Assert.Equal(expectedFirst, touched.Take(expectedFirst.Length));
        // 256 / 64 gives step 4 and 64 visited bytes. For length 100 the step is 100 / 64 = 1, so
        // all 100 bytes are visited while only the first four are listed; the count below
        // therefore leaves the special speed out.
        if (jumpSpeed == SPECIAL_JUMP_SPEED && length == 256) Assert.Equal(64, touched.Length);
        if (jumpSpeed != SPECIAL_JUMP_SPEED) Assert.Equal(expectedFirst.Length, touched.Length);
    }

    /// <summary>
    /// A null parameter throws here instead of taking a default, and the message shows it as
    /// nothing after the equals sign.
    /// </summary>
    [Theory]
    [InlineData(null, 5L, "EncryptDecrypt EncryptOrDecrypt error: invalid param, jumpSpeed= secretCode=5")]
    [InlineData(2f, null, "EncryptDecrypt EncryptOrDecrypt error: invalid param, jumpSpeed=2 secretCode=")]
    public void The_xor_step_needs_both_parameters(float? jumpSpeed, long? secretCode, string message)
    {
        var e = Assert.Throws<EncryptDecryptException>(() => EncryptOrDecrypt([1, 2], jumpSpeed, secretCode));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Content_scrambled_twice_is_refused()
    {
        var once = Encrypt(Body(40), 2f, 9)!;
        var e = Assert.Throws<EncryptDecryptException>(() => Encrypt(once, 2f, 9));
        // The reported length is that of the scrambled array, header included, not the 40 bytes of
        // the body.
        Assert.Equal("EncryptDecrypt Encrypt error: has been encrypted, byte length=" + once.Length, e.Message);
    }

    [Fact]
    public void Plain_content_is_not_touched_by_decrypt_and_carries_no_parameters()
    {
        var plain = Body(50);
        // Bytes without the flag pass through Decrypt as the same instance. Asking for the header
        // length gives 0, while asking for the parameters throws, so a caller has to check
        // IsEncryption first.
        Assert.Same(plain, Decrypt(plain));
        Assert.False(IsEncryption(plain));
        Assert.Empty(GetEncryptCustomParameters([]));
        Assert.Equal(0, GetEncryptStringLength(plain));
        var e = Assert.Throws<EncryptDecryptException>(() => GetEncryptParameters(plain));
        Assert.Equal("EncryptDecrypt GetEncryptParameters error: not encrypted binary data, count=50", e.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_flag_is_recognised_plain_or_xored(bool xored)
    {
        var bytes = Header("2,7", xored).Concat(new byte[] { 1, 2, 3 }).ToArray();
        Assert.True(IsEncryption(bytes));
        Assert.True(BeginContains(bytes, FLAG_ENCRYPTION_PARAM_BEGIN, FLAG_ENCRYPTION.Length));
        // The three bytes after the end marker belong to the body and do not count towards the
        // header.
        Assert.Equal(Header("2,7").Length, GetEncryptStringLength(bytes));
    }

    [Fact]
    public void A_header_with_only_the_jump_speed_and_secret_code_has_no_custom_parameters()
    {
        var scrambled = Encrypt(Body(8), 2f, 3, ["", null!])!;
        // Empty and null custom parameters are dropped when the header is written, so they leave
        // no empty entry behind.
        Assert.Equal(["2", "3"], GetEncryptParameters(scrambled)!);
        Assert.Empty(GetEncryptCustomParameters(scrambled));
    }

    [Fact]
    public void Unusual_headers_decrypt_by_their_rules()
    {
        var body = Body(200);

        // Neither parameter: the defaults apply and the header is removed.
        var defaults = (byte[])body.Clone();
        // The body is scrambled with the defaults by hand, because the header "," holds two empty
        // parameters and Decrypt must fill in both.
        EncryptOrDecrypt(defaults, DEFAULT_JUMP_SPEED, DEFAULT_SECRET_CODE);
        Assert.Equal(body, Decrypt(Header(",").Concat(defaults).ToArray()));

        // Only the jump speed: the xor step cannot run.
        var e = Assert.Throws<EncryptDecryptException>(() => Decrypt(Header("2").Concat(body).ToArray()));
        Assert.StartsWith("EncryptDecrypt Decrypt error: set decryption bytes \nexception=EncryptDecrypt EncryptOrDecrypt error: invalid param", e.Message);

        // A complete header with nothing behind it is an error, unlike an empty array given to
        // Encrypt.
        e = Assert.Throws<EncryptDecryptException>(() => Decrypt(Header("2,7")));
        Assert.Equal("EncryptDecrypt Decrypt error: invalid bytes count=0", e.Message);

        // Cutting three bytes off the end marker leaves a header that never closes. Reading the
        // parameters then answers null, while Decrypt throws.
        var noEnd = Header("2,7")[..^3].Concat(body).ToArray();
        Assert.Null(GetEncryptParameters(noEnd));
        Assert.StartsWith("EncryptDecrypt Decrypt error:", Assert.Throws<EncryptDecryptException>(() => Decrypt(noEnd)).Message);
    }

    /// <summary>
    /// Each of these texts would read back differently from what was written: a comma splits one
    /// parameter into two, an end marker closes the header early, and a letter outside ASCII has no
    /// byte of its own in the header.
    /// </summary>
    public static TheoryData<string, string> CorruptingParameters() => new()
    {
        { "caf\u00e9", "not ASCII" },
        { "a,b", "holds \",\"" },
        { "x[tulvo_secret_param_end]", "end marker" },
        // The end marker as the header's XOR would leave it plain in the file.
        { new string(FLAG_ENCRYPTION_PARAM_END.Select(c => (char)(c ^ (ENCRYPT_SECRET_CODE & 0xFF))).ToArray()), "end marker" },
        // Plain and XORed characters mixed: the reader matches marker bytes one by one, either way.
        { (char)('[' ^ (ENCRYPT_SECRET_CODE & 0xFF)) + FLAG_ENCRYPTION_PARAM_END[1..], "end marker" },
    };

    [Theory]
    [MemberData(nameof(CorruptingParameters))]
    public void Custom_parameters_that_would_corrupt_the_header_are_refused(string parameter, string reason)
    {
        var input = Body(10);
        // Kept apart because Encrypt works in place; only a separate copy can show that the
        // refusal came first.
        var copy = (byte[])input.Clone();
        var e = Assert.Throws<EncryptDecryptException>(() => Encrypt(input, 2f, 3, [parameter]));
        Assert.StartsWith("EncryptDecrypt Encrypt error: set encryption flag \nexception=EncryptDecrypt GetEncryptString error:", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Equal(copy, input); // refused before anything was scrambled
    }

    [Fact]
    public void A_jump_speed_that_does_not_survive_seven_digits_still_round_trips()
    {
        // 0.51867217 is written "0.5186722", which reads back as another float; on 241 bytes the raw value
        // gives step 124 and the read-back value step 125.
        float jumpSpeed = BitConverter.Int32BitsToSingle(1057277875);
        // Confirms the premise of the test: seven digits are not enough to write this float
        // exactly.
        Assert.Equal("0.5186722", jumpSpeed.ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
        var plain = Body(241);
        // Decrypt knows only the text in the header, so this round trip holds only if Encrypt also
        // steps by the value read back, 125, and not by the raw one.
        var scrambled = Encrypt((byte[])plain.Clone(), jumpSpeed, 99)!;
        Assert.Equal(plain, Decrypt(scrambled));
    }

    [Fact]
    public void Removing_a_custom_parameter_keeps_the_content_and_the_key()
    {
        var plain = Body(300);
        var scrambled = Encrypt((byte[])plain.Clone(), 3.7f, 4242, ["a", "b", "a"])!;

        var removed = RemoveEntryptParameters(scrambled, ["a"])!;
        // Each listed text removes one match, the first: of "a", "b", "a" the last two stay. The
        // speed and the code remain in front, so the body needs no new scrambling.
        Assert.Equal(["3.7", "4242", "b", "a"], GetEncryptParameters(removed)!);
        Assert.Equal(plain, Decrypt(removed));

        // Texts equal to the jump speed or secret code are not custom parameters: nothing to remove.
        Assert.Null(RemoveEntryptParameters(removed, ["3.7", "4242", "zzz"]));
        // Null means that nothing was removed, so a caller can tell that there is no new content
        // to store.
        Assert.Null(RemoveEntryptParameters(removed, []));

        // "4242" is the secret code here and not a custom parameter, so it stays although it is
        // listed.
        var bare = RemoveEntryptParameters(removed, ["a", "b", "4242"])!;
        Assert.Equal(["3.7", "4242"], GetEncryptParameters(bare)!);
        Assert.Equal(plain, Decrypt(bare));

        var e = Assert.Throws<EncryptDecryptException>(() => RemoveEntryptParameters(plain, ["a"]));
        Assert.Equal("EncryptDecrypt RemoveEntryptParameters error: not encrypted binary data, count=300", e.Message);
    }

    [Fact]
    public void Default_parameters_take_what_the_list_gives()
    {
        GetDefaultEncryptParameters(["", "12"], out var jump, out var code);
        // Each position falls back by itself: the empty speed becomes the default while "12" is
        // still read as the code. A null list gives both defaults.
        Assert.Equal((DEFAULT_JUMP_SPEED, 12L), (jump, code));
        GetDefaultEncryptParameters(null, out jump, out code);
        Assert.Equal((DEFAULT_JUMP_SPEED, DEFAULT_SECRET_CODE), (jump, code));
        // The empty piece between two commas is kept, so later entries hold their position.
        Assert.Equal(["a", "", "b"], SplitEx("a,,b", ","));
    }

    // Lengths around the vector widths (16, 32 and 64 bytes) and a large odd one, so every vector loop, its scalar
    // tail and the step rules meet bodies they do not divide evenly.
    public static TheoryData<float, int> VectorWidthBodies()
    {
        var data = new TheoryData<float, int>();
        foreach (var jump in new[] { 0f, 2f, SPECIAL_JUMP_SPEED })
            foreach (var length in new[] { 0, 1, 31, 32, 33, 4095, (1 << 20) + 7 })
                data.Add(jump, length);
        return data;
    }

    [Theory]
    [MemberData(nameof(VectorWidthBodies))]
    public void Scrambled_bodies_match_the_byte_by_byte_rule_across_vector_widths(float jumpSpeed, int length)
    {
        const byte key = 0xC3;
        var plain = Body(length);
        // The step rule written out again for the speeds used here. With the special speed, length
        // 4095 gives 4095 / 64 = 63, and length 31 gives 0, which is raised to 1 so that the loop
        // below can move on.
        int step = jumpSpeed == SPECIAL_JUMP_SPEED ? Math.Max(1, length / 64) : jumpSpeed == 0f ? 1 : (int)jumpSpeed;
        var expected = (byte[])plain.Clone();
        for (int i = 0; i < expected.Length; i += step) expected[i] ^= key;

        var input = (byte[])plain.Clone();
        var scrambled = Encrypt(input, jumpSpeed, key)!;
        if (length == 0)
        {
            Assert.Same(input, scrambled);
            return;
        }
        int headerLength = GetEncryptStringLength(scrambled);
        Assert.True(expected.AsSpan().SequenceEqual(scrambled.AsSpan(headerLength)), "scrambled body");
        Assert.True(expected.AsSpan().SequenceEqual(input), "the caller's array");
        Assert.True(plain.AsSpan().SequenceEqual(Decrypt(scrambled)), "unscrambled body");
        // XOR is its own inverse: input still holds the scrambled body, and a second pass with the
        // same speed and key restores the plain bytes.
        Assert.True(plain.AsSpan().SequenceEqual(EncryptOrDecrypt(input, jumpSpeed, key)), "the XOR step in place");
    }
}

/// <summary>
/// The path-based calls on real files. The test class is created anew for each test, so each one
/// has its own folder and can count the files left in it.
/// </summary>
public class EncryptDecryptFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("scrambler-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FileWith(byte[] content, string name = "data.bin")
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    private static byte[] Body(int length)
    {
        var bytes = new byte[length];
        new Random(length + 1).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void A_file_round_trips_and_its_header_reads_back()
    {
        var plain = Body(5000);
        // Long custom parameters make the header span several 38-byte chunks.
        string[] custom = ["first-custom-parameter-of-forty-chars-x", "second"];
        var path = FileWith(plain);

        EncryptPath(path, 2f, 0x51, custom);

        Assert.True(IsEncryptionPath(path));
        Assert.Equal(2f, GetJumpSpeedPath(path));
        Assert.Equal(0x51L, GetSecretCodePath(path));
        Assert.Equal(custom, GetEncryptCustomParametersPath(path));
        var header = GetEncryptHeaderPath(path);
        // The call may return more than the header, since it reads in chunks, but it must return
        // at least the whole of it.
        Assert.True(header.Length >= GetEncryptStringLength(header) && GetEncryptStringLength(header) > 0);
        Assert.Equal(plain, DecryptPath(path));
        // The folder holds the one file again, so no temporary file is left from the write.
        Assert.Equal(["data.bin"], Directory.GetFiles(_dir).Select(Path.GetFileName));

        var e = Assert.Throws<EncryptDecryptException>(() => EncryptPath(path, 2f, 0x51));
        Assert.StartsWith("EncryptDecrypt Encrypt error: has been encrypted", e.Message);
        // The refused second call must leave the file as it was, still readable with the first
        // key.
        Assert.Equal(plain, DecryptPath(path));

        RemoveEntryptParametersPath(path, ["second"]);
        Assert.Equal(custom[..1], GetEncryptCustomParametersPath(path));
        Assert.Equal(0x51L, GetSecretCodePath(path));
        Assert.Equal(plain, DecryptPath(path));
    }

    [Fact]
    public void Scrambling_a_file_replaces_it_whole_instead_of_writing_over_it()
    {
        var plain = Body(1000);
        var path = FileWith(plain);
        // A reader that opened the file before keeps seeing the complete old content: the new content went
        // to a new file that was renamed over the path, so a crash never leaves a half-written file.
        using var before = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        EncryptPath(path, 2f, 7);

        // One byte longer than the old content, so reading exactly plain.Length bytes also proves
        // that the old file ended there.
        var old = new byte[plain.Length + 1];
        Assert.Equal(plain.Length, before.ReadAtLeast(old, old.Length, throwOnEndOfStream: false));
        Assert.Equal(plain, old[..plain.Length]);
        Assert.True(IsEncryptionPath(path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Missing_empty_and_plain_files_answer_by_their_rules()
    {
        var missing = Path.Combine(_dir, "missing.bin");
        // The query answers false for a path that does not exist, while the calls that need the
        // content throw. EncryptPath lets the FileNotFoundException through instead of wrapping
        // it.
        Assert.False(IsEncryptionPath(missing));
        Assert.Equal("EncryptDecrypt DecryptPath error: not found path=" + missing,
            Assert.Throws<EncryptDecryptException>(() => DecryptPath(missing)).Message);
        Assert.Equal("EncryptDecrypt GetEncryptHeader error: EncryptDecrypt GetEncryptHeaderPath error: not found path=" + missing,
            Assert.Throws<EncryptDecryptException>(() => GetEncryptHeaderPath(missing)).Message);
        Assert.Equal("EncryptDecrypt RemoveEntryptParameters erorr: not found path=" + missing,
            Assert.Throws<EncryptDecryptException>(() => RemoveEntryptParametersPath(missing, ["a"])).Message);
        Assert.Throws<FileNotFoundException>(() => EncryptPath(missing));

        var empty = FileWith([], "empty.bin");
        // An empty file stays empty and gets no header, as an empty array does.
        EncryptPath(empty);
        Assert.Empty(File.ReadAllBytes(empty));

        var plain = FileWith(Body(100), "plain.bin");
        Assert.False(IsEncryptionPath(plain));
        // A plain file has an empty header rather than an error; only reading a parameter from it
        // throws.
        Assert.Empty(GetEncryptHeaderPath(plain));
        Assert.Equal(File.ReadAllBytes(plain), DecryptPath(plain));
        Assert.StartsWith("EncryptDecrypt GetEncryptParameters error: not encrypted binary data",
            Assert.Throws<EncryptDecryptException>(() => GetJumpSpeedPath(plain)).Message);
    }
}

/// <summary>Files that start like a scrambled file but never end their header, and what scrambling keeps of a file.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class EncryptDecryptFileSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("scrambler-safety-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// 0x6D has to match the low byte of ENCRYPT_SECRET_CODE, or the flag would not be recognised
    /// and the test below would fail at its first check.
    /// </summary>
    private static byte[] Xored(string text) => text.Select(c => (byte)(c ^ 0x6D)).ToArray();

    /// <summary>
    /// Sizes from 1 KB to 10 MB, so a reader that scans to the end of the file shows up in the byte
    /// count. The last case has the flag but no begin marker.
    /// </summary>
    public static TheoryData<int, bool> Unterminated => new()
    {
        { 1 << 10, true }, { 64 << 10, true }, { 1 << 20, true }, { 10 << 20, true }, { 10 << 20, false },
    };

    [Theory]
    [MemberData(nameof(Unterminated))]
    public async Task A_header_without_its_end_marker_is_answered_after_reading_a_bounded_prefix(int size, bool withBegin)
    {
        var start = Xored(FLAG_ENCRYPTION + (withBegin ? FLAG_ENCRYPTION_PARAM_BEGIN : ""));
        var content = new byte[size];
        start.CopyTo(content, 0);
        // The rest reads as parameter text ("2,7,...") that never ends.
        for (int i = start.Length; i < size; i++) content[i] = (byte)("2,7,x"[i % 5] ^ 0x6D);
        var path = Path.Combine(_dir, "endless.bin");
        File.WriteAllBytes(path, content);

        // Runs on a pool thread, so the wait below can give up on a scan that does not return.
        var answers = Task.Run(() => (
            IsEncryptionPath(path),
            GetJumpSpeedPath(path),
            GetSecretCodePath(path),
            GetEncryptCustomParametersPath(path),
            GetEncryptHeaderPath(path).Length));
        // A guard against a scan that never ends, not a measure of speed (the benchmarks measure that).
        var (isEncrypted, jumpSpeed, secretCode, custom, headerRead) = await answers.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(isEncrypted);
        // The flag is there but the header never closes, so the parameters read as zero and the
        // list as empty, where a plain file would make the same call throw.
        Assert.Equal(0f, jumpSpeed);
        Assert.Equal(0L, secretCode);
        Assert.Empty(custom);
        // The same limit applies to the 1 KB file and to the 10 MB one: the bytes read depend on
        // the header bound, not on the file's size.
        Assert.True(headerRead <= MAX_HEADER_LENGTH + 2 * FLAG_ENCRYPTION.Length, $"{headerRead} bytes read");
        Assert.Null(GetEncryptParameters(content));
        Assert.Equal(0, GetEncryptStringLength(content));
    }

    [Fact]
    public void No_header_the_scrambler_writes_passes_the_readers_bound()
    {
        // The parameter alone is as long as the whole bound, so with the flag and markers around
        // it the header must be refused.
        var e = Assert.Throws<EncryptDecryptException>(() => Encrypt([1, 2, 3], 2f, 7, [new string('p', MAX_HEADER_LENGTH)]));
        Assert.StartsWith("EncryptDecrypt Encrypt error: set encryption flag", e.Message);

        // The longest header that is written still reads back.
        var longest = new string('p', MAX_HEADER_LENGTH - GetEncryptString(2f, 7, ["p"]).Length + 1);
        // The measured header already holds one "p", hence the + 1: replacing it with the long
        // text makes the header exactly MAX_HEADER_LENGTH long, the largest that is accepted.
        var scrambled = Encrypt([1, 2, 3], 2f, 7, [longest])!;
        Assert.Equal(MAX_HEADER_LENGTH, GetEncryptStringLength(scrambled));
        Assert.Equal([longest], GetEncryptCustomParameters(scrambled));
        var path = Path.Combine(_dir, "longest.bin");
        File.WriteAllBytes(path, scrambled);
        Assert.Equal([longest], GetEncryptCustomParametersPath(path));
    }

    public static TheoryData<string> NotRegularFiles => new() { "a FIFO", "/dev/null" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task A_path_that_is_not_a_regular_file_is_refused_at_once_as_a_folder_is(string kind)
    {
        // "a FIFO" is only a label: the pipe is made in the test's own folder. The other case is
        // used as a path directly.
        var path = kind == "a FIFO" ? MakeFifo(Path.Combine(_dir, "pipe.lua")) : kind;
        // Turns a refusal into its message, so the answers can be compared as one list. An
        // exception of another type is not caught and fails the test.
        static string Refusal(Action call)
        {
            try { call(); return "no error"; }
            catch (EncryptDecryptException e) { return e.Message; }
        }
        // Opening a FIFO for reading waits until someone opens it for writing. The calls therefore
        // run on another thread, where a blocked one cannot hang the test.
        var answers = Task.Run(() => new[]
        {
            IsEncryptionPath(path) ? "scrambled" : "not scrambled",
            Refusal(() => DecryptPath(path)),
            Refusal(() => GetEncryptHeaderPath(path)),
            Refusal(() => GetJumpSpeedPath(path)),
            Refusal(() => RemoveEntryptParametersPath(path, ["a"])),
            Refusal(() => EncryptPath(path, 2f, 7)),
        });
        string[] answered;
        try
        {
            // A guard against a read that waits for a writer, not a measure of speed.
            answered = await answers.WaitAsync(TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException)
        {
            // The timeout leaves the reader blocked on the pipe, so it is released before the
            // failure is reported.
            LetWritersIn(path, answers);
            throw;
        }

        // Expected twice, because GetJumpSpeedPath reads through the header call and passes on its
        // message.
        var header = "EncryptDecrypt GetEncryptHeader error: EncryptDecrypt GetEncryptHeaderPath error: not a regular file path=" + path;
        Assert.Equal([
            "not scrambled",
            "EncryptDecrypt DecryptPath error: not a regular file path=" + path,
            header,
            header,
            "EncryptDecrypt RemoveEntryptParameters error: not a regular file path=" + path,
            "EncryptDecrypt EncryptPath error: not a regular file path=" + path,
        ], answered);
    }

    private static string MakeFifo(string path)
    {
        // .NET has no call of its own to make a FIFO, so the test needs the mkfifo command on the
        // machine.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    /// <summary>Opens the FIFO for writing, and closes it, until the blocked reads have all ended.</summary>
    private static void LetWritersIn(string fifo, Task reads) =>
        new Thread(() =>
        {
            // Opening for writing lets one waiting reader go on, and closing at once gives it an
            // end of file. Several calls may block in turn, so this repeats up to 16 times. The
            // open can itself wait for a reader, and the background thread keeps that from holding
            // the process open.
            for (int i = 0; i < 16 && !reads.IsCompleted; i++)
                using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
        }) { IsBackground = true }.Start();

    /// <summary>
    /// One mode for the owner alone and one readable by others, so neither a fixed mode nor the
    /// process default could pass both.
    /// </summary>
    public static TheoryData<UnixFileMode> Modes => new()
    {
        UnixFileMode.UserRead | UnixFileMode.UserWrite,
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead,
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Scrambling_in_place_keeps_the_files_mode(UnixFileMode mode)
    {
        var path = Path.Combine(_dir, "secret.lua");
        File.WriteAllText(path, "return 42");
        File.SetUnixFileMode(path, mode);

        EncryptPath(path, 2f, 7, ["v1"]);
        Assert.Equal(mode, File.GetUnixFileMode(path));
        // Removing a parameter also rewrites the file, so the mode has to survive this second
        // replacement too.
        RemoveEntryptParametersPath(path, ["v1"]);
        Assert.Equal(mode, File.GetUnixFileMode(path));
        Assert.Equal("return 42"u8.ToArray(), DecryptPath(path));
    }

    [Fact]
    public void A_read_only_file_is_refused_and_a_link_is_scrambled_through_to_its_target()
    {
        var locked = Path.Combine(_dir, "locked.lua");
        File.WriteAllText(locked, "return 1");
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Renaming over a file needs write permission on the folder only, so the rename alone
        // would not refuse a read-only file.
        var e = Assert.Throws<EncryptDecryptException>(() => EncryptPath(locked, 2f, 7));
        Assert.StartsWith("EncryptDecrypt EncryptPath error: overwrite", e.Message);
        Assert.Equal("return 1", File.ReadAllText(locked));

        var target = Path.Combine(_dir, "real.lua");
        File.WriteAllText(target, "return 2");
        var link = Path.Combine(_dir, "alias.lua");
        // The link's target is relative and is resolved against the link's folder, not the current
        // directory.
        File.CreateSymbolicLink(link, "real.lua");
        EncryptPath(link, 2f, 7);
        // The link must still be a link: a rename over its own path would have put a regular file
        // there and left the target plain.
        Assert.Equal("real.lua", new FileInfo(link).LinkTarget);
        Assert.True(IsEncryptionPath(target));
        Assert.Equal("return 2"u8.ToArray(), DecryptPath(link));

        // A scramble killed mid-write left its temporary file; the next write of that file removes it.
        var stale = Path.Combine(_dir, ".real.lua." + Guid.NewGuid().ToString("N") + ".tmp");
        // The leftover carries the name of the target, not of the link: a dot, the file name, 32
        // hex digits and ".tmp".
        File.WriteAllText(stale, "half");
        RemoveEntryptParametersPath(link, ["none"]);  // nothing to remove: no write
        Assert.True(File.Exists(stale));
        // The target is put back as plain text, because a scrambled file would be refused and no
        // write would follow.
        File.Delete(target);
        File.WriteAllText(target, "return 3");
        EncryptPath(link, 2f, 7);
        Assert.False(File.Exists(stale));
    }
}

/// <summary>The asynchronous variants log through the process-wide debug log, so they run with the engine tests.</summary>
[Collection("Engine")]
public class EncryptDecryptAsyncTests
{
    /// <summary>
    /// Upper limit for each wait, so a stuck worker fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public void Encrypting_asynchronously_scrambles_the_callers_array_and_calls_back_on_the_worker()
    {
        var plain = new byte[] { 1, 2, 3, 4, 5, 6 };
        var array = (byte[])plain.Clone();
        int callbackThread = -1;
        var done = new ManualResetEventSlim();

        var worker = EncryptAsync(array, () => { callbackThread = Environment.CurrentManagedThreadId; done.Set(); }, 2f, 9);

        Assert.True(done.Wait(Wait));
        // The callback signals before the worker ends, so both are awaited: the event for the
        // callback, the join for the thread.
        Assert.True(worker.Join(Wait));
        Assert.NotEqual(Environment.CurrentManagedThreadId, callbackThread);
        Assert.Equal(worker.ManagedThreadId, callbackThread);
        // Step 2 with key 9 changes indices 0, 2 and 4 and leaves the bytes between them alone.
        Assert.Equal(new byte[] { 1 ^ 9, 2, 3 ^ 9, 4, 5 ^ 9, 6 }, array);
    }

    [Fact]
    public void Asynchronous_file_operations_hand_over_the_plain_content()
    {
        var dir = Directory.CreateTempSubdirectory("scrambler-async-").FullName;
        try
        {
            var path = Path.Combine(dir, "f.bin");
            var plain = Encoding.UTF8.GetBytes("local t = {}\nreturn t\n");
            File.WriteAllBytes(path, plain);

            // A null callback is allowed. The join makes sure the file is written before the next
            // line reads it.
            Assert.True(EncryptAsyncPath(path, null, 3.7f, 11, ["x"]).Join(Wait));
            Assert.True(IsEncryptionPath(path));

            byte[]? fromPath = null, fromBytes = null;
            Assert.True(DecryptAsyncPath(path, r => fromPath = r).Join(Wait));
            Assert.True(DecryptAsync(File.ReadAllBytes(path), r => fromBytes = r).Join(Wait));
            // Both results were assigned on the workers, and reading them is sound because those
            // threads have been joined.
            Assert.Equal(plain, fromPath);
            Assert.Equal(plain, fromBytes);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_failure_on_a_worker_is_logged_and_skips_the_callback()
    {
        // Capturing starts before any worker does, since the messages are written from the worker
        // threads.
        using var log = Engine.Debug.Capture();
        var missing = Path.Combine(Path.GetTempPath(), "scrambler-missing-" + Guid.NewGuid().ToString("N"));
        bool called = false;

        // The join still succeeds: the exception ends up in the log and does not leave the worker
        // thread, where it would bring the process down.
        Assert.True(DecryptAsyncPath(missing, _ => called = true).Join(Wait));
        Assert.True(EncryptAsync(Encrypt([1, 2, 3], 2f, 1), () => called = true).Join(Wait));
        // A callback that throws ends only its own call.
        Assert.True(DecryptAsync([1, 2], _ => throw new InvalidOperationException("callback boom")).Join(Wait));

        // The flag is shared by the first two calls, so false shows that neither callback ran
        // after its failure.
        Assert.False(called);
        Assert.True(log.Contains("EncryptDecrypt DecryptAsyncPath failed, callback skipped: EncryptDecrypt DecryptPath error: not found path=" + missing));
        Assert.True(log.Contains("EncryptDecrypt EncryptAsync failed, callback skipped: EncryptDecrypt Encrypt error: has been encrypted"));
        // A throwing callback is logged with words of its own, which separates it from a failed
        // operation whose callback was skipped.
        Assert.True(log.Contains("EncryptDecrypt DecryptAsync callback failed"));
        Assert.True(log.Contains("callback boom"));
    }
}
