/*
 * Checks rotation conversion, the way parent and child poses combine, and the lookup of children
 * by path. Expected poses are worked out by hand and compared within a small distance, because
 * they pass through floating-point rotation. The hierarchy tests build their objects in a
 * TestGame, while the angle test uses only the maths helpers.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 80)]
    [InlineData(10, 0, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var back = MathEx.Euler(MathEx.ToEuler(q));
        // Compares rotations and not angles, since different angles can describe the same turn. A
        // quaternion and its negative are also the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathEx.ToEuler(q)}");
    }

    [Fact]
    public void World_pose_composes_parent_then_child()
    {
        using var game = new TestGame();
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(1, 0, 0);
        parent.rotation = MathEx.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").transform;
        // Passing false keeps the local values, so the child takes on the parent's turn and scale.
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by (1, 0, 0) to
        // (3, 0, 0).
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        AssertNear(new Vector3(3, 0, 0), child.position); // forward of a parent turned right is +X, scaled by 2
        AssertNear(new Vector3(1, 0, 0), child.forward);
        AssertNear(child.position, parent.TransformPoint(child.localPosition));

        child.SetParent(null, true); // keeps the world pose
        AssertNear(new Vector3(3, 0, 0), child.position);
        // With no parent left to supply the factor of 2, the child's own scale has to take it
        // over.
        AssertNear(new Vector3(2, 2, 2), child.localScale);
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), child.rotation) < 0.01f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using var game = new TestGame();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        b.SetParent(a);
        // B is already under A, so allowing this would make a loop with no root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData("Upper/Bolt", "Bolt")]
    [InlineData("Upper", "Upper")]
    [InlineData("", "Gun")]
    [InlineData("/Upper/Bolt/", "Bolt")] // empty segments are skipped
    [InlineData("Upper//Bolt", "Bolt")]
    [InlineData("Upper/Bolt/Pin", "Pin")]
    [InlineData("Upper/Bolt2", null)]
    [InlineData("Bolt", null)] // only direct children on each step
    [InlineData("Upper/Bol", null)] // a segment matches a whole name
    public void A_path_is_followed_one_child_name_at_a_time(string path, string? found)
    {
        using var game = new TestGame();
        var gun = new GameObject("Gun").transform;
        Transform Child(Transform parent, string name)
        {
            var t = new GameObject(name).transform;
            t.SetParent(parent, false);
            return t;
        }
        var upper = Child(gun, "Upper");
        // Created before "Bolt" with a longer name, so a lookup that accepts a matching beginning
        // would wrongly find it for both "Upper/Bolt" and "Upper/Bolt2".
        Child(upper, "Bolt2x");
        Child(Child(upper, "Bolt"), "Pin");

        // Find returns null when a segment has no match. An empty path takes no step and returns
        // the starting transform.
        Assert.Equal(found, gun.Find(path)?.name);
    }

    /// <summary>
    /// Tolerates rounding up to 0.0001 units in total distance, not per axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
