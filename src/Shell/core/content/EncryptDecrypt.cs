using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using LuaBinding;

namespace tulvo.Base;

/// <summary>
/// Scrambles content files and byte arrays so they cannot be read as they stand, and unscrambles them.
/// </summary>
/// <remarks>
/// <para>Format of a scrambled file or array:</para>
/// <code>
/// header = "[tulvo_secret_flag]" "[tulvo_secret_param_begin]" params "[tulvo_secret_param_end]"
/// params = jumpSpeed "," secretCode { "," customParameter }
/// body   = the plain bytes, with every k-th byte (index 0, k, 2k, ...) XORed with the secret code's low byte
/// </code>
/// <para>The header is ASCII, one byte per character, and every header byte is XORed with the low byte of
/// <see cref="ENCRYPT_SECRET_CODE"/>; a reader accepts marker bytes stored plain or XORed. Numbers use the
/// invariant culture: the jump speed in general notation with up to seven significant digits ("G7"), the
/// secret code as a whole number. Custom parameters are ASCII texts without "," (empty ones are not
/// written).</para>
/// <para>The step k follows from the jump speed j and the body length n: j equal to
/// <see cref="SPECIAL_JUMP_SPEED"/> gives k = n / SPECIAL_JUMP_SPEED; j exactly 1 leaves the body as it is;
/// j above 1 gives k = (int)j; anything else (below 1, zero, negative) gives k = (int)(j * n) in single
/// precision. A k below 2 becomes 1. <see cref="Encrypt"/> takes the step from the jump speed as it reads back
/// from the header's own text, so writer and reader agree for every value. A header that gives neither number
/// is read with <see cref="DEFAULT_JUMP_SPEED"/> and <see cref="DEFAULT_SECRET_CODE"/>.</para>
/// <para>The XOR step is its own inverse: the same call scrambles and unscrambles. Errors are
/// <see cref="EncryptDecryptException"/>s whose message starts with "EncryptDecrypt ".</para>
/// </remarks>
public static class EncryptDecrypt
{
    public const string FLAG_ENCRYPTION = "[tulvo_secret_flag]";
    public const string FLAG_ENCRYPTION_PARAM_BEGIN = "[tulvo_secret_param_begin]";
    public const string FLAG_ENCRYPTION_PARAM_END = "[tulvo_secret_param_end]";
    public const string PARAMETER_SPLIT_FLAG = ",";
    public const int JUMP_SPEED_PARAMETER_INDEX = 0;
    public const int SECRET_CODE_PARAMETER_INDEX = 1;
    public const int CUSTOM_PARAMETER_START_INDEX = 2;

    /// <summary>The header code; only its low byte (0x6D) touches the header bytes.</summary>
    public const char ENCRYPT_SECRET_CODE = '\u3A6D';

    /// <summary>The jump speed that spreads a fixed number of scrambled bytes over the whole body (k = n / 64).</summary>
    public const float SPECIAL_JUMP_SPEED = 64f;

    /// <summary>The jump speed used where a header gives none.</summary>
    public const float DEFAULT_JUMP_SPEED = SPECIAL_JUMP_SPEED;

    /// <summary>The secret code used where a header gives none; its low byte is 0xB7.</summary>
    public const long DEFAULT_SECRET_CODE = 0xB7;

    /// <summary>
    /// The longest header the scrambler writes. Readers look for the end marker no further: past it a file or
    /// array has no readable header, so a long file that starts with the flag is never scanned whole.
    /// </summary>
    public const int MAX_HEADER_LENGTH = 4096;

    private const string ErrorPrefix = "EncryptDecrypt ";
    private const string ErrorTail = "\nexception=";
    private static readonly byte HeaderKey = unchecked((byte)ENCRYPT_SECRET_CODE);

    // ---------------------------------------------------------------- arrays

    /// <summary>
    /// Scrambles <paramref name="bytes"/> and answers header plus scrambled body as a new array. The caller's
    /// array itself ends up scrambled (the asynchronous variant relies on that). A null or empty array comes
    /// back unchanged.
    /// </summary>
    public static byte[]? Encrypt(byte[]? bytes, float jumpSpeed = DEFAULT_JUMP_SPEED,
        long secretCode = DEFAULT_SECRET_CODE, string[]? customParameters = null)
    {
        if (bytes == null || bytes.Length == 0) return bytes;
        if (IsEncryption(bytes))
            ThrowError("Encrypt error: has been encrypted, byte length=" + bytes.Length);

        byte[] result;
        int headerLength;
        int step;
        try
        {
            Span<byte> numbers = stackalloc byte[NumbersCapacity];
            int numbersLength = FormatNumbers(numbers, jumpSpeed, secretCode, out float readBack);
            headerLength = HeaderLength(numbersLength, customParameters);
            result = GC.AllocateUninitializedArray<byte>(headerLength + bytes.Length);
            WriteHeader(result.AsSpan(0, headerLength), numbers[..numbersLength], customParameters);
            // The reader only has the header's text, so the step comes from the value that text reads back as.
            step = Step(readBack, bytes.Length);
        }
        catch (Exception e)
        {
            throw Wrap("Encrypt error: set encryption flag ", e);
        }

        try
        {
            // One pass: the result's body and the caller's array both take the scrambled bytes.
            ScramblerXor.CopyAndScrambleSource(bytes, result.AsSpan(headerLength), step, unchecked((byte)secretCode));
        }
        catch (Exception e)
        {
            throw Wrap("Encrypt error: set encryption bytes ", e);
        }
        return result;
    }

    /// <summary>The plain content of a scrambled array; an array without the header comes back unchanged.</summary>
    public static byte[]? Decrypt(byte[]? bytes)
    {
        if (!IsEncryption(bytes)) return bytes;
        var data = bytes!;

        var parameters = GetEncryptParameters(data);
        if (parameters == null)
            ThrowError("Decrypt error: unreadable encryption header, byte length=" + data.Length);

        float? jumpSpeed = null;
        long? secretCode = null;
        if (parameters!.Length > JUMP_SPEED_PARAMETER_INDEX && parameters[JUMP_SPEED_PARAMETER_INDEX].Length > 0)
            jumpSpeed = ParseJumpSpeed(parameters[JUMP_SPEED_PARAMETER_INDEX], "Decrypt");
        if (parameters.Length > SECRET_CODE_PARAMETER_INDEX && parameters[SECRET_CODE_PARAMETER_INDEX].Length > 0)
            secretCode = ParseSecretCode(parameters[SECRET_CODE_PARAMETER_INDEX], "Decrypt");
        if (jumpSpeed == null && secretCode == null)
        {
            // Nothing written here produces such a header; the defaults apply and the header still goes.
            jumpSpeed = DEFAULT_JUMP_SPEED;
            secretCode = DEFAULT_SECRET_CODE;
        }

        int headerLength = GetEncryptStringLength(data);
        int count = data.Length - headerLength;
        if (count <= 0) ThrowError("Decrypt error: invalid bytes count=" + count);

        byte[] body;
        try
        {
            body = GC.AllocateUninitializedArray<byte>(count);
        }
        catch (Exception e)
        {
            throw Wrap("Decrypt error: remove encryption flag ", e);
        }

        try
        {
            CheckStepParameters(jumpSpeed, secretCode);
            // One pass: the body is copied out of the scrambled array with its scrambled bytes restored.
            ScramblerXor.Copy(data.AsSpan(headerLength), body, Step(jumpSpeed!.Value, count), unchecked((byte)secretCode!.Value));
            return body;
        }
        catch (Exception e)
        {
            throw Wrap("Decrypt error: set decryption bytes ", e);
        }
    }

    /// <summary>Whether the array starts with <see cref="FLAG_ENCRYPTION"/> (plain or XORed).</summary>
    public static bool IsEncryption(byte[]? bytes) => bytes != null && BeginContains(bytes, FLAG_ENCRYPTION, 0);

    /// <summary>The header's parameter list; null when a marker is missing.</summary>
    public static string[]? GetEncryptParameters(byte[]? bytes)
    {
        if (!IsEncryption(bytes))
            ThrowError("GetEncryptParameters error: not encrypted binary data, count=" + (bytes?.Length ?? 0));
        var data = bytes!;
        int start = FLAG_ENCRYPTION.Length;
        if (!BeginContains(data, FLAG_ENCRYPTION_PARAM_BEGIN, start)) return null;

        int begin = start + FLAG_ENCRYPTION_PARAM_BEGIN.Length;
        int end = FindParamEnd(data, begin);
        if (end < 0) return null;
        var text = new StringBuilder(end - begin);
        for (int i = begin; i < end; i++) text.Append((char)(byte)(data[i] ^ HeaderKey));
        return SplitEx(text.ToString(), PARAMETER_SPLIT_FLAG);
    }

    /// <summary>The header's length in bytes (the position just after the end marker); 0 when a marker is missing.</summary>
    public static int GetEncryptStringLength(byte[]? bytes)
    {
        if (!IsEncryption(bytes)) return 0;
        var data = bytes!;
        int start = FLAG_ENCRYPTION.Length;
        if (!BeginContains(data, FLAG_ENCRYPTION_PARAM_BEGIN, start)) return 0;
        int end = FindParamEnd(data, start + FLAG_ENCRYPTION_PARAM_BEGIN.Length);
        return end < 0 ? 0 : end + FLAG_ENCRYPTION_PARAM_END.Length;
    }

    /// <summary>
    /// Where the end marker starts, scanning from <paramref name="from"/>; -1 when it does not end within
    /// <see cref="MAX_HEADER_LENGTH"/> bytes. Each position is tested once against the marker's few bytes.
    /// </summary>
    private static int FindParamEnd(ReadOnlySpan<byte> data, int from)
    {
        int last = Math.Min(data.Length, MAX_HEADER_LENGTH) - FLAG_ENCRYPTION_PARAM_END.Length;
        for (int i = from; i <= last; i++)
        {
            if (BeginContains(data, FLAG_ENCRYPTION_PARAM_END, i)) return i;
        }
        return -1;
    }

    /// <summary>The parameters from position 2 on; empty when there are none.</summary>
    public static string[] GetEncryptCustomParameters(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return [];
        var parameters = GetEncryptParameters(bytes);
        if (parameters == null || parameters.Length <= CUSTOM_PARAMETER_START_INDEX) return [];
        return parameters[CUSTOM_PARAMETER_START_INDEX..];
    }

    /// <summary>
    /// Rescrambles the content without the named custom parameters. The jump speed and the secret code are
    /// never matched: they stay, so the content keeps its key. Answers null when nothing was removed.
    /// </summary>
    public static byte[]? RemoveEntryptParameters(byte[]? bytes, string[]? parameters)
    {
        int count = bytes?.Length ?? 0;
        if (!IsEncryption(bytes))
            ThrowError("RemoveEntryptParameters error: not encrypted binary data, count=" + count);
        var list = GetEncryptParameters(bytes);
        if (list == null || list.Length == 0)
            ThrowError("RemoveEntryptParameters error: not found custom parameter in binary data, count=" + count);
        if (parameters == null || parameters.Length == 0) return null;

        var custom = new List<string>(list!.Skip(CUSTOM_PARAMETER_START_INDEX));
        bool removed = false;
        for (int i = parameters.Length - 1; i >= 0 && custom.Count > 0; i--)
        {
            if (custom.Remove(parameters[i])) removed = true;
        }
        if (!removed) return null;

        var plain = Decrypt(bytes);
        GetDefaultEncryptParameters(list, out float jumpSpeed, out long secretCode);
        return Encrypt(plain, jumpSpeed, secretCode, custom.ToArray());
    }

    // ---------------------------------------------------------------- files

    /// <summary>Scrambles the file; the new content replaces the old one atomically (temporary file, rename).</summary>
    public static void EncryptPath(string path, float jumpSpeed = DEFAULT_JUMP_SPEED,
        long secretCode = DEFAULT_SECRET_CODE, string[]? customParameters = null)
    {
        if (File.Exists(path)) RequireRegularFile(path, "EncryptPath");
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length == 0) return;
        var result = Encrypt(bytes, jumpSpeed, secretCode, customParameters);
        if (result == null || result.Length == 0) return;
        try
        {
            ReplaceFile(path, result);
        }
        catch (Exception e)
        {
            throw Wrap("EncryptPath error: overwrite ", e);
        }
    }

    /// <summary>The plain content of the file.</summary>
    public static byte[]? DecryptPath(string path)
    {
        if (!File.Exists(path)) ThrowError("DecryptPath error: not found path=" + path);
        RequireRegularFile(path, "DecryptPath");
        return Decrypt(File.ReadAllBytes(path));
    }

    /// <summary>Whether the file starts with the flag; false for a missing file.</summary>
    public static bool IsEncryptionPath(string path) => Engine.RegularFile.Exists(path) && IsEncryption(GetEncryptHeaderPath(path));

    public static string[] GetEncryptCustomParametersPath(string path) => GetEncryptCustomParameters(GetEncryptHeaderPath(path));

    /// <summary>Parameter 0 of the file's header; 0 when the header has no parameter.</summary>
    public static float GetJumpSpeedPath(string path)
    {
        var parameters = GetEncryptParameters(GetEncryptHeaderPath(path));
        if (parameters == null || parameters.Length == 0 || parameters[JUMP_SPEED_PARAMETER_INDEX].Length == 0) return 0f;
        return ParseJumpSpeed(parameters[JUMP_SPEED_PARAMETER_INDEX], "GetJumpSpeedPath");
    }

    /// <summary>Parameter 1 of the file's header; 0 when the header has no such parameter.</summary>
    public static long GetSecretCodePath(string path)
    {
        var parameters = GetEncryptParameters(GetEncryptHeaderPath(path));
        if (parameters == null || parameters.Length <= SECRET_CODE_PARAMETER_INDEX
            || parameters[SECRET_CODE_PARAMETER_INDEX].Length == 0) return 0L;
        return ParseSecretCode(parameters[SECRET_CODE_PARAMETER_INDEX], "GetSecretCodePath");
    }

    /// <summary>
    /// The file's first bytes up to and including the header's end marker (read in chunks of 38 bytes, so a
    /// little of the body may follow); empty when the file does not start with the flag. Without an end marker
    /// within <see cref="MAX_HEADER_LENGTH"/> bytes, the bytes read up to there.
    /// </summary>
    public static byte[] GetEncryptHeaderPath(string path)
    {
        try
        {
            if (!File.Exists(path)) ThrowError("GetEncryptHeaderPath error: not found path=" + path);
            RequireRegularFile(path, "GetEncryptHeaderPath");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            int chunkSize = FLAG_ENCRYPTION.Length * 2;
            // Chunks are read until the end marker shows or the longest header the scrambler writes is passed;
            // only the bytes new since the last chunk are searched.
            var read = new byte[MAX_HEADER_LENGTH + chunkSize];
            int total = stream.ReadAtLeast(read.AsSpan(0, chunkSize), chunkSize, throwOnEndOfStream: false);
            if (!BeginContains(read.AsSpan(0, total), FLAG_ENCRYPTION, 0)) return [];

            int searched = 0;
            int got = total;
            while (!Contains(read.AsSpan(0, total), FLAG_ENCRYPTION_PARAM_END, searched)
                   && got == chunkSize && total < MAX_HEADER_LENGTH)
            {
                searched = Math.Max(0, total - FLAG_ENCRYPTION_PARAM_END.Length + 1);
                got = stream.ReadAtLeast(read.AsSpan(total, chunkSize), chunkSize, throwOnEndOfStream: false);
                total += got;
            }
            return read.AsSpan(0, total).ToArray();
        }
        catch (Exception e)
        {
            throw new EncryptDecryptException(ErrorPrefix + "GetEncryptHeader error: " + e.Message, e);
        }
    }

    /// <summary>Rescrambles the file without the named custom parameters, written back atomically.</summary>
    public static void RemoveEntryptParametersPath(string path, string[]? parameters)
    {
        if (!File.Exists(path)) ThrowError("RemoveEntryptParameters erorr: not found path=" + path);
        RequireRegularFile(path, "RemoveEntryptParameters");
        var result = RemoveEntryptParameters(File.ReadAllBytes(path), parameters);
        if (result == null || result.Length == 0) return;
        try
        {
            ReplaceFile(path, result);
        }
        catch (Exception e)
        {
            throw Wrap("RemoveEntryptParametersPath error: overwrite ", e);
        }
    }

    // ---------------------------------------------------------------- asynchronous variants
    // Their callbacks run on the worker thread, and the Lua environment must never be entered from another
    // thread: they are for host code only and hidden from scripts.

    /// <summary>
    /// <see cref="EncryptPath"/> on a thread of its own, then <paramref name="callbackEnd"/> on that thread.
    /// A failure is logged and the callback skipped. Answers the started thread.
    /// </summary>
    [LuaHidden]
    public static Thread EncryptAsyncPath(string path, Action? callbackEnd, float jumpSpeed = DEFAULT_JUMP_SPEED,
        long secretCode = DEFAULT_SECRET_CODE, string[]? customParameters = null) =>
        StartWorker("EncryptAsyncPath", () =>
        {
            EncryptPath(path, jumpSpeed, secretCode, customParameters);
            return () => callbackEnd?.Invoke();
        });

    /// <summary><see cref="Encrypt"/> on the given array (scrambled in place) on a thread of its own, then the callback.</summary>
    [LuaHidden]
    public static Thread EncryptAsync(byte[]? bytes, Action? callbackEnd, float jumpSpeed = DEFAULT_JUMP_SPEED,
        long secretCode = DEFAULT_SECRET_CODE, string[]? customParameters = null) =>
        StartWorker("EncryptAsync", () =>
        {
            Encrypt(bytes, jumpSpeed, secretCode, customParameters);
            return () => callbackEnd?.Invoke();
        });

    /// <summary><see cref="DecryptPath"/> on a thread of its own, then the callback with the plain content.</summary>
    [LuaHidden]
    public static Thread DecryptAsyncPath(string path, Action<byte[]?>? callbackEnd) =>
        DecryptAsyncBase(() => DecryptPath(path), callbackEnd, "DecryptAsyncPath");

    /// <summary><see cref="Decrypt"/> on a thread of its own, then the callback with the plain content.</summary>
    [LuaHidden]
    public static Thread DecryptAsync(byte[]? bytes, Action<byte[]?>? callbackEnd) =>
        DecryptAsyncBase(() => Decrypt(bytes), callbackEnd, "DecryptAsync");

    /// <summary>Runs <paramref name="callbackDecrypt"/> on a new thread and hands its result to <paramref name="callbackEnd"/>.</summary>
    [LuaHidden]
    public static Thread DecryptAsyncBase(Func<byte[]?> callbackDecrypt, Action<byte[]?>? callbackEnd,
        string operation = "DecryptAsyncBase") =>
        StartWorker(operation, () =>
        {
            var result = callbackDecrypt();
            return () => callbackEnd?.Invoke(result);
        });

    /// <summary>
    /// Runs the work, then the callback it answers, on a background thread. Nothing may escape a worker: an
    /// error in the work is logged and skips the callback, an error in the callback is logged.
    /// </summary>
    private static Thread StartWorker(string operation, Func<Action> work)
    {
        var thread = new Thread(() =>
        {
            Action callback;
            try
            {
                callback = work();
            }
            catch (Exception e)
            {
                Engine.Debug.LogError($"EncryptDecrypt {operation} failed, callback skipped: {e.Message}");
                return;
            }
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Engine.Debug.LogError($"EncryptDecrypt {operation} callback failed: {e}");
            }
        })
        {
            IsBackground = true,
            Name = "EncryptDecrypt " + operation,
        };
        thread.Start();
        return thread;
    }

    // ---------------------------------------------------------------- internal steps

    /// <summary>
    /// The XOR step, in place: every k-th byte from index 0 is XORed with the secret code's low byte. Both
    /// parameters must be given. Answers the same array.
    /// </summary>
    public static byte[]? EncryptOrDecrypt(byte[]? bytes, float? jumpSpeed = null, long? secretCode = null)
    {
        CheckStepParameters(jumpSpeed, secretCode);
        if (bytes == null) return null;
        ScramblerXor.InPlace(bytes, Step(jumpSpeed!.Value, bytes.Length), unchecked((byte)secretCode!.Value));
        return bytes;
    }

    private static void CheckStepParameters(float? jumpSpeed, long? secretCode)
    {
        if (jumpSpeed == null || secretCode == null)
        {
            ThrowError("EncryptOrDecrypt error: invalid param, jumpSpeed=" + Format(jumpSpeed)
                + " secretCode=" + secretCode?.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The distance between scrambled bytes, or 0 when nothing is scrambled (jump speed exactly 1).</summary>
    internal static int Step(float jumpSpeed, int length)
    {
        int step;
        if (jumpSpeed == SPECIAL_JUMP_SPEED) step = length / (int)SPECIAL_JUMP_SPEED;
        else if (jumpSpeed == 1f) return 0;
        else if (jumpSpeed > 1f) step = (int)jumpSpeed;
        else step = (int)(jumpSpeed * length);
        return step < 2 ? 1 : step;
    }

    /// <summary>
    /// True when every character of <paramref name="find"/> is present from <paramref name="startIndex"/> on,
    /// each byte equal to the character either plain or XORed with the header code.
    /// </summary>
    public static bool BeginContains(byte[] bytes, string find, int startIndex) =>
        BeginContains(bytes.AsSpan(), find, startIndex);

    private static bool BeginContains(ReadOnlySpan<byte> bytes, string find, int startIndex)
    {
        if (startIndex < 0 || startIndex + find.Length > bytes.Length) return false;
        for (int i = 0; i < find.Length; i++)
        {
            int b = bytes[startIndex + i];
            int c = find[i];
            if (b != c && (b ^ HeaderKey) != c) return false;
        }
        return true;
    }

    /// <summary>Whether the bytes from <paramref name="startIndex"/> on, XOR-decoded with the header code, contain <paramref name="find"/>.</summary>
    public static bool Contains(byte[] bytes, string find, int startIndex) => Contains(bytes.AsSpan(), find, startIndex);

    private static bool Contains(ReadOnlySpan<byte> bytes, string find, int startIndex)
    {
        if (startIndex < 0 || startIndex > bytes.Length) return false;
        // The decoded text holds find exactly where the bytes hold find's characters XORed with the header code;
        // a character above one byte can never be decoded.
        Span<byte> encoded = find.Length <= 256 ? stackalloc byte[find.Length] : new byte[find.Length];
        for (int i = 0; i < find.Length; i++)
        {
            if (find[i] > 0xFF) return false;
            encoded[i] = (byte)(find[i] ^ HeaderKey);
        }
        return bytes[startIndex..].IndexOf(encoded) >= 0;
    }

    /// <summary>Splits <paramref name="str"/> at every occurrence of <paramref name="pattern"/>.</summary>
    public static string[] SplitEx(string str, string pattern) => str.Split(pattern, StringSplitOptions.None);

    /// <summary>
    /// The header bytes (markers and parameters, each byte XORed with the header code). Custom parameters
    /// must be ASCII without "," and must not read as the end marker; empty ones are left out.
    /// </summary>
    public static byte[] GetEncryptString(float jumpSpeed, long secretCode, string[]? customParameters)
    {
        Span<byte> numbers = stackalloc byte[NumbersCapacity];
        int numbersLength = FormatNumbers(numbers, jumpSpeed, secretCode, out _);
        var header = new byte[HeaderLength(numbersLength, customParameters)];
        WriteHeader(header, numbers[..numbersLength], customParameters);
        return header;
    }

    // "jumpSpeed,secretCode" in ASCII: a "G7" float and a whole 64-bit number fit in 64 bytes.
    private const int NumbersCapacity = 64;

    /// <summary>Writes "jumpSpeed,secretCode" as ASCII and answers its length and the jump speed that text reads back as.</summary>
    private static int FormatNumbers(Span<byte> numbers, float jumpSpeed, long secretCode, out float readBack)
    {
        jumpSpeed.TryFormat(numbers, out int n, "G7", CultureInfo.InvariantCulture);
        readBack = float.Parse(numbers[..n], NumberStyles.Float, CultureInfo.InvariantCulture);
        numbers[n++] = (byte)PARAMETER_SPLIT_FLAG[0];
        secretCode.TryFormat(numbers[n..], out int m, default, CultureInfo.InvariantCulture);
        return n + m;
    }

    /// <summary>The header's length in bytes; checks the custom parameters on the way.</summary>
    private static int HeaderLength(int numbersLength, string[]? customParameters)
    {
        int length = FLAG_ENCRYPTION.Length + FLAG_ENCRYPTION_PARAM_BEGIN.Length + numbersLength + FLAG_ENCRYPTION_PARAM_END.Length;
        if (customParameters != null)
        {
            foreach (var parameter in customParameters)
            {
                if (string.IsNullOrEmpty(parameter)) continue;
                CheckCustomParameter(parameter);
                length += PARAMETER_SPLIT_FLAG.Length + parameter.Length;
            }
        }
        if (length > MAX_HEADER_LENGTH)
            ThrowError("GetEncryptString error: header of " + length + " bytes is longer than " + MAX_HEADER_LENGTH);
        return length;
    }

    /// <summary>Writes the header (markers and parameters, each byte XORed with the header code) into exactly its span.</summary>
    private static void WriteHeader(Span<byte> header, ReadOnlySpan<byte> numbers, string[]? customParameters)
    {
        int at = PutText(header, 0, FLAG_ENCRYPTION);
        at = PutText(header, at, FLAG_ENCRYPTION_PARAM_BEGIN);
        foreach (var b in numbers) header[at++] = (byte)(b ^ HeaderKey);
        if (customParameters != null)
        {
            foreach (var parameter in customParameters)
            {
                if (string.IsNullOrEmpty(parameter)) continue;
                at = PutText(header, at, PARAMETER_SPLIT_FLAG);
                at = PutText(header, at, parameter);
            }
        }
        PutText(header, at, FLAG_ENCRYPTION_PARAM_END);

        // A reader matches each marker byte plain or XORed, one by one, so parameter text can read as the end
        // marker in a mixed form too ("6tulvo_secret_param_end]": "6" is "[" once XORed); such a header would
        // end early and the body would unscramble wrong. The reader's own scan must find the end marker last.
        int paramsEnd = header.Length - FLAG_ENCRYPTION_PARAM_END.Length;
        for (int i = FLAG_ENCRYPTION.Length + FLAG_ENCRYPTION_PARAM_BEGIN.Length; i < paramsEnd; i++)
        {
            if (BeginContains(header, FLAG_ENCRYPTION_PARAM_END, i))
                ThrowError("GetEncryptString error: custom parameters read as the header end marker, parameters="
                    + string.Join(PARAMETER_SPLIT_FLAG, customParameters ?? []));
        }
    }

    private static int PutText(Span<byte> header, int at, string ascii)
    {
        foreach (char c in ascii) header[at++] = (byte)(c ^ HeaderKey);
        return at;
    }

    /// <summary>Starts from the defaults and takes parameter 0 (jump speed) and 1 (secret code) where present and not empty.</summary>
    public static void GetDefaultEncryptParameters(string[]? parameters, out float jumpSpeed, out long secretCode)
    {
        jumpSpeed = DEFAULT_JUMP_SPEED;
        secretCode = DEFAULT_SECRET_CODE;
        if (parameters == null) return;
        if (parameters.Length > JUMP_SPEED_PARAMETER_INDEX && parameters[JUMP_SPEED_PARAMETER_INDEX].Length > 0)
            jumpSpeed = ParseJumpSpeed(parameters[JUMP_SPEED_PARAMETER_INDEX], "GetDefaultEncryptParameters");
        if (parameters.Length > SECRET_CODE_PARAMETER_INDEX && parameters[SECRET_CODE_PARAMETER_INDEX].Length > 0)
            secretCode = ParseSecretCode(parameters[SECRET_CODE_PARAMETER_INDEX], "GetDefaultEncryptParameters");
    }

    /// <summary>Raises the scrambler's error: the message is "EncryptDecrypt " followed by <paramref name="message"/>.</summary>
    [DoesNotReturn]
    public static void ThrowError(string message) => throw new EncryptDecryptException(ErrorPrefix + message);

    // ---------------------------------------------------------------- helpers

    private static EncryptDecryptException Wrap(string message, Exception inner) =>
        new(ErrorPrefix + message + ErrorTail + inner.Message, inner);

    private static string Format(float? jumpSpeed) => jumpSpeed?.ToString("G7", CultureInfo.InvariantCulture) ?? "";

    private static float ParseJumpSpeed(string text, string operation)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            ThrowError(operation + " error: invalid jump speed=" + text);
        return value;
    }

    private static long ParseSecretCode(string text, string operation)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value))
            ThrowError(operation + " error: invalid secret code=" + text);
        return value;
    }

    private static void CheckCustomParameter(string parameter)
    {
        foreach (char c in parameter)
        {
            if (c > 0x7F)
                ThrowError("GetEncryptString error: custom parameter is not ASCII text, parameter=" + parameter);
        }
        if (parameter.Contains(PARAMETER_SPLIT_FLAG, StringComparison.Ordinal))
            ThrowError("GetEncryptString error: custom parameter holds \",\", parameter=" + parameter);
    }

    /// <summary>
    /// Refuses at once a path that names something other than a regular file, as a folder is refused: opening a
    /// FIFO to read it waits for a writer, for ever if none comes.
    /// </summary>
    private static void RequireRegularFile(string path, string operation)
    {
        if (!Engine.RegularFile.Exists(path)) ThrowError(operation + " error: not a regular file path=" + path);
    }

    /// <summary>Replaces the file's content atomically, keeping its mode and following a link to its target.</summary>
    private static void ReplaceFile(string path, byte[] content) => Engine.AtomicFile.Write(path, content);
}

/// <summary>An error of <see cref="EncryptDecrypt"/>; its message starts with "EncryptDecrypt ".</summary>
public sealed class EncryptDecryptException : Exception
{
    public EncryptDecryptException(string message) : base(message) { }
    public EncryptDecryptException(string message, Exception? inner) : base(message, inner) { }
}
