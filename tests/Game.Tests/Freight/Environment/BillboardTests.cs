/*
 * Tests billboards that a manager turns and scales towards the active camera. A billboard
 * registers with the current manager when it is enabled and leaves when it or its object is
 * disabled. The manager works in passes a thirtieth of a second apart, so a test places its
 * billboards, steps the world past a pass and then reads their transforms. The constructor sets up
 * one camera at the origin and one manager, which most distances here are measured from.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Tests.Freight.Environment;

public sealed class BillboardTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();
    private readonly Camera camera;
    private readonly BillboardsManager manager;

    public BillboardTests()
    {
        camera = MainCamera("Main Camera", Vector3.Zero);
        manager = new GameObject(nameof(BillboardsManager)).AddComponent<BillboardsManager>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The tag is what lets the manager find the camera, so a second camera made here can take over
    /// from the first.
    /// </summary>
    private static Camera MainCamera(string name, Vector3 at)
    {
        var go = new GameObject(name) { Tag = Camera.MainCameraTag };
        go.Transform.Position = at;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Adding the component already registers the item; its type and scaling are set afterwards,
    /// which is in time because they are read only during a pass.
    /// </summary>
    private static BillboardItem Billboard(Vector3 at, BillboardItem.BillboardType type = BillboardItem.BillboardType.Forward, bool changeScale = false)
    {
        var go = new GameObject("Billboard");
        go.Transform.Position = at;
        var item = go.AddComponent<BillboardItem>();
        item.billboardType = type;
        item.changeScale = changeScale;
        return item;
    }

    /// <summary>Steps past one pass of the manager (1/30 s).</summary>
    private void Pass() => game.World.StepFrames(3, Frame);

    // Columns: the billboard's distance from the camera, its scale after a pass (maxScale 5).
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(17.5f, 2.5f)]
    [InlineData(30f, 5f)]
    [InlineData(45f, 5f)]
    public void AScaledBillboardVanishesWithinFiveMetresAndReachesItsFullSizeAtThirty(float distance, float scale)
    {
        var item = Billboard(new Vector3(0f, 0f, distance), changeScale: true);

        Pass();

        Assert.Equal(scale, item.Transform.LocalScale.X, 4);
        Assert.Equal(scale, item.Transform.LocalScale.Y, 4);
        Assert.Equal(scale, item.Transform.LocalScale.Z, 4);
    }

    /// <summary>
    /// The limit itself is already out of range, hence the row at exactly 50.
    /// </summary>
    [Theory]
    [InlineData(50f)]
    [InlineData(80f)]
    public void ABillboardFiftyMetresOrMoreAwayKeepsItsLastPoseAndScale(float distance)
    {
        var item = Billboard(new Vector3(distance, 0f, 0f), BillboardItem.BillboardType.LookAt, changeScale: true);
        // A pose that no pass would produce and a scale of one, where a pass would give 5, make an
        // unwanted update visible.
        var pose = QuaternionEx.Euler(0f, 33f, 0f);
        item.Transform.Rotation = pose;

        Pass();

        Assert.False(manager.IsVisible(item.Transform.Position));
        Assert.Equal(pose, item.Transform.Rotation);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    [Fact]
    public void EachTypeTurnsTheBillboardItsOwnWay()
    {
        // The camera is raised, pitched and turned so that copying its direction and facing its
        // position give different results.
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 6f, 0f), QuaternionEx.Euler(20f, 40f, 0f));
        var forward = Billboard(new Vector3(10f, 0f, 10f));
        var lookAt = Billboard(new Vector3(-10f, 0f, 10f), BillboardItem.BillboardType.LookAt);
        var direction = Billboard(new Vector3(0f, 0f, -12f), BillboardItem.BillboardType.Direction);

        Pass();

        // Forward: parallel to the screen, looking where the camera looks.
        AssertNear(camera.Transform.Forward, forward.Transform.Forward);
        // LookAt and Direction: facing the camera, the world's up kept up.
        AssertNear(Vector3.Normalize(camera.Transform.Position - lookAt.Transform.Position), lookAt.Transform.Forward);
        AssertNear(Vector3.Normalize(camera.Transform.Position - direction.Transform.Position), direction.Transform.Forward);
        // A level right axis means the billboard has no roll, even with the camera above it.
        Assert.Equal(0f, direction.Transform.Right.Y, 4);
    }

    [Fact]
    public void RegisteringTheSameBillboardTwiceListsItOnceAndDisablingItTakesItOff()
    {
        var first = Billboard(new Vector3(0f, 0f, 10f));
        var second = Billboard(new Vector3(0f, 0f, 12f));

        // The item is already listed from being enabled, so these calls are its second and third
        // registration.
        manager.Register(first);
        manager.Register(first);

        Assert.Equal([first, second], manager.activeBillboards);

        // Both ways of switching off are covered: the component alone and the whole object.
        first.Enabled = false;
        second.GameObject.SetActive(false);

        Assert.Empty(manager.activeBillboards);

        first.Enabled = true;

        Assert.Equal([first], manager.activeBillboards);
    }

    [Fact]
    public void BillboardsTurnOnlyOnceEachThirtiethOfASecondHasPassed()
    {
        var item = Billboard(new Vector3(0f, 0f, 20f), BillboardItem.BillboardType.LookAt);
        var pose = item.Transform.Rotation;

        // One frame brings the timer to 1/60 s, below the interval. The second reaches 1/30 s,
        // which runs the pass and sets the timer back to zero.
        game.World.StepFrames(1, Frame);

        Assert.Equal(pose, item.Transform.Rotation);
        Assert.InRange(manager.timer, Frame * 0.99f, Frame * 1.01f);

        game.World.StepFrames(1, Frame);

        Assert.NotEqual(pose, item.Transform.Rotation);
        Assert.Equal(0f, manager.timer);

        // Turned away again, it stays so until the next pass.
        item.Transform.Rotation = pose;
        game.World.StepFrames(1, Frame);

        Assert.Equal(pose, item.Transform.Rotation);
    }

    [Fact]
    public void WhenItsCameraGoesAwayTheManagerTakesTheMainCameraAgain()
    {
        // At 40 m the billboard lies halfway between the two cameras and within range of both, so
        // its direction tells which one is in use: towards -Z for the first, +Z for the second.
        var item = Billboard(new Vector3(0f, 0f, 40f), BillboardItem.BillboardType.LookAt);
        Pass();
        Assert.Same(camera, manager.activeCamera);

        // The view moves to another camera (on foot): the truck's camera is switched off.
        var onFoot = MainCamera("On-foot Camera", new Vector3(0f, 0f, 80f));
        camera.GameObject.SetActive(false);
        Pass();

        Assert.Same(onFoot, manager.activeCamera);
        AssertNear(Vector3.UnitZ, item.Transform.Forward);

        // No live camera at all: the pass turns nothing.
        onFoot.Enabled = false;
        item.Transform.Rotation = Quaternion.Identity;
        Pass();

        Assert.Equal(Quaternion.Identity, item.Transform.Rotation);
    }

    [Fact]
    public void ABillboardEnabledWithoutAManagerIsNotListedAndTheLastManagerCreatedServes()
    {
        EngineObject.Destroy(manager.GameObject);
        // Destruction takes effect when the world steps, so the instance is checked only after a
        // frame.
        game.World.StepFrames(1, Frame);
        Assert.Null(BillboardsManager.Instance);

        // Enabled while no manager exists, it is not picked up later by the next one; it would
        // have to register again.
        var orphan = Billboard(new Vector3(0f, 0f, 10f));
        var next = new GameObject("Next manager").AddComponent<BillboardsManager>();
        var listed = Billboard(new Vector3(0f, 0f, 11f));

        Assert.Same(next, BillboardsManager.Instance);
        Assert.Equal([listed], next.activeBillboards);
        Assert.DoesNotContain(orphan, next.activeBillboards);
    }

    /// <summary>
    /// Turning through quaternions leaves small rounding errors, so directions are compared by
    /// distance and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
