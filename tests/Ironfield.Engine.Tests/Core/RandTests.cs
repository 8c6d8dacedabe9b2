/*
 * Tests the shared random generator: repeatable sequences from a seed, and the bounds of its
 * integer, float and vector draws. Rand holds static state, so the tests whose results depend on
 * the sequence seed it first.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Tests.Core;

public sealed class RandTests
{
    static float[] Next(int n)
    {
        var values = new float[n];
        for (int i = 0; i < n; i++) values[i] = Rand.value;
        return values;
    }

    static float[] Draw(int seed, int n)
    {
        Rand.Seed(seed);
        return Next(n);
    }

    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        Assert.Equal(Draw(1234, 64), Draw(1234, 64));
        Assert.NotEqual(Draw(1234, 64), Draw(1235, 64));

        var expected = Draw(5, 8);
        _ = new HeadlessHost(seed: 5);          // a host seeds the run
        // Next does not seed, so matching values prove that creating the host did.
        Assert.Equal(expected, Next(8));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRangeStaysInsideItsHalfOpenBounds(int min, int max)
    {
        Rand.Seed(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rand.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction is done in long because the widest case overflows int. Small ranges have
        // at most 10 values, which 2000 draws cover.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);   // small ranges hit every value
    }

    [Fact]
    public void EmptyIntRangeGivesItsMinimum()
    {
        Assert.Equal(7, Rand.Range(7, 7));
        // A maximum below the minimum counts as an empty range too.
        Assert.Equal(7, Rand.Range(7, 3));
    }

    [Fact]
    public void FloatDrawsStayInRange()
    {
        Rand.Seed(3);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(Rand.value, 0f, 1f);
            Assert.InRange(Rand.Range(-2f, 5f), -2f, 5f);
            // The small excess over 1 allows for rounding in Length.
            Assert.InRange(Rand.insideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(Rand.onUnitSphere.Length(), 0.999f, 1.001f);
        }
    }
}
