/*
 * Checks a float average and a ForEach helper, including their refusal of null and, through a
 * sequence that counts its own clean-up, the release of the enumerator.
 */
using System.Collections;
using PlatformCommon;

namespace PlatformCommon.Tests;

public class SequencesTests
{
    /// <summary>
    /// An empty array gives NaN instead of throwing. Assert.Equal accepts this because NaN equals
    /// itself under float.Equals.
    /// </summary>
    [Theory]
    [InlineData(new float[0], float.NaN)]
    [InlineData(new[] { 1f, 2f, 4f }, 7f / 3f)]
    [InlineData(new[] { -2.5f }, -2.5f)]
    public void FloatAverage(float[] values, float average) => Assert.Equal(average, Sequences.FloatAverage(values));

    [Fact]
    public void Null_sequences_are_refused_by_name()
    {
        Assert.Equal("enumerable", Assert.Throws<ArgumentNullException>(() => Sequences.FloatAverage(null!)).ParamName);
        Assert.Equal("enumerable", Assert.Throws<ArgumentNullException>(() => Sequences.ForEach<int>(null!, _ => { })).ParamName);
    }

    sealed class Counted(int count) : IEnumerable<int>
    {
        /// <summary>
        /// Goes up when the iterator's finally block runs, either at the end of the loop or on
        /// disposal part way.
        /// </summary>
        public int Released;
        public IEnumerator<int> GetEnumerator()
        {
            try { for (int i = 0; i < count; i++) yield return i; }
            finally { Released++; }
        }
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void ForEach_visits_in_order_and_releases_the_enumerator_when_the_action_throws()
    {
        var seen = new List<int>();
        var items = new Counted(5);
        Sequences.ForEach(items, seen.Add);
        Assert.Equal([0, 1, 2, 3, 4], seen);
        Assert.Equal(1, items.Released);

        // The action throws at the third item, so only disposal can run the finally block, taking
        // Released from 1 to 2.
        var e = Assert.Throws<InvalidOperationException>(() => Sequences.ForEach(items, i => { if (i == 2) throw new InvalidOperationException("stop"); }));
        Assert.Equal("stop", e.Message);
        Assert.Equal(2, items.Released);
    }
}
