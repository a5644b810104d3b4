/*
 * Checks that ObjPool hands out clones of its template, reuses a released clone, and shows the
 * template's name with the active and total counts as text.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Pools;

public class ObjPoolTests : ClientTest
{
    [Fact]
    public void An_engine_object_pool_clones_its_template_and_names_it_in_its_text()
    {
        var template = SceneObject.CreateTemplate("Marker");
        var pool = new ObjPool<SceneObject>(template);

        var first = pool.Get();
        pool.Release(first);

        Assert.NotSame(template, first);
        Assert.False(first.IsTemplate);
        Assert.Same(first, pool.Get());
        Assert.Equal("<Marker (SceneObject)>: 1/1", pool.ToString());
    }
}
