/*
 * Checks how GameHolder finds the GameInitialize hooks below it, calls them at start and forwards
 * scene loads to them. Start builds a world and boots a scene holding one holder with nested
 * hooks; the hooks append to the static calls list, which the tests compare in order.
 */
using Engine.App;
using Engine.Objects;
using Engine.Scenes;
using Game.Core;

namespace Game.Tests.Core;

public sealed class GameHolderTests
{
    /// <summary>
    /// Static because the engine creates the hooks through AddComponent, which leaves no way to
    /// hand them a list. Start clears it, so entries from an earlier test do not count.
    /// </summary>
    private static readonly List<string> calls = new();

    private class Hook : GameInitialize
    {
        public override void OnInitGame() => calls.Add($"{Name}.OnInitGame");
        public override void OnInitServer() => calls.Add($"{Name}.OnInitServer");
        public override void OnLoadScene(Scene scene, LoadSceneMode mode) => calls.Add($"{Name}.OnLoadScene({scene.Name},{mode})");
    }

    /// <summary>
    /// Adds no behaviour; as a second component type it shows that hooks are found through their
    /// shared base class.
    /// </summary>
    private sealed class OtherHook : Hook { }

    private static void BuildFirstScene()
    {
        var holder = new GameObject("holder");
        // Added before the children exist, so the holder has to look for its hooks later than this
        // call.
        holder.AddComponent<GameHolder>();
        foreach (var name in new[] { "first", "second", "sleeping", "third" })
        {
            var child = new GameObject(name);
            child.Transform.SetParent(holder.Transform, false);
            child.AddComponent<Hook>();
            // An inactive child's hook must get no call, so "sleeping" is absent from the expected
            // lists.
            if (name == "sleeping") child.SetActive(false);
        }
        // Created last but placed under "second", so its call comes before "third" only if hooks
        // run in hierarchy order, not creation order.
        var grandchild = new GameObject("nested");
        grandchild.Transform.SetParent(holder.Transform.Find("second")!, false);
        grandchild.AddComponent<OtherHook>();
    }

    private static GameTestWorld Start(LaunchOptions? options = null)
    {
        calls.Clear();
        var game = new GameTestWorld(options);
        SceneManager.Register("first", _ => BuildFirstScene());
        SceneManager.Register("other", _ => new GameObject("x"));
        game.World.Boot("first");
        return game;
    }

    [Fact]
    public void HooksRunOnceInHierarchyOrderAndGetEverySceneLoad()
    {
        using var game = Start();
        // The first scene's own load is reported after the holder subscribed, so the hooks see it too.
        Assert.Equal(["first.OnInitGame", "second.OnInitGame", "nested.OnInitGame", "third.OnInitGame",
            "first.OnLoadScene(first,Single)", "second.OnLoadScene(first,Single)", "nested.OnLoadScene(first,Single)", "third.OnLoadScene(first,Single)"], calls);
        Assert.True(Application.RunInBackground);

        // Leaves only the additive load in the list; the exact comparison then also proves that no
        // hook is initialised twice.
        calls.Clear();
        SceneManager.LoadSceneAsync("other", LoadSceneMode.Additive);
        game.World.StepFrames(3);
        Assert.Equal(["first.OnLoadScene(other,Additive)", "second.OnLoadScene(other,Additive)", "nested.OnLoadScene(other,Additive)", "third.OnLoadScene(other,Additive)"], calls);
    }

    [Fact]
    public void ASecondHolderRemovesItselfWithoutRunningAnyHook()
    {
        using var game = Start();
        var holder = GameHolder.Instance;
        calls.Clear();

        // Loads the same scene again, which builds another holder with its own hooks. The first
        // holder survives the Single load and stays the instance.
        SceneManager.LoadSceneAsync("first", LoadSceneMode.Single);
        game.World.StepFrames(3);

        Assert.DoesNotContain(calls, c => c.EndsWith("OnInitGame"));
        Assert.Same(holder, GameHolder.Instance);
        Assert.True(holder.IsAlive());
        Assert.Single(EngineObject.FindObjectsOfType<GameHolder>(includeInactive: true));
        // The first holder goes on forwarding scene loads, once per hook.
        Assert.Equal(4, calls.Count(c => c.Contains("OnLoadScene(first,Single)")));
    }

    [Fact]
    public void TheDedicatedServerCallsOnlyTheServerHook()
    {
        using var game = Start(new LaunchOptions { Server = true, BatchMode = true });
        // The filter "OnInit" matches both OnInitGame and OnInitServer but not OnLoadScene, so the
        // exact list also proves that the game hook was not called.
        Assert.Equal(["first.OnInitServer", "second.OnInitServer", "nested.OnInitServer", "third.OnInitServer"], calls.Where(c => c.Contains("OnInit")));
    }
}
