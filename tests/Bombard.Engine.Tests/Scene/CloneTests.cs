/*
 * Checks what World.Instantiate does with a component's fields. A template tree is filled through
 * its Holder and instantiated, and the copy's Holder is then changed and compared with the
 * template's. Collections must be separate, references to objects inside the tree must lead to the
 * copied objects, and references to objects outside it stay as they are.
 */
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Scene;

public sealed class CloneTests
{
    private sealed class Holder : Component
    {
        private readonly List<int> _items = [];
        public readonly Dictionary<string, SceneObject> ByName = [];
        public HashSet<string> Seen = [];
        public SceneObject? Buddy;
        public SceneObject[] Group = [];
        public List<int> Items => _items;
        public int AfterCloneCalls;
        protected override void AfterClone() => AfterCloneCalls++;
    }

    [Fact]
    public void Copies_get_their_own_collections_and_references_inside_the_tree_follow_the_copy()
    {
        var template = new SceneObject("t");
        var child = new SceneObject("child");
        child.SetParent(template);
        var outside = new SceneObject("outside");
        var h = template.AddComponent<Holder>();
        h.Items.Add(1);
        h.ByName["child"] = child;
        h.Seen.Add("x");
        h.Buddy = outside;
        h.Group = [child, outside];

        var world = new World();
        var copy = world.Instantiate(template);
        var c = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Find("child")!;

        // Adding to the copy only now makes a collection shared with the template show up as an
        // extra item in h.
        c.Items.Add(2);
        c.Seen.Add("y");
        Assert.Equal([1], h.Items);
        Assert.Equal(["x"], h.Seen);
        Assert.Equal([1, 2], c.Items);
        Assert.NotSame(h.ByName, c.ByName);
        Assert.Same(copiedChild, c.ByName["child"]);
        Assert.Same(outside, c.Buddy);
        Assert.Equal([copiedChild, outside], c.Group);
        Assert.Equal((0, 1), (h.AfterCloneCalls, c.AfterCloneCalls));
    }
}
