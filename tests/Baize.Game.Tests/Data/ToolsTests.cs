/*
 * Checks the number, geometry, shuffle and time helpers of Tools against literal values, chosen
 * mostly at the edges where a result changes. The helpers are called directly as static methods,
 * so most cases need no setup. The clock test is different: it replaces the static LocalClock
 * inside a TestGame block.
 */
using System.Numerics;
using Baize.Game.Data;

namespace Baize.Game.Tests.Data;

public class ToolsTests
{
    /// <summary>
    /// The unit is chosen from the raw count before rounding, so 999999 stays in K and prints as
    /// 1000.0K, not 1.0M. Below 100000 the digits are printed whole.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(99999L, "99999")]
    [InlineData(100000L, "100.0K")]
    [InlineData(999999L, "1000.0K")]
    [InlineData(1500000L, "1.5M")]
    [InlineData(999999999L, "1000.0M")]
    [InlineData(2000000000L, "2.0G")]
    [InlineData(-5L, "-5")]
    public void Gold_is_shortened_with_K_M_and_G(long count, string text) => Assert.Equal(text, Tools.Convert_Gold(count));

    /// <summary>
    /// Flooring would turn -1.239 into -1.24, and rounding would turn 0.999 into 1.
    /// </summary>
    [Theory]
    [InlineData(1.239f, 1.23f)]
    [InlineData(-1.239f, -1.23f)]
    [InlineData(0.999f, 0.99f)]
    [InlineData(5f, 5f)]
    public void EllipsisFloat2_cuts_toward_zero(float value, float expected) => Assert.Equal(expected, Tools.EllipsisFloat2(value));

    /// <summary>
    /// The limits 15 and 7.5 still count as inside. Y is 3 throughout, so height alone does not put
    /// a point outside.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, false)]
    [InlineData(15.01f, 0f, true)]
    [InlineData(-15f, 7.5f, false)]
    [InlineData(-15.01f, 0f, true)]
    [InlineData(0f, 7.51f, true)]
    [InlineData(0f, -7.51f, true)]
    public void OutTable_tests_the_playing_area(float x, float z, bool outside) =>
        Assert.Equal(outside, Tools.OutTable(new Vector3(x, 3f, z)));

    /// <summary>
    /// Near zero a purely relative tolerance shrinks to nothing, so the floor alone makes 0 and
    /// 1e-45 equal.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(-3f, 3f, false)]
    public void FloatEquals_is_relative_with_a_tiny_floor(float a, float b, bool equal) => Assert.Equal(equal, Tools.FloatEquals(a, b));

    [Fact]
    public void RandomList_is_a_permutation_that_keeps_the_last_element_last()
    {
        var list = Enumerable.Range(1, 9).ToList();
        var random = new Random(12345);
        var seenFirst = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var shuffled = Tools.RandomList(list, random);
            Assert.Equal(list, shuffled.Order());
            Assert.Equal(9, shuffled[^1]);
            seenFirst.Add(shuffled[0]);
        }
        // Nine stays last, so 1 to 8 are the possible first elements, and all eight must turn up.
        Assert.Equal(8, seenFirst.Count);
        Assert.Equal(Enumerable.Range(1, 9), list);
        Assert.Empty(Tools.RandomList(new List<int>()));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    public void AngleSigned_is_signed_about_the_normal(float ax, float ay, float az, float bx, float by, float bz, float degrees) =>
        Assert.Equal(degrees, Tools.AngleSigned(new(ax, ay, az), new(bx, by, bz), Vector3.UnitY), 3);

    [Theory]
    [InlineData(0f, 0f, -1f, 90f)]  // (from × to).y > 0: the plain angle
    [InlineData(0f, 0f, 1f, 270f)]
    [InlineData(1f, 0f, 0f, 360f)]  // parallel: the cross product is 0, so 360 − 0
    public void Angle_360_turns_the_other_side_into_360_minus(float tx, float ty, float tz, float degrees) =>
        Assert.Equal(degrees, Tools.Angle_360(Vector3.UnitX, new(tx, ty, tz)), 3);

    [Fact]
    public void Time_helpers_read_the_local_clock()
    {
        using (new TestGame())
        {
            Tools.LocalClock = () => new DateTime(1970, 1, 2, 0, 0, 30, DateTimeKind.Local);
            // One day of 86400 seconds plus 30, counted from local midnight on 1 January 1970.
            Assert.Equal(86430L, Tools.GetTimeStamp());
            Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 30), Tools.GetNowTime());
        }
        var t = new DateTime(2026, 1, 1, 12, 0, 0);
        // The fraction is dropped, and the order of the two times does not matter.
        Assert.Equal(3600L, Tools.GetTimeDifferSecond(t, t.AddSeconds(3600.9)));
        Assert.Equal(3600L, Tools.GetTimeDifferSecond(t.AddSeconds(3600.9), t));
    }
}
