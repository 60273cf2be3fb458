/*
 * Pins the text form of payloads in both directions, and the rules of TryParse: a wrong part count
 * answers false, a bad value throws, and a short destination limits what is read.
 */
namespace Shell.Tests.Net;

/// <summary>The "-"-joined decimal text that payloads take across the script boundary.</summary>
public class PayloadTextTests
{
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 1, 0, 255 }, "1-0-255")]
    [InlineData(new byte[] { 0, 10, 255 }, "0-10-255")]
    [InlineData(new byte[] { 9, 99, 100 }, "9-99-100")]
    [InlineData(new byte[] { 7 }, "7")]
    public void Bytes_and_text_convert_both_ways(byte[] bytes, string text)
    {
        Assert.Equal(text, PayloadText.Format(bytes));
        Assert.Equal(bytes, PayloadText.Parse(text));
    }

    [Fact]
    public void Every_byte_value_round_trips_like_the_plain_join()
    {
        var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var text = PayloadText.Format(all);
        Assert.Equal(string.Join("-", all), text);
        Assert.Equal(all, PayloadText.Parse(text));
    }

    /// <summary>
    /// The text "1-2-3" has three parts, so 2 and 4 miss on either side. Empty text is refused even
    /// for a count of 0, although Parse turns it into an empty array.
    /// </summary>
    [Theory]
    [InlineData("1-2-3", 2u)]
    [InlineData("1-2-3", 4u)]
    [InlineData("", 1u)]
    [InlineData("", 0u)]
    public void Wrong_number_of_parts_is_refused_without_writing(string text, uint count)
    {
        var dest = new byte[8];
        Assert.False(PayloadText.TryParse(text, count, dest, out var written));
        Assert.Equal(0, written);
        Assert.All(dest, b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData("256")]
    [InlineData("1-999999999999-2")]
    [InlineData("a")]
    [InlineData("1--2")]
    [InlineData("+1")]
    [InlineData("1-2-")]
    public void Part_that_is_not_a_byte_raises(string text)
    {
        // The count is made to match the text, as in "1--2" with three parts, so that the call
        // gets past the count check and fails on the value.
        uint count = (uint)text.Count(c => c == '-') + 1;
        var e = Assert.Throws<FormatException>(() => PayloadText.TryParse(text, count, new byte[8], out _));
        Assert.Contains("is not a number from 0 to 255", e.Message);
    }

    [Fact]
    public void Only_as_many_values_as_fit_are_read()
    {
        var dest = new byte[2];
        // The count of 4 matches the four parts, but the destination holds two, so "not" and
        // "read" are never parsed and cannot raise.
        Assert.True(PayloadText.TryParse("1-2-not-read", 4, dest, out var written));
        Assert.Equal(2, written);
        Assert.Equal(new byte[] { 1, 2 }, dest);
    }
}
