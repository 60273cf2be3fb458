/*
 * Checks how objects are found by name path, how an object tree is copied, and how transforms
 * combine. The lookup tests share one small tree, built afresh inside each test's own world, and
 * turn a found object back into its full path so that two objects of the same name can be told
 * apart. The copy test fills a component with every kind of reference it cares about, copies the
 * tree, then checks which references moved to the copy and which stayed. The transform test works
 * with hand-computed positions, compared within a small tolerance.
 */
using System.Numerics;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class FindAndCopyTests
{
    // Ui/LoadingLayerTmp/Content, LoadingLayerTmp (root)/Other, Hidden (inactive)/Inner
    private static void BuildTree()
    {
        var ui = new GameObject("Ui");
        var layer = new GameObject("LoadingLayerTmp");
        layer.transform.SetParent(ui.transform);
        var content = new GameObject("Content");
        content.transform.SetParent(layer.transform);
        content.Tag = "deep";
        // This second object of the same name stays at the root and has Other but no Content. A
        // search that settled on the wrong one of the two would give a wrong path or null, which
        // is what the rows with and without a leading slash tell apart.
        var rootLayer = new GameObject("LoadingLayerTmp");
        var other = new GameObject("Other");
        other.transform.SetParent(rootLayer.transform);
        var hidden = new GameObject("Hidden");
        var inner = new GameObject("Inner");
        inner.transform.SetParent(hidden.transform);
        // Only Hidden is switched off; Inner's own flag is left alone. The row that looks for
        // Inner therefore shows that an inactive parent is enough to keep a child from being
        // found.
        hidden.SetActive(false);
    }

    [Theory]
    [InlineData("LoadingLayerTmp/Content", "Ui/LoadingLayerTmp/Content")]   // the chain at any depth
    [InlineData("Content", "Ui/LoadingLayerTmp/Content")]
    [InlineData("/Ui/LoadingLayerTmp/Content", "Ui/LoadingLayerTmp/Content")]
    [InlineData("/LoadingLayerTmp/Content", null)]                          // anchored: the root one has no Content
    [InlineData("/LoadingLayerTmp/Other", "LoadingLayerTmp/Other")]
    [InlineData("Ui/Content", null)]                                        // a chain is parent to direct child
    [InlineData("Hidden", null)]                                            // inactive objects are not found
    [InlineData("Hidden/Inner", null)]
    [InlineData("Inner", null)]
    [InlineData("", null)]
    public void Find_matches_name_chains(string path, string? expected)
    {
        using var w = new TestWorld();
        BuildTree();
        var found = GameObject.Find(path);
        // Comparing full paths rather than names shows which of the like-named objects was found.
        // Null stands for nothing found, so PathOf is only called on a real object.
        Assert.Equal(expected, found == null ? null : PathOf(found));
    }

    [Fact]
    public void Transform_Find_is_relative_and_sees_inactive_children()
    {
        using var w = new TestWorld();
        BuildTree();
        // GameObject.Find skips inactive objects, so Hidden has to be taken from the host's list
        // of roots.
        var hidden = w.Host.Roots.Single(r => r.Name == "Hidden");
        Assert.Equal("Inner", hidden.transform.Find("Inner")?.name);
        var ui = GameObject.Find("/Ui")!;
        Assert.Equal("Content", ui.transform.Find("LoadingLayerTmp/Content")?.name);
        // Content is a grandchild of Ui, and a single name reaches direct children only.
        Assert.Null(ui.transform.Find("Content"));
    }

    /// <summary>
    /// Walks from the object up to its root and puts each name in front of the earlier ones:
    /// Content, then LoadingLayerTmp/Content, then Ui/LoadingLayerTmp/Content.
    /// </summary>
    internal static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.Parent) parts.Insert(0, t.name);
        return string.Join("/", parts);
    }

    /// <summary>
    /// A plain class, not a component, so a copy has to go into the list's elements to redirect the
    /// target held here.
    /// </summary>
    public sealed class Item { public string key = ""; public GameObject? target; }

    public sealed class Holder : MonoBehaviour
    {
        public int Number;
        public string Text { get; set; } = "";
        public GameObject? Own;          // inside the copied tree: must point at the copy
        public Holder? Sibling;          // component inside the tree
        public GameObject? Outside;      // outside the tree: stays
        public List<int> Numbers = new();
        public List<Item> Items = new();
        public int AwakeCount { get; private set; }
        protected internal override void Awake() => AwakeCount++;
    }

    [Fact]
    public void Instantiate_copies_children_components_and_data_and_redirects_inner_references()
    {
        using var w = new TestWorld();
        var outside = new GameObject("Outside");
        var original = new GameObject("Panel");
        original.transform.localPosition = new Vector3(1, 2, 3);
        var child = new GameObject("Child");
        child.transform.SetParent(original.transform);
        // Switched off before its Holder is added, so that the copied child is inactive too and
        // its Holder has had no Awake.
        child.SetActive(false);
        var childHolder = child.AddComponent<Holder>();
        var holder = original.AddComponent<Holder>();
        holder.Number = 7;
        holder.Text = "hi";
        holder.Own = child;
        holder.Sibling = childHolder;
        holder.Outside = outside;
        holder.Numbers.AddRange(new[] { 1, 2 });
        holder.Items.Add(new Item { key = "k", target = child });
        childHolder.Enabled = false;

        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var copy = GameObject.Instantiate(original, parent.transform);

        Assert.Equal("Panel(Clone)", copy.Name);
        Assert.Same(parent.transform, copy.transform.Parent);
        // The copy keeps its local position (1, 2, 3) under a parent at (10, 0, 0), which gives 11
        // on X. Keeping the world position instead would have given (1, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), copy.transform.position);
        var copyChild = copy.transform.Find("Child")!.gameObject;
        Assert.NotSame(child, copyChild);
        Assert.False(copyChild.ActiveSelf);

        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h);
        Assert.Equal((7, "hi"), (h.Number, h.Text));
        Assert.Same(copyChild, h.Own);
        Assert.Same(copyChild.GetComponent<Holder>(), h.Sibling);
        Assert.False(h.Sibling!.Enabled);
        Assert.Same(outside, h.Outside);
        Assert.Equal(new[] { 1, 2 }, h.Numbers);
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.Same(copyChild, h.Items.Single().target);
        Assert.NotSame(holder.Items[0], h.Items[0]);
        Assert.Equal(1, h.AwakeCount);                         // the copy wakes like a new object
        Assert.Equal(0, h.Sibling.AwakeCount);                 // inactive child: not yet
        // Growing the copy's list must leave the original's two numbers as they were, which shows
        // that the lists share no storage.
        h.Numbers.Add(3);
        Assert.Equal(2, holder.Numbers.Count);
    }

    [Fact]
    public void Transforms_compose_position_rotation_and_scale()
    {
        using var w = new TestWorld();
        var parent = new GameObject("P");
        parent.transform.localPosition = new Vector3(5, 0, 0);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then position: (1, 0, 0) doubled is (2, 0, 0), turned
        // 90 degrees about Z is (0, 2, 0), and moved by the parent is (5, 2, 0).
        AssertNear(new Vector3(5, 2, 0), child.transform.position);
        AssertNear(new Vector3(2, 2, 2), child.transform.lossyScale);
        Assert.Equal(90f, child.transform.eulerAngles.Z, 3);

        // Leaving the parent while keeping the world placement must write the combined values into
        // the local ones, so the local checks below repeat the world numbers above.
        child.transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(5, 2, 0), child.transform.localPosition);
        Assert.Equal(90f, child.transform.localEulerAngles.Z, 3);
        AssertNear(new Vector3(2, 2, 2), child.transform.localScale);

        child.transform.localEulerAngles = new Vector3(30, 45, 60);
        AssertNear(new Vector3(30, 45, 60), child.transform.localEulerAngles);
        var kid = new GameObject("Kid");
        kid.transform.SetParent(parent.transform);
        // Kid is already below parent, so this would close a loop in the tree, and walks up the
        // Parent chain, such as PathOf, would not end.
        Assert.Throws<ArgumentException>(() => parent.transform.SetParent(kid.transform));
    }

    /// <summary>
    /// Rotation brings in floating-point rounding, so vectors count as equal when they lie less
    /// than 0.001 apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
