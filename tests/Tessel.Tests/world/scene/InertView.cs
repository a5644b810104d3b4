using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>An object view that is loaded and visible and does nothing, for tests that only need a view to name.</summary>
internal sealed class InertView : Component, IObjView
{
    public IObj? obj => null;
    public bool IsNull() => false;
    public bool IsLoaded() => true;
    public bool IsVisible() => true;
    public void Subscribe(IObj obj) { }
    public void Unsubscribe() { }
    public void AsChildOfView(IObjView? view) { }
    public void AsParentOfView(IObjView? view) { }
    public void UnloadView() { }
    public void Destruct(float delay) { }
}
