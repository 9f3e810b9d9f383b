/*
 * Checks the arithmetic of shot groups: the widest distance between holes, its angle at a given
 * range, and the accuracy a build is rated for. Most cases are fixed numbers, while the last draws
 * thousands of random groups and runs them back through the same measuring code. That ties the
 * spread used for shooting to the figure shown for it.
 */
using Rifleworks.Testing;

namespace Game.Tests.Simulation;

public class ShotGroupTests
{
    public static TheoryData<float[], double> Spreads => new()
    {
        { [], 0 },
        { [0.01f, 0.02f], 0 }, // one hole is no group
        { [0, 0, 0.03f, 0.04f], 0.05 }, // 3-4-5
        { [0, 0, 0.01f, 0, 0, 0.01f, 0.01f, 0.01f], 0.014142 }, // a square: its diagonal
        { [-0.02f, 0, 0.02f, 0, 0, 0.001f], 0.04 }, // the widest pair, not the first or last
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void Extreme_spread_is_the_widest_pair_of_holes(float[] xy, double metres)
    {
        // The flat array holds x and y in turn, so eight numbers make four holes.
        var holes = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToList();
        Assert.Equal(metres, ShotGroup.ExtremeSpread(holes), 5);
    }

    [Theory]
    [InlineData(0.029089, 100, 1.0)] // one minute spans 2.91 cm at 100 m
    [InlineData(0.029089, 25, 4.0)]
    [InlineData(0.072722, 25, 10.0)]
    [InlineData(0.05, 50, 3.4377)]
    [InlineData(0, 50, 0)]
    public void Minutes_of_angle_follow_the_distance(double spread, double distance, double moa)
    {
        // The angle is spread over distance in radians times about 3437.75: 0.05 / 50 = 0.001
        // gives 3.4377.
        Assert.Equal(moa, ShotGroup.Moa(spread, distance), 3);
    }

    [Fact]
    public void A_paper_at_no_distance_is_an_error_not_an_infinite_group()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ShotGroup.Moa(0.01, 0));
    }

    [Fact]
    public void The_group_is_the_last_five_hits()
    {
        var holes = Enumerable.Range(0, 7).Select(i => new Vector2(i, 0)).ToList();
        // Seven holes numbered 0 to 6 leave 2 to 6; with fewer than five, as below, the whole list
        // is the group.
        Assert.Equal(holes.Skip(2), ShotGroup.LastGroup(holes));
        Assert.Equal(holes.Take(3), ShotGroup.LastGroup(holes.Take(3).ToList()));
    }

    [Theory]
    [InlineData(68f, new float[0], 4.2f)]
    [InlineData(82f, new float[0], 2.8f)]
    [InlineData(82f, new[] { 0.82f, 0.55f, 1f }, 1.26280f)] // a 20 in barrel under a scope
    [InlineData(68f, new[] { 1.3f }, 5.46f)] // iron sights open the group
    [InlineData(150f, new float[0], 1f)] // a stat beyond the scale counts as its end
    public void A_builds_group_is_its_familys_accuracy_times_its_parts_factors(float accuracy, float[] factors, float moa)
    {
        // The rows fit a base that falls by 0.1 per point, 4.2 at 68 and 2.8 at 82, and stops at 1
        // for a stat of 100. The factors multiply it: 2.8 × 0.82 × 0.55 × 1 = 1.2628.
        Assert.Equal(moa, ShotPrecision.GroupMoa(accuracy, factors), 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void Five_shot_groups_of_a_build_average_its_rated_minutes(float moa)
    {
        // Seeded, so the figure is the same on every run.
        var random = new System.Random(7);
        var sigma = ShotPrecision.SigmaRadians(moa);
        var total = 0.0;
        const int groups = 4000;
        for (var g = 0; g < groups; g++)
        {
            var holes = new List<Vector2>();
            for (var i = 0; i < 5; i++)
            {
                var (x, y) = ShotPrecision.Normal2(random);
                // Each axis gets its own random angle, turned into metres on a paper 100 m away;
                // the same 100 is given to Moa below.
                holes.Add(new Vector2((float)(Math.Tan(x * sigma) * 100), (float)(Math.Tan(y * sigma) * 100)));
            }
            total += ShotGroup.Moa(ShotGroup.ExtremeSpread(holes), 100);
        }
        // A single group varies widely, so just the mean of 4000 is judged, within 4 percent of
        // the rating.
        Assert.InRange(total / groups, moa * 0.96, moa * 1.04);
    }
}
