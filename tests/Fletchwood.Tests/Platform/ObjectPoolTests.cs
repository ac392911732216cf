/*
 * Checks that the world's pool hands recycled objects back for the same template and builds new
 * ones when it has none fit for use. Spawn and Recycle are called in turn, and object identity
 * tells a reused object from a new one.
 */
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Platform;

public class ObjectPoolTests
{
    /// <summary>
    /// The builder adds to the list each time it runs, so the list's length counts real
    /// constructions and leaves reuse out.
    /// </summary>
    private static Prefab Template(string name, List<GameObject> built) => new(name, parent =>
    {
        var go = new GameObject(name, parent);
        built.Add(go);
        return go;
    });

    [Fact]
    public void Objects_are_reused_per_template_and_a_second_return_is_harmless()
    {
        using var w = new World();
        var built = new List<GameObject>();
        var arrow = Template("arrow", built);
        var bow = Template("bow", built);

        var a = w.Pool.Spawn(arrow);
        w.Pool.Recycle(a);
        w.Pool.Recycle(a);
        Assert.False(a.activeSelf);

        var b = w.Pool.Spawn(bow);
        Assert.NotSame(a, b); // another template's object never comes out
        var a2 = w.Pool.Spawn(arrow);
        var a3 = w.Pool.Spawn(arrow);
        Assert.Same(a, a2); // and the double return did not put it in twice
        Assert.NotSame(a2, a3);
        Assert.True(a2.activeInHierarchy);
        Assert.Equal(3, built.Count); // arrow, bow, and one more arrow
    }

    [Fact]
    public void An_object_destroyed_with_its_parent_while_lent_out_is_never_handed_out_again()
    {
        using var w = new World();
        var built = new List<GameObject>();
        var arrow = Template("arrow", built);
        var fighter = new GameObject("fighter");
        var stuck = w.Pool.Spawn(arrow, fighter.transform);
        GameObject.Destroy(fighter);
        w.Frame(Frames.Sixtieth);
        // The frame above has already destroyed this object along with its parent, so the pool
        // must refuse it here or skip it in the next Spawn.
        w.Pool.Recycle(stuck);
        var next = w.Pool.Spawn(arrow);
        Assert.NotSame(stuck, next);
        Assert.False(next.isDestroyed);
    }
}
