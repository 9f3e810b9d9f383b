/*
 * Checks small helpers and a component that moves its object, comparing results with literal
 * values. The path, ID, weekday and dictionary tests call the helpers directly. The positioner
 * test needs a live TestGame, because it works by switching objects on and off and reading the
 * holder's position after each switch; the order of those switches is what it tests.
 */
using Rifleworks.Testing;

namespace Game.Tests.Core;

public class HelpersTests
{
    [Fact]
    public void Full_path_and_unique_ids()
    {
        using var game = new TestGame();
        var top = new GameObject("Top");
        var mid = new GameObject("Middle");
        mid.transform.SetParent(top.transform);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(mid.transform);
        Assert.Equal("Top", top.transform.GetFullPath());
        Assert.Equal("Top/Middle/Leaf", Utils.GetUniqueID(leaf));
        var tex = new Texture2D(2, 2) { name = "camo" };
        // The ID joins the texture's text, its name and bracketed type, to the sprite's own name
        // with no separator.
        Assert.Equal("camo (Texture2D)woodland", Utils.GetUniqueID(new Sprite(tex, new Rect(0, 0, 2, 2), "woodland")));
        Assert.Equal("Steel", Utils.GetUniqueID(new Material("Steel")));
    }

    [Theory]
    [InlineData(2026, 12, 21, 1)] // Monday
    [InlineData(2026, 12, 26, 6)] // Saturday
    [InlineData(2026, 12, 27, 7)] // Sunday
    public void Weekday_numbers_run_from_Monday_1_to_Sunday_7(int y, int m, int d, int expected) =>
        Assert.Equal(expected, new DateTime(y, m, d).ToWeekOfDay());

    [Fact]
    public void Dictionary_helpers()
    {
        var d = new Dictionary<string, int> { ["a"] = 1 };
        // A missing key yields the default of the value type, 0 for int, instead of throwing.
        Assert.Equal(0, d.GetOrDefault("missing"));
        d.AddOrUpdate("a", 5);
        d.AddOrUpdate("b", 2);
        Assert.Equal(5, d["a"]);
        Assert.Equal(2, d["b"]);
    }

    [Fact]
    public void Positioner_follows_the_alternative_enabled_last()
    {
        using var game = new TestGame();
        // Both emitters start switched off, so the test alone decides which is enabled and in what
        // order.
        SceneEventEmitter Alt(string n)
        {
            var go = new GameObject(n);
            var e = go.AddComponent<SceneEventEmitter>();
            go.SetActive(false);
            return e;
        }
        var a = Alt("A");
        var b = Alt("B");
        var ta = new GameObject("TA").transform; ta.position = new Vector3(1, 0, 0);
        var tb = new GameObject("TB").transform; tb.position = new Vector3(0, 2, 0);
        var holder = new GameObject("Sight");
        // The holder is inactive before the component is added, so the targets are in place before
        // it is first enabled.
        holder.SetActive(false);
        var p = holder.AddComponent<PositionerDependObject>();
        p.eventEmitterGoAndTargets = [new() { eventEmitter = a, targetTransform = ta }, new() { eventEmitter = b, targetTransform = tb }];

        holder.SetActive(true); // no alternative active: stays put, no failure
        Assert.Equal(Vector3.Zero, holder.transform.position);
        a.gameObject.SetActive(true);
        Assert.Equal(ta.position, holder.transform.position);
        b.gameObject.SetActive(true);
        Assert.Equal(tb.position, holder.transform.position);
        b.gameObject.SetActive(false); // disabling does not move it
        Assert.Equal(tb.position, holder.transform.position);
        // Only A is active by now, so enabling the holder again must leave B's position (0, 2, 0)
        // for A's (1, 0, 0).
        holder.SetActive(false);
        holder.SetActive(true); // takes the place of the first active one
        Assert.Equal(ta.position, holder.transform.position);
        Assert.Empty(game.Host.Log.Entries); // moving leaves no trace in the log
    }
}
