/*
 * Checks what Object.Instantiate copies, what it redirects and what it leaves at its starting
 * value. The component types at the top each carry fields of different kinds, and the tests fill a
 * source object, copy it and compare the two. References inside the copied tree must lead to the
 * copied parts, while references to objects beyond it stay as they were. The main test runs once
 * for a type copied a single time and once for a type copied often, since the copier changes its
 * method after a number of copies. Hook order and exceptions from constructors are covered as
 * well.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Core;

/// <summary>
/// Plain data held by a component, not an engine object. A copy therefore needs its own instance
/// and its own list, and the pointer inside must still be redirected into the copied tree.
/// </summary>
[Serializable]
public class Payload
{
    public string label = "";
    public List<int> numbers = new();
    public Transform? pointer;
}

/// <summary>
/// Holds one field for each kind of value the copier treats differently: references inside and
/// outside the tree, a list of components, nested data, an event, and fields that are or are not
/// serialized.
/// </summary>
public class Linker : MonoBehaviour
{
    public Linker? sibling;
    public Transform? outside;
    public GameObject? child;
    public List<Linker> all = new();
    public Payload payload = new();
    public GameEvent onPing = new();
    /// <summary>
    /// Private, but marked for serialization, so its value has to reach the copy.
    /// </summary>
    [SerializeField] private int _secret;
    /// <summary>
    /// Public, but excluded from serialization, so a copy starts at 0 even when the source holds 9.
    /// </summary>
    [NonSerialized] public int runtimeOnly;
    public int Pings;
    public int Secret { get => _secret; set => _secret = value; }
    public void Ping() => Pings++;
}

/// <summary>A linker copied in only one test, once: its copies take the reflection path.</summary>
public class SeldomCopiedLinker : Linker { }

/// <summary>A linker copied many times before it is checked: its copies take the compiled copier.</summary>
public class OftenCopiedLinker : Linker { }

/// <summary>A component whose constructor and runtime field initialiser set what a copy must start with.</summary>
public class Primed : MonoBehaviour
{
    public int kept;
    /// <summary>
    /// The initialiser runs for each new instance, so a copy has its own list with just 5, whatever
    /// was added to the source's list.
    /// </summary>
    [NonSerialized] public List<int> fresh = [5];
    [NonSerialized] public int made;
    public Primed() => made = 1;
}

/// <summary>A component whose constructor refuses once copies are forbidden.</summary>
public class Refuser : MonoBehaviour
{
    /// <summary>
    /// Static, so it affects every Refuser made while it is set. A test that sets it must also
    /// clear it.
    /// </summary>
    public static bool Forbidden;
    public Refuser()
    {
        if (Forbidden) throw new InvalidOperationException("no copies of this one");
    }
}

public class InstantiateTests
{
    /// <summary>
    /// These strings choose the component type in the test below, so they must match the text
    /// compared there.
    /// </summary>
    public static TheoryData<string> CopyPaths => new("seldom copied", "often copied");

    [Theory]
    [MemberData(nameof(CopyPaths))]
    public void A_copied_tree_points_at_its_own_parts_and_keeps_outside_references(string path)
    {
        using var game = new TestGame();
        var type = path == "seldom copied" ? typeof(SeldomCopiedLinker) : typeof(OftenCopiedLinker);
        var outside = new GameObject("Outside").transform;
        var root = new GameObject("Gun");
        var a = (Linker)root.AddComponent(type);
        var kid = new GameObject("Barrel");
        kid.transform.SetParent(root.transform, false);
        kid.transform.localPosition = new Vector3(1, 2, 3);
        var b = (Linker)kid.AddComponent(type);
        // An inactive child shows that the active flag is copied for each object in the tree.
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform, false);
        hidden.SetActive(false);

        // The two components refer to each other, so the copier has to resolve a reference to an
        // object whose own copy may not be filled in yet.
        a.sibling = b; b.sibling = a;
        a.outside = outside; a.child = kid;
        a.all = [a, b];
        a.payload = new Payload { label = "p", numbers = [1, 2], pointer = kid.transform };
        a.Secret = 7; a.runtimeOnly = 9;
        // A persistent listener is stored with its target and method name, so it can be copied and
        // pointed at the copied Barrel. The delegate added below has no such stored form.
        a.onPing.AddPersistentListener(b, nameof(Linker.Ping));
        var runtimeCalls = 0;
        a.onPing.AddListener(() => runtimeCalls++);
        // Makes enough copies beforehand for the checked one to take the compiled path. Each path
        // has its own subclass so that copies made in one case do not count towards the other.
        // Destroy is deferred and no frame runs here, so the extra copies still exist during the
        // checks, which is why these go through the returned copy.
        if (type == typeof(OftenCopiedLinker))
            for (var i = 0; i < Instantiation.COMPILE_AFTER; i++) Object.Destroy(Object.Instantiate(root));

        var copy = Object.Instantiate(root);
        var ca = copy.GetComponent<Linker>()!;
        var cb = copy.transform.Find("Barrel")!.GetComponent<Linker>()!;

        Assert.Equal("Gun(Clone)", copy.name);
        Assert.NotSame(a, ca);
        // Must be the copied Barrel's component; getting the source's b here would mean the
        // reference was copied without being redirected.
        Assert.Same(cb, ca.sibling);
        Assert.Same(ca, cb.sibling);
        // The outside transform is not part of the copied tree, so there is nothing to redirect it
        // to and both share it.
        Assert.Same(outside, ca.outside);
        Assert.Same(cb.gameObject, ca.child);
        Assert.Equal([ca, cb], ca.all);
        Assert.NotSame(a.payload, ca.payload);
        Assert.Equal("p", ca.payload.label);
        Assert.Equal([1, 2], ca.payload.numbers);
        // The list needs its own instance too, or adding to the copy's numbers would change the
        // source.
        Assert.NotSame(a.payload.numbers, ca.payload.numbers);
        Assert.Same(cb.transform, ca.payload.pointer);
        Assert.Equal(7, ca.Secret);
        Assert.Equal(0, ca.runtimeOnly);
        Assert.Equal(new Vector3(1, 2, 3), cb.transform.localPosition);
        Assert.False(copy.transform.Find("Hidden")!.gameObject.activeSelf);
        Assert.NotEqual(a.GetInstanceID(), ca.GetInstanceID());

        ca.onPing.Invoke();
        Assert.Equal(1, cb.Pings);   // the bound call follows the copy
        Assert.Equal(0, b.Pings);
        Assert.Equal(0, runtimeCalls); // code-subscribed listeners are not copied
    }

    [Fact]
    public void Copy_comes_alive_as_a_whole_in_tree_order_inside_the_call()
    {
        using var game = new TestGame();
        var template = new GameObject("T");
        // Deactivated before any recorder is added, so the template never wakes and every logged
        // line comes from the copy.
        template.SetActive(false);
        template.AddComponent<Recorder>().Tag = "root";
        var child = new GameObject("C");
        child.transform.SetParent(template.transform, false);
        child.AddComponent<Recorder>().Tag = "child";
        Assert.Empty(RecorderLog.Current);

        var parent = new GameObject("Parent").transform;
        var copy = Object.Instantiate(template, parent);
        Assert.Empty(RecorderLog.Current); // the template was inactive, so is the copy
        copy.SetActive(true);
        // The log is read with no frame stepped, so the hooks ran inside SetActive, each object
        // finishing Awake and OnEnable before its child begins.
        Assert.Equal(["root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable"], RecorderLog.Current);
        Assert.Same(parent, copy.transform.parent);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copied_component()
    {
        using var game = new TestGame();
        var go = new GameObject("Solo");
        var l = go.AddComponent<Linker>();
        // Passing a component copies the object that carries it, as the new object's name shows,
        // and returns the matching component.
        var copy = Object.Instantiate(l);
        Assert.NotSame(l, copy);
        Assert.Equal("Solo(Clone)", copy.gameObject.name);
    }

    [Fact]
    public void A_copy_runs_each_component_constructor_and_its_exception_comes_out_as_thrown()
    {
        using var game = new TestGame();
        var go = new GameObject("Primed");
        var p = go.AddComponent<Primed>();
        // Moves every field away from its starting value, so a copied value can be told from one
        // set by the constructor: made would be 9 if copied and is 1 if rebuilt.
        p.kept = 4; p.fresh.Add(6); p.made = 9;
        var copy = Object.Instantiate(go).GetComponent<Primed>()!;
        // The constructor and the field initialisers ran; only the serialized field was copied.
        Assert.Equal((4, 1), (copy.kept, copy.made));
        Assert.Equal([5], copy.fresh);

        var refusing = new GameObject("Refusing");
        // Added while construction is still allowed. Setting the flag first would make this line
        // throw instead of the copy.
        refusing.AddComponent<Refuser>();
        Refuser.Forbidden = true;
        try
        {
            // Assert.Throws accepts only the exact type, so an exception wrapped by a reflection
            // call would fail the test.
            var e = Assert.Throws<InvalidOperationException>(() => Object.Instantiate(refusing));
            Assert.Equal("no copies of this one", e.Message);
        }
        finally { Refuser.Forbidden = false; }
    }
}
