/*
 * Checks that distances on a wrapping map go to the nearest copy of the target on X and Z, while
 * height and maps that do not wrap are measured straight.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Xunit;

namespace Bluelight.Engine.Tests.Rendering;

public class WorldWrapTests
{
    /// <summary>
    /// From 2200 to -2200 the raw step is -4400; adding one map size of 4496 gives 96, the shorter
    /// way round.
    /// </summary>
    [Theory]
    // from x, to x, expected delta x on a 4496 m map
    [InlineData(2200f, -2200f, 96f)]
    [InlineData(-2200f, 2200f, -96f)]
    [InlineData(0f, 100f, 100f)]
    [InlineData(100f, 100f + (3 * 4496f), 0f)]
    [InlineData(-2000f, 2247f, -249f)]
    public void Delta_takes_the_nearest_copy_on_both_axes(float fromX, float toX, float expected)
    {
        var wrap = new WorldWrap { Enabled = true, Size = 4496f };
        Vector3 d = wrap.Delta(new Vector3(fromX, 5f, fromX), new Vector3(toX, 7f, toX));
        Assert.Equal(expected, d.X, 2);
        Assert.Equal(expected, d.Z, 2);
        Assert.Equal(2f, d.Y, 3);
    }

    [Fact]
    public void A_map_that_does_not_wrap_measures_straight_lines()
    {
        var wrap = new WorldWrap { Enabled = false, Size = 4496f };
        Assert.Equal(4400f, wrap.Distance(new Vector3(2200f, 0, 0), new Vector3(-2200f, 0, 0)), 2);
        var on = new WorldWrap { Enabled = true, Size = 4496f };
        Assert.Equal(96f, on.Distance(new Vector3(2200f, 0, 0), new Vector3(-2200f, 0, 0)), 2);
        // The second point is the one that moves, here to -2200 + 4496 = 2296; the first is the
        // reference.
        Assert.Equal(new Vector3(2296f, 0, 0), on.NearestCopy(new Vector3(2200f, 0, 0), new Vector3(-2200f, 0, 0)));
    }
}
