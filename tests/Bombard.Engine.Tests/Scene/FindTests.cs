/*
 * Checks how SceneObject.Find resolves slash-separated paths against a small detached tree. Tree
 * builds new objects for each case, and the theory compares the name of the result, or null when a
 * step has no match.
 */
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Scene;

public sealed class FindTests
{
    // a ─ b ─ c
    //   └ b2
    private static (SceneObject A, SceneObject B, SceneObject C, SceneObject B2) Tree()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var b2 = new SceneObject("b2");
        b.SetParent(a);
        c.SetParent(b);
        b2.SetParent(a);
        return (a, b, c, b2);
    }

    /// <summary>
    /// Names match whole and one level at a time: from a, "c" finds nothing, since c is a child of
    /// b.
    /// </summary>
    [Theory]
    [InlineData("a", "b", "b")]
    [InlineData("a", "b/c", "c")]
    [InlineData("a", "b//c/", "c")]
    [InlineData("a", "/b/c", "c")]
    [InlineData("a", "b2", "b2")]
    [InlineData("a", "b/c/..", "b")]
    [InlineData("c", "../../b2", "b2")]
    [InlineData("a", "", "a")]
    [InlineData("a", "..", null)]
    [InlineData("a", "b/x", null)]
    [InlineData("a", "bc", null)]
    [InlineData("a", "c", null)]
    public void A_path_walks_names_and_parents(string from, string path, string? found)
    {
        var (a, b, c, b2) = Tree();
        var start = from switch { "a" => a, "b" => b, "c" => c, _ => b2 };
        Assert.Equal(found, start.Find(path)?.Name);
    }
}
