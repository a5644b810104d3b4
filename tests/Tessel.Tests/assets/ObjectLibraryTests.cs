/*
 * Checks two helpers for live engine objects: ObjectLibrary, a list searched by name and type, and
 * ObjectRecycler, which disposes of objects on request. Destruction and recycling take effect in a
 * later frame, so the tests step frames before they look at the result.
 */
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class ObjectLibraryTests : AssetTest
{
    [Fact]
    public void Lookups_find_the_first_live_entry_by_name_and_type_and_Set_reuses_destroyed_entries()
    {
        var library = new SceneObject("Shared").AddComponent<ObjectLibrary>();
        var text = new TextAsset("Glow", [1]);
        var again = new TextAsset("Glow", [2]);
        var gone = new TextAsset("Gone", []);
        var texture = new Texture2D(1, 1) { Name = "Glow" };
        // Fills the slots in order: "gone" in 0, the two "Glow" texts in 1 and 2. Adding the same
        // object again is refused, but a different object of the same name is not.
        Assert.True(library.Set(gone));
        Assert.True(library.Set(text));
        Assert.True(library.Set(again));
        Assert.False(library.Set(text));
        EngineObject.Destroy(gone);
        Step();

        Assert.Same(text, library.Get("Glow", true));
        Assert.Same(text, library.Get("Glow", "", true));
        Assert.Null(library.Get("Glow", typeof(Texture2D), true));
        Assert.True(library.Set(texture));
        // The texture takes slot 0, left by the destroyed entry, so it now precedes the texts in a
        // search for "Glow".
        Assert.Same(texture, library.m_Objects[0]);
        Assert.Same(texture, library.Get<Texture2D>("Glow", false));
        Assert.Same(texture, library.Get("Glow", typeof(Texture2D).FullName, false));
        Assert.Equal([text, again], library.ObjectsOfType<TextAsset>());
        Assert.Null(library.Get("Missing", true));
        Assert.Contains("[Shared]Get Missing = NULL", Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_recycle_request_runs_its_method_or_destroys_the_object_in_the_next_frame()
    {
        new SceneObject("recycler").AddComponent<ObjectRecycler>();
        var destroyed = new SceneObject("destroyed");
        var kept = new SceneObject("kept");
        var recycled = new List<EngineObject>();

        ObjectRecycler.Recycle(destroyed, 0, null);
        ObjectRecycler.Recycle(kept, 0, (obj, _) => recycled.Add(obj));
        Step(2);

        // A destroyed engine object converts to false. With a method given, disposal is left to
        // that method, so "kept" stays alive.
        Assert.False(destroyed);
        Assert.True(kept);
        Assert.Equal([kept], recycled);
    }
}
