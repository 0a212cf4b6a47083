/*
 * Shows how the four singleton bases treat a second instance, a scene change and a first read, and
 * how the shared asset list is searched. Each nested class closes its base over itself, so each
 * has its own Instance. The tests create objects in a GameTestWorld and step it before checking,
 * so that destruction and scene loading have been carried out.
 */
using Engine.Objects;
using Engine.Scenes;
using Game.Core;

namespace Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    private sealed class Plain : Singleton<Plain> { }

    private sealed class Kept : PersistentSingleton<Kept> { }

    private sealed class Child : ChildSingleton<Child> { }

    private sealed class Ever : EverSingleton<Ever> { }

    [Fact]
    public void ALaterSingletonDestroysItsOwnObject()
    {
        var first = new GameObject("a").AddComponent<Plain>();
        var second = new GameObject("b").AddComponent<Plain>();
        game.World.Step();
        Assert.Same(first, Plain.Instance);
        // The whole GameObject goes, not just the component, so anything else attached to a
        // duplicate is lost with it.
        Assert.False(second.GameObject.IsAlive());
    }

    [Fact]
    public void ALaterChildSingletonOnlyDeactivatesItself()
    {
        var first = new GameObject("a").AddComponent<Child>();
        var second = new GameObject("b").AddComponent<Child>();
        game.World.Step();
        Assert.Same(first, Child.Instance);
        Assert.True(second.GameObject.IsAlive());
        // Only the active flag is cleared; the duplicate's object stays alive.
        Assert.False(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void APersistentSingletonSurvivesASingleLoad()
    {
        SceneManager.Register("empty", _ => { });
        var kept = new GameObject("kept").AddComponent<Kept>();
        SceneManager.LoadScene("empty");
        // Gives the load frames to complete; checked straight away, the object might have survived
        // only because nothing had happened yet.
        game.World.StepFrames(3);
        Assert.True(kept.IsAlive());
        Assert.True(kept.GameObject.Scene.IsPersistent);
    }

    [Fact]
    public void AnEverSingletonIsMadeOnceOnFirstRead()
    {
        // No object is created beforehand: reading Instance makes one, named after the type and
        // placed in the persistent scene.
        var a = Ever.Instance;
        var b = Ever.Instance;
        Assert.Same(a, b);
        Assert.Equal("Ever", a.GameObject.Name);
        Assert.True(a.GameObject.Scene.IsPersistent);
        Assert.Single(EngineObject.FindObjectsOfType<Ever>());
    }

    [Fact]
    public void TheSharedAssetListReturnsTheFirstAssetOfAType()
    {
        var first = new Catalogue { Name = "one" };
        var second = new Catalogue { Name = "two" };
        // The asset of another type comes first in the list, so the search has to go by type, and
        // list order decides between the two catalogues.
        game.World.Resources.RegisterAsset(GameScriptablesObjects.ResourceName,
            () => new GameScriptablesObjects { scriptableObjects = [new Other(), first, second] });
        Assert.Same(first, GameScriptablesObjects.GetScriptable<Catalogue>());
        Assert.Null(GameScriptablesObjects.GetScriptable<Unlisted>());
    }

    private sealed class Catalogue : Engine.Assets.DataAsset { }

    private sealed class Other : Engine.Assets.DataAsset { }

    private sealed class Unlisted : Engine.Assets.DataAsset { }
}
