/*
 * Checks how the on-foot character and its two cameras respond to scripted input. The constructor
 * builds a flat ground and the on-foot scene, creates one scripted provider, switches to gameplay
 * and puts the character at the origin facing 70 degrees. Tests then set fields on the provider
 * and step the world, which lets the input handler, movement, cameras and animator read them. Some
 * tests call ApplyState or the smoothing function directly, so no frame passes between cause and
 * check. Disposing the world ends each test.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Core;
using Game.Vehicles.Character;
using Kits.CameraRig;
using Kits.CharacterController;

namespace Game.Tests.Vehicles.OnFoot;

/// <summary>The on-foot objects of the gameplay scene on a flat ground, the character out and walking.</summary>
public sealed class CharacterCameraTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();
    private readonly FakeCharacterInput input;

    /// <summary>
    /// The order matters: ground and scene exist before the character is enabled, and the gameplay
    /// state is set first because the handler answers nothing in photo mode.
    /// </summary>
    public CharacterCameraTests()
    {
        var ground = new GameObject("ground");
        // A box 2 high centred at y = -1 has its top at y = 0, the height the character is placed
        // at.
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 2f, 200f);
        OnFootTemplates.BuildScene(new GameObject("map").Transform).SetActive(true);
        input = FakeCharacterInput.Create();
        GameStateManager.Instance.SetState(GameState.Gameplay);
        // A heading other than zero lets the tests tell an angle measured from the character from
        // one measured in the world.
        Manager.EnableCharacter(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 70f * MathF.PI / 180f), enableUI: false);
        game.World.StepFrames(2, Frame);
    }

    public void Dispose() => game.Dispose();

    private static SimpleCharacterManager Manager => SimpleCharacterManager.Instance!;

    private static CharacterBody Character => Manager.localCharacter!;

    private static CharacterCameraManager Cameras => CharacterCameraManager.Instance!;

    [Fact]
    public void EveryLiveProviderAddsItsWalkAndAnyOneJumpsOrRuns()
    {
        var second = FakeCharacterInput.Create();
        var handler = Character.GetComponent<CharacterInputHandler>()!;
        input.move = new Vector2(0.5f, 0f);
        second.move = new Vector2(0f, 0.25f);
        second.jump = true;

        // Walks are summed over the providers: (0.5, 0) + (0, 0.25) = (0.5, 0.25). Jump and run
        // need a yes from just one of them.
        Assert.Equal(new Vector2(0.5f, 0.25f), handler.Movement());
        Assert.True(handler.Jump());
        Assert.False(handler.Run());
        input.run = true;
        Assert.True(handler.Run());
        // Asking by action name gives false and zero even though a jump and a walk are being
        // reported; the values come through the dedicated methods.
        Assert.False(handler.GetBool(InputHandler.JumpAction));
        Assert.Equal(Vector2.Zero, handler.GetVector2(InputHandler.MovementAction));

        // The providers still report the walk and the jump here, so the zero and the false come
        // from the game state alone.
        GameStateManager.Instance.SetState(GameState.PhotoMode);
        Assert.Equal(Vector2.Zero, handler.Movement());
        Assert.False(handler.Jump());
    }

    [Fact]
    public void WithoutProvidersTheCharacterStandsAndTheCameraStays()
    {
        EngineObject.Destroy(input.GameObject);
        // One frame passes before the start position is read, so that the destroyed provider is
        // gone from then on.
        game.World.StepFrames(1, Frame);
        var start = Character.Transform.Position;
        var perspective = Cameras.perspective;

        game.World.StepSeconds(1f, Frame);

        Assert.Equal(start.X, Character.Transform.Position.X, 0.001f);
        Assert.Equal(start.Z, Character.Transform.Position.Z, 0.001f);
        Assert.Equal(perspective, Cameras.perspective);
        Assert.Equal(0f, Cameras.ThirdPerson!.GetAxisValue(0));
    }

    [Fact]
    public void APerspectiveRequestFlipsTheCameraOnceForEachFrameItIsReported()
    {
        Assert.Equal(Perspective.ThirdPerson, Cameras.perspective);
        input.perspective = true;
        game.World.StepFrames(1, Frame);
        Assert.Equal(Perspective.FirstPerson, Cameras.perspective);
        // The provider clears its request when it is read, so five more frames find no request and
        // the camera must not flip back.
        game.World.StepFrames(5, Frame);
        Assert.Equal(Perspective.FirstPerson, Cameras.perspective);
        Assert.True(Cameras.FirstPerson!.isActive);
        Assert.False(Cameras.ThirdPerson!.isActive);
        input.perspective = true;
        game.World.StepFrames(1, Frame);
        Assert.Equal(Perspective.ThirdPerson, Cameras.perspective);
        // Besides the perspective value, the orbit camera must again be the virtual camera with
        // the highest priority, the one that decides the picture.
        Assert.Same(Cameras.ThirdPerson.GetComponent<FreeLookCamera>(), VirtualCameraBase.Highest);
    }

    [Fact]
    public void FirstPersonHidesTheBodyAndLooksWhereTheCameraLooksThirdPersonRestoresBoth()
    {
        var renderers = Character.GetComponent<CharacterFirstPerson>()!.meshRenderers;
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.Enabled));

        Cameras.perspective = Perspective.FirstPerson;
        // Setting the perspective alone is not relied on here: ApplyState is called by hand
        // because no frame is stepped in this test.
        Cameras.ApplyState();
        Assert.All(renderers, r => Assert.False(r.Enabled));
        // In first person the character takes its looking direction from an outside reference, the
        // camera, instead of from its movement.
        Assert.Equal(LookingDirectionMode.ExternalReference, Character.GetComponent<NormalMovement>()!.lookingDirectionMode);

        Cameras.perspective = Perspective.ThirdPerson;
        Cameras.ApplyState();
        Assert.All(renderers, r => Assert.True(r.Enabled));
        Assert.Equal(LookingDirectionMode.Movement, Character.GetComponent<NormalMovement>()!.lookingDirectionMode);
    }

    [Fact]
    public void TheEyeStartsLookingWhereTheCharacterFacesAndTheOrbitStartsAtZero()
    {
        var orbit = Cameras.ThirdPerson!.GetComponent<FreeLookCamera>()!;
        // The character faces 70 degrees, yet the orbit's horizontal axis reads 0, whereas the
        // first-person axis below must read the heading itself, 70.
        Assert.Equal(0f, orbit.XAxis.Value, 0.001f);
        Assert.Equal(0f, orbit.YAxis.Value, 0.001f);
        Assert.Equal(CharacterOrbitCamera.OrbitRadius, orbit.Orbits[FreeLookCamera.MiddleRig].Radius);
        Assert.Equal(0.75f, orbit.GetRig(FreeLookCamera.TopRig).Aim.ScreenY);

        Cameras.perspective = Perspective.FirstPerson;
        Cameras.ApplyState();
        var pov = Cameras.FirstPerson!.GetComponent<VirtualCamera>()!.GetStage<PointOfView>()!;
        Assert.Equal(70f, pov.HorizontalAxis.Value, 0.01f);
        game.World.StepFrames(2, Frame);
        // The main camera's rotation is used when there is one, otherwise the virtual camera's
        // own. Turning the Z unit vector by it gives the view direction.
        var look = Vector3.Transform(Vector3.UnitZ, Camera.Main?.Transform.Rotation ?? Cameras.FirstPerson.GetComponent<VirtualCamera>()!.Rotation);
        var facing = Character.Transform.Forward;
        // Both directions are flattened to the ground first, so pitch does not count. A dot
        // product above 0.99 means they differ by less than about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(look with { Y = 0f }), Vector3.Normalize(facing with { Y = 0f })) > 0.99f, $"looks {look}, faces {facing}");
    }

    [Fact]
    public void TheOrbitCameraTurnsByTheSummedDragOfEveryProvider()
    {
        var second = FakeCharacterInput.Create();
        input.look = new Vector2(3f, 1f);
        second.look = new Vector2(2f, -4f);
        var orbit = Cameras.ThirdPerson!.GetComponent<FreeLookCamera>()!;
        float x = orbit.XAxis.Value;
        game.World.StepFrames(1, Frame);
        // The drags add up to (3 + 2, 1 - 4) = (5, -3). The horizontal axis moves by exactly 5 in
        // one frame, with no scaling by frame time.
        Assert.Equal(x + 5f, orbit.XAxis.Value, 0.001f);
        Assert.Equal(5f, Cameras.ThirdPerson!.GetAxisValue(0));
        Assert.Equal(-3f, Cameras.ThirdPerson.GetAxisValue(1));
        // Axes 0 and 1 carry the drag; any drag must stay out of axis 2.
        Assert.Equal(0f, Cameras.ThirdPerson.GetAxisValue(2));
    }

    [Fact]
    public void WalkingForwardGoesWhereTheCameraLooks()
    {
        input.move = new Vector2(0f, 1f);
        game.World.StepSeconds(1f, Frame);
        // The character started at the origin, so its position without height is also the way it
        // has covered.
        var moved = Character.Transform.Position with { Y = 0f };
        var view = Cameras.ThirdPerson!.referenceTransform!.Forward with { Y = 0f };
        Assert.True(moved.Length() > 1.5f, $"walked {moved.Length():F2} m");
        // A dot product above 0.95 allows about 18 degrees between the walk and the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(view)) > 0.95f);
    }

    [Fact]
    public void TheFigureStandsWalksAndRunsBySpeedAndATeleportTakesItsPoseAtOnce()
    {
        var animator = Character.GetComponent<CharacterAnimator>()!;
        game.World.StepSeconds(0.5f, Frame);
        // Half a second without input lets the figure settle before its standing swing is read.
        Assert.Equal(0f, animator.CurrentSwing, 0.01f);

        input.move = new Vector2(0f, 1f);
        game.World.StepSeconds(1f, Frame);
        float walking = animator.CurrentSwing;
        input.run = true;
        game.World.StepSeconds(1f, Frame);
        float running = animator.CurrentSwing;
        Assert.True(walking > 10f, $"walking swings {walking:F1}°");
        Assert.True(running > walking + 10f, $"running swings {running:F1}° against {walking:F1}° walking");

        input.move = Vector2.Zero;
        // The walk input is cleared first, and no frame is stepped after the teleport. The zero
        // swing and the straight leg must therefore come from the teleport itself, not from a
        // gradual return to standing.
        Manager.EnableCharacter(new Vector3(5f, 0f, 5f), Quaternion.Identity, enableUI: false);
        Assert.Equal(0f, animator.CurrentSwing);
        Assert.Equal(Quaternion.Identity, animator.LeftLeg!.LocalRotation);
    }

    [Fact]
    public void WithTheDefaultsADragSettlesAtAShareOfTheFingerSpeedAndCoastsOutAfterTheLift()
    {
        // The provider is made without a game object because only its default damping, inertia and
        // sensitivity are read.
        var provider = new CharacterMobileInputProvider();
        var v = Vector2.Zero;
        var finger = new Vector2(12f, -6f);
        // 120 frames are two seconds of steady drag, enough for the speed to settle before it is
        // compared with the formula.
        for (int i = 0; i < 120; i++) v = TouchDragSmoothing.Next(v, finger, true, provider.Damping, provider.Inertia, provider.touchSensitivity, Frame);
        // The share of the gap to the finger's speed that one frame closes. For example, if k and
        // the sensitivity s were both 0.5, the drag would settle at 0.25 / 0.75, a third of the
        // finger's speed.
        float k = 1f - MathF.Exp(-provider.Damping * Frame);
        // Each call starts from the last scaled value, so a finger moving f a frame settles at s k f / (1 - s (1 - k)).
        var settled = finger * (provider.touchSensitivity * k / (1f - provider.touchSensitivity * (1f - k)));
        Assert.Equal(settled.X, v.X, 0.001f);
        Assert.Equal(settled.Y, v.Y, 0.001f);
        Assert.True(v.X > 0f && v.X < finger.X);

        var coasting = new List<float>();
        // After the lift the speed must be above zero at first, fall with every frame and be below
        // 0.001 after 20 frames, a third of a second.
        for (int i = 0; i < 20; i++)
        {
            v = TouchDragSmoothing.Next(v, Vector2.Zero, false, provider.Damping, provider.Inertia, provider.touchSensitivity, Frame);
            coasting.Add(v.X);
        }
        Assert.True(coasting[0] > 0f, "the camera stops dead when the finger lifts");
        for (int i = 1; i < coasting.Count; i++) Assert.True(coasting[i] < coasting[i - 1]);
        Assert.True(coasting[^1] < 1e-3f);
    }
}
