/*
 * Checks the Xxtea sealing against XxteaReference, a separate decryption in the test support code,
 * so that an error shared by both directions cannot hide. The first test works on a bare two-word
 * block, the others on the library form, which adds a length word and Base64 text. No engine or
 * test world is needed.
 */
using System.Text;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

public class SealTests
{
    [Fact]
    public void RawBlockMatchesThePublishedVectorForTheZeroKey()
    {
        uint[] v = [0, 0];
        // The block is encrypted in place, so the same array is compared and then decrypted back.
        Xxtea.EncryptBlock(v, new uint[4]);
        Assert.Equal(new uint[] { 0x053704AB, 0x575D8C80 }, v);

        XxteaReference.DecryptBlock(v, new uint[4]);
        Assert.Equal(new uint[] { 0, 0 }, v);
    }

    [Theory]
    [InlineData("a", "k")]                                   // one byte: two words with the length
    [InlineData("four", "sixteen-byte-key")]                 // whole words, key exactly 16 bytes
    [InlineData("{\"timestamp\":1700000000,\"events\":[]}", "a secret longer than sixteen bytes")]
    [InlineData("事件 events ✓", "")]                         // multi-byte text, empty key zero-filled
    public void LibraryFormRoundTripsThroughAnIndependentDecryption(string plain, string key)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(plain);
        string sealedText = Xxtea.EncryptToBase64(bytes, Encoding.UTF8.GetBytes(key));

        // The data is rounded up to whole 4-byte words and one word is added for its length: 1
        // byte gives 4 / 4 + 1 = 2 words, and so do 4 bytes (7 / 4 + 1).
        int words = (bytes.Length + 3) / 4 + 1;
        Assert.Equal(words * 4, Convert.FromBase64String(sealedText).Length);
        Assert.Equal(bytes, XxteaReference.Open(sealedText, key));
    }

    [Fact]
    public void KeyIsCutToSixteenBytes()
    {
        byte[] plain = Encoding.UTF8.GetBytes("same content");
        string a = Xxtea.EncryptToBase64(plain, Encoding.UTF8.GetBytes("0123456789abcdefTAIL"));
        string b = Xxtea.EncryptToBase64(plain, Encoding.UTF8.GetBytes("0123456789abcdef"));
        Assert.Equal(a, b);
        // The changed character is the sixteenth, the last one that counts, which shows that the
        // key is not cut any shorter.
        Assert.NotEqual(a, Xxtea.EncryptToBase64(plain, Encoding.UTF8.GetBytes("0123456789abcdeX")));
    }

    /// <summary>
    /// Empty data gets no length word either, so the result has no bytes at all.
    /// </summary>
    [Fact]
    public void EmptyInputGivesEmptyOutput() => Assert.Empty(Xxtea.Encrypt([], [1, 2, 3]));
}
