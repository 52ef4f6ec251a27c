/*
 * Checks copying of object trees with EngineObject.Instantiate and the template registry that
 * supplies them. BuildTemplate makes a small tree whose Wired components refer to each other, to
 * objects in the tree and to one outside it. The tests copy that tree and compare references,
 * plain data and Awake counts between copy and template. The registry is tested with ready
 * templates and with factories that run on request.
 */
namespace Hopscape.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Plain data with a nested list, to show that copying goes deeper than the outer object.
    /// </summary>
    private sealed class Data { public int Value; public List<int> Numbers = new(); }

    /// <summary>
    /// Holds one field for each kind of reference a copy must handle: object, component, transform,
    /// list and array. Awakes counts Awake calls, which tells a sleeping object from a woken one.
    /// </summary>
    private sealed class Wired : Component
    {
        public GameObject? Child;
        public Wired? Partner;
        public Transform? Point;
        public List<GameObject> Items = new();
        public GameObject[] Slots = Array.Empty<GameObject>();
        public GameObject? Outside;
        public Data Data = new();
        [NotCopied] public int RunTimeCounter;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    /// <summary>
    /// Builds Root &gt; Child &gt; Point with a Wired on Root and on Child. Their Partner fields
    /// form a cycle, so a copier that followed references without remembering what it had copied
    /// would not finish.
    /// </summary>
    private static GameObject BuildTemplate(GameObject outside)
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var point = new GameObject("Point");
        point.Transform.SetParent(child.Transform);
        var a = root.AddComponent<Wired>();
        var b = child.AddComponent<Wired>();
        a.Child = child;
        a.Partner = b;
        b.Partner = a;
        a.Point = point.Transform;
        a.Items.Add(child);
        // Items mixes an inner and an outer object, so references must be judged one element at a
        // time.
        a.Items.Add(outside);
        a.Slots = new[] { point };
        a.Outside = outside;
        a.Data.Value = 7;
        a.Data.Numbers.Add(1);
        // A value other than the default, so that a copied counter would show up as 99 instead of
        // 0.
        a.RunTimeCounter = 99;
        return root;
    }

    [Fact]
    public void References_inside_the_copy_point_into_the_copy_and_outside_ones_stay()
    {
        using var t = new TestHost();
        var outside = t.Scene.Create("World");
        var template = BuildTemplate(outside);
        t.Runtime.Templates.Register("Map/Map#3", template);

        var copy = EngineObject.Instantiate(t.Runtime.Templates.Get("Map/Map#3")!);
        var a = copy.GetComponent<Wired>()!;
        // Found through the copy's own hierarchy, which gives the checks below something
        // independent of the fields they test.
        var childCopy = copy.Transform.GetChild(0).GameObject;
        var b = childCopy.GetComponent<Wired>()!;

        Assert.Same(childCopy, a.Child);
        Assert.Same(b, a.Partner);
        Assert.Same(a, b.Partner);
        Assert.Same(childCopy.Transform.GetChild(0), a.Point);
        Assert.Same(childCopy, a.Items[0]);
        Assert.Same(outside, a.Items[1]);
        Assert.Same(a.Point!.GameObject, a.Slots[0]);
        Assert.Same(outside, a.Outside);
        Assert.Equal(0, a.RunTimeCounter);

        // Plain data is copied, not shared.
        var original = template.GetComponent<Wired>()!;
        // Changes go to the copy and the checks read the template, so a shared object or list
        // would show.
        a.Data.Value = 1;
        a.Data.Numbers.Add(2);
        a.Items.Clear();
        Assert.Equal(7, original.Data.Value);
        Assert.Single(original.Data.Numbers);
        Assert.Equal(2, original.Items.Count);
    }

    [Fact]
    public void Templates_stay_asleep_and_each_copy_wakes_once()
    {
        using var t = new TestHost();
        var template = BuildTemplate(new GameObject("x"));
        t.Runtime.Templates.Register("T", template);
        var copy1 = EngineObject.Instantiate(template);
        var copy2 = EngineObject.Instantiate(template);
        // No frame has run, so the copies must have been woken inside Instantiate itself, while
        // the registered template was not.
        Assert.Equal(0, template.GetComponent<Wired>()!.Awakes);
        Assert.Equal(1, copy1.GetComponent<Wired>()!.Awakes);
        Assert.Equal(1, copy2.GetComponent<Wired>()!.Awakes);
        Assert.True(t.Runtime.Templates.Exists("T"));
        Assert.False(t.Runtime.Templates.Exists("Map/Map#99"));
        Assert.Null(t.Runtime.Templates.Get("Map/Map#99"));
    }

    [Fact]
    public void Pooled_copies_made_inactive_have_no_creation_side_effects_until_activated()
    {
        using var t = new TestHost();
        var template = BuildTemplate(new GameObject("x"));
        var pool = t.Scene.Create("Pool");
        // Created inactive under the pool, so Awake is held back until the first SetActive(true)
        // below.
        var copy = EngineObject.Instantiate(template, pool.Transform, active: false);
        var w = copy.GetComponent<Wired>()!;
        Assert.Equal(0, w.Awakes);
        Assert.False(copy.ActiveInHierarchy);
        copy.SetActive(true);
        Assert.Equal(1, w.Awakes);
        Assert.Same(pool.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Template_factories_build_once_and_a_failing_factory_counts_as_missing()
    {
        using var t = new TestHost();
        int builds = 0;
        // The counter shows that the second Get reuses the first result instead of calling the
        // factory again.
        t.Runtime.Templates.RegisterFactory("Map/Map#1", () => { builds++; return new GameObject("Level 1"); });
        // The exception must not reach the caller: Get returns null and the message goes to the
        // log.
        t.Runtime.Templates.RegisterFactory("Map/Map#2", () => throw new InvalidDataException("bad map"));
        Assert.NotNull(t.Runtime.Templates.Get("Map/Map#1"));
        Assert.NotNull(t.Runtime.Templates.Get("Map/Map#1"));
        Assert.Equal(1, builds);
        Assert.Null(t.Runtime.Templates.Get("Map/Map#2"));
        Assert.True(t.Log.Contains("bad map"));
    }
}
