/*
 * Checks how a CharacterBody stands, walks, climbs, slides, jumps, teleports and rides on moving
 * ground, and ends with the sphere cast of the physics world. A body test lays out ground and
 * obstacles first and only then places the body with Walker, because the placing itself looks for
 * ground below. Run then advances time by hand: it applies the wanted movement, steps the body,
 * and steps the physics after it. Expected distances come from speed times time, with tolerances
 * for contact gaps and step size.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;
using Physics = Engine.Physics.Physics;

public sealed class CharacterBodyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own world,
    /// released through Dispose. The tests step the body and Physics directly and not through this
    /// field.
    /// </summary>
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Places the body through Teleport, so feet slightly above the ground are set down on it and
    /// the body is grounded before any step; from 3 m up it stays in the air.
    /// </summary>
    private static CharacterBody Walker(Vector3 feet)
    {
        var go = new GameObject("walker");
        var body = go.AddComponent<CharacterBody>();
        body.Teleport(feet, Quaternion.Identity);
        return body;
    }

    /// <summary>Steps the body (and the world, so dynamic bodies move too) for a time, returning the highest feet reached.</summary>
    private static float Run(CharacterBody body, float seconds, Action? eachStep = null)
    {
        // Starting from the present height means a body that only descends returns its starting
        // height.
        float highest = body.Transform.Position.Y;
        // Rounding keeps a quotient that floating point leaves just under a whole number from
        // losing a step to the cast.
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++)
        {
            // Movement goes in before the body's step so that this same step uses it.
            eachStep?.Invoke();
            body.Step(Step);
            Physics.Simulate(Step);
            highest = MathF.Max(highest, body.Transform.Position.Y);
        }
        return highest;
    }

    /// <summary>
    /// Position is the box's centre, not its base. The object gets a collider and no rigidbody, so
    /// it stays fixed while Physics.Simulate moves dynamic bodies.
    /// </summary>
    private static GameObject StaticBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StandingOnFlatGroundItStaysGroundedAndDoesNotSlide(bool meshGround)
    {
        if (meshGround) MeshGround();
        else BoxGround();
        var body = Walker(new Vector3(1.3f, 0.05f, -2.1f));
        Run(body, 3f);
        var p = body.Transform.Position;
        Assert.True(body.IsGrounded);
        // Height may be off by 3 cm, but sideways a drift of more than a millimetre in 3 s counts
        // as sliding.
        Assert.Equal(0f, p.Y, 0.03f);
        Assert.Equal(1.3f, p.X, 0.001f);
        Assert.Equal(-2.1f, p.Z, 0.001f);
        Assert.Equal(0f, body.PlanarSpeed, 0.001f);
    }

    [Theory]
    [InlineData(false, 1.8f)]
    [InlineData(true, 5.5f)]
    public void ItWalksAndRunsAtItsSpeeds(bool run, float metresPerSecond)
    {
        BoxGround();
        var body = Walker(Vector3.Zero);
        // The direction has length 3, yet the expected distances are 2 x 1.8 = 3.6 m and 2 x 5.5 =
        // 11 m: the length must not multiply the speed. At 5.5 m/s the 5 cm tolerance is about 9
        // ms of travel, so a slow build-up of speed would fail.
        Run(body, 2f, () => body.SetMovement(new Vector3(0f, 0f, 3f), run));
        Assert.Equal(2f * metresPerSecond, body.Transform.Position.Z, 0.05f);
        Assert.True(body.IsGrounded);
    }

    /// <summary>A ramp rising toward +z from ground level at z = 2.</summary>
    private static void Ramp(float degrees)
    {
        // A negative turn about +x lifts the +z end of the box.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * Mathf.Deg2Rad);
        // This is the near top edge in the box's own axes: half of the 1 m height up and half of
        // the 40 m length back. Subtracting it, once turned, from (0, 0, 2) gives the centre that
        // puts this edge at ground level whatever the angle.
        var lowEdgeOfTop = new Vector3(0f, 0.5f, -20f);
        StaticBox("ramp", new Vector3(0f, 0f, 2f) - Vector3.Transform(lowEdgeOfTop, tilt), new Vector3(20f, 1f, 40f), tilt);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(60f, false)]
    public void ItWalksUpSlopesUpToTheLimitAndNoSteeper(float degrees, bool climbs)
    {
        BoxGround();
        Ramp(degrees);
        var body = Walker(Vector3.Zero);
        // Four seconds at 1.8 m/s cover 7.2 m, of which 2 m lead to the ramp. The remaining 5.2 m
        // along a 30° slope rise 2.6 m, which clears the 2 m bound; on the steep rows up to 0.4 m
        // of lift is tolerated.
        float highest = Run(body, 4f, () => body.SetMovement(Vector3.UnitZ, run: false));
        if (climbs) Assert.True(highest > 2f, $"only {highest:F2} m up a {degrees}° slope");
        else Assert.True(highest < 0.4f, $"climbed {highest:F2} m up a {degrees}° slope");
    }

    [Fact]
    public void PutOnASlopeTooSteepItSlidesDown()
    {
        BoxGround();
        Ramp(60f);
        // At z = 5 the ramp's surface is tan 60° x 3 = 5.2 m high. Using 3.4 puts the feet at 5.9
        // m, about 0.7 m above it, which leaves room for the body's width on the uphill side.
        var start = new Vector3(0f, MathF.Tan(60f * Mathf.Deg2Rad) * 3.4f, 5f);
        var body = Walker(start);
        Assert.False(body.IsGrounded);
        Run(body, 3f);
        Assert.True(body.Transform.Position.Y < 0.5f, $"still {body.Transform.Position.Y:F2} m up");
        Assert.True(body.Transform.Position.Z < 2.2f);
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void ItStepsOntoLedgesUpToItsStepHeight(float ledge, bool climbs)
    {
        BoxGround();
        // The box is centred at half its height so that it stands on the ground with its top at
        // the ledge height. Its near face is at z = 5 - 3 = 2, and 2.5 s of walking covers 4.5 m,
        // so a body that climbs is still on top when checked.
        StaticBox("ledge", new Vector3(0f, ledge / 2f, 5f), new Vector3(6f, ledge, 6f));
        var body = Walker(Vector3.Zero);
        Run(body, 2.5f, () => body.SetMovement(Vector3.UnitZ, run: false));
        var p = body.Transform.Position;
        if (climbs)
        {
            Assert.Equal(ledge, p.Y, 0.03f);
            Assert.True(p.Z > 2.5f);
        }
        else
        {
            Assert.Equal(0f, p.Y, 0.03f);
            // A blocked body must stop one radius before the face at z = 2, with 2 cm of overlap
            // tolerated.
            Assert.True(p.Z < 2f - body.Radius + 0.02f, $"at z {p.Z:F3}, in the ledge");
        }
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void WalkingIntoAWallAt45DegreesItSlidesAlongIt()
    {
        BoxGround();
        // The wall's face runs along x = -z (through z = 3 at x = 0), facing the walker.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * Mathf.Deg2Rad);
        // The turned offset of 0.25 m, half the thickness, pushes the centre back so that the
        // front face, not the middle of the wall, passes through z = 3.
        StaticBox("wall", new Vector3(0f, 1.5f, 3f) + Vector3.Transform(new Vector3(0f, 0f, 0.25f), yaw), new Vector3(30f, 3f, 0.5f), yaw);
        var normal = Vector3.Transform(-Vector3.UnitZ, yaw);
        var body = Walker(Vector3.Zero);
        // The first run only brings the body to the wall, at most 3.6 m away. Its end is the start
        // of the measurement, so the second run holds sliding alone.
        Run(body, 2f, () => body.SetMovement(Vector3.UnitZ, run: false));
        var beforeSlide = body.Transform.Position;
        Run(body, 2f, () => body.SetMovement(Vector3.UnitZ, run: false));
        var p = body.Transform.Position;
        // Distance from the wall's face along its normal, positive on the walker's side: at the
        // origin it would be 3 x cos 45° = 2.12 m. The normal is level, so height plays no part.
        float gap = Vector3.Dot(new Vector3(0f, 0f, 3f) - p, normal) * -1f;
        Assert.True(gap > body.Radius - 0.02f, $"the wall's face is {gap:F3} m from the body's axis");
        float alongWall = Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(beforeSlide.X, 0f, beforeSlide.Z));
        // Only the part of the walking velocity along the wall remains: 2 x 1.8 x 0.707 = 2.55 m.
        // Height is left out of both points.
        Assert.Equal(2f * body.WalkSpeed * MathF.Cos(45f * Mathf.Deg2Rad), alongWall, 0.15f);
        Assert.True(p.X < -1f, "it slid to the side the wall leans to");
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.25f)]
    public void PushingIntoACornerBesideALedgeForLongItNeitherEntersNorFalls(float ledge)
    {
        BoxGround();
        // A low island with a post standing on its corner, as at a fuel pump: the body walks up onto it and into the post.
        StaticBox("island", new Vector3(0f, ledge / 2f, 3f), new Vector3(3f, ledge, 2f));
        StaticBox("post", new Vector3(0.9f, ledge + 1f, 3.4f), new Vector3(0.6f, 2f, 0.6f));
        var body = Walker(new Vector3(0.2f, 0f, 0f));
        for (int turn = 0; turn < 8; turn++)
        {
            // The sideways part swings between -0.6 and 0.6 while the forward part stays 1, so the
            // body keeps pressing toward the post from changing angles. Even turns run and odd
            // ones walk.
            var heading = Vector3.Normalize(new Vector3(MathF.Cos(turn * 0.7f) * 0.6f, 0f, 1f));
            Run(body, 1.5f, () => body.SetMovement(heading, run: turn % 2 == 0));
            var p = body.Transform.Position;
            Assert.True(p.Y > -0.05f, $"fell through the ground to {p.Y:F2}");
            // The post's half width is 0.3 m, so a body touching a side has its axis 0.3 m plus
            // its radius from the post's centre. Being 5 cm nearer on both axes counts as inside.
            bool inPost = MathF.Abs(p.X - 0.9f) < 0.3f + body.Radius - 0.05f && MathF.Abs(p.Z - 3.4f) < 0.3f + body.Radius - 0.05f;
            Assert.False(inPost, $"inside the post at {p}");
        }
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void AJumpPeaksAtItsJumpHeightAndLands()
    {
        BoxGround();
        var body = Walker(Vector3.Zero);
        // Lets the body settle before the jump, since a jump without ground underneath is ignored.
        Run(body, 0.2f);
        body.Jump();
        float highest = Run(body, 0.2f);
        Assert.False(body.IsGrounded);
        // The peak may fall in either run, so the two maxima are joined. The feet start at ground
        // height 0, which makes the highest position the jump height itself.
        highest = MathF.Max(highest, Run(body, 2f));
        Assert.Equal(body.JumpHeight, highest, 0.08f);
        Assert.True(body.IsGrounded);
        Assert.Equal(0f, body.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void AJumpInTheAirIsIgnored()
    {
        BoxGround();
        var body = Walker(new Vector3(0f, 3f, 0f));
        Assert.False(body.IsGrounded);
        body.Jump();
        body.Step(Step);
        // One step of gravity alone leaves a downward velocity; an accepted jump would have made
        // it positive.
        Assert.True(body.Velocity.Y < 0f);
    }

    [Theory]
    [InlineData(5.5f)]
    [InlineData(60f)]
    public void ItNeverPassesThroughAThinPanel(float speed)
    {
        BoxGround();
        StaticBox("panel", new Vector3(0f, 1.5f, 2f), new Vector3(6f, 3f, 0.1f));
        var body = Walker(Vector3.Zero);
        body.RunSpeed = speed;
        // At 60 m/s any step longer than 1/600 s moves the body further than the panel's 0.1 m
        // thickness, so testing only the end position of a step could miss it. Unhindered, the
        // body would go 120 m.
        Run(body, 2f, () => body.SetMovement(Vector3.UnitZ, run: true));
        Assert.True(body.Transform.Position.Z < 1.95f - body.Radius + 0.02f, $"at z {body.Transform.Position.Z:F3}");
    }

    [Fact]
    public void ATeleportPlacesItStandingStillOnTheGroundBelow()
    {
        BoxGround();
        var body = Walker(Vector3.Zero);
        Run(body, 1f, () => body.SetMovement(Vector3.UnitX, run: true));
        int teleports = 0;
        // Subscribed after Walker, so the teleport inside that helper is not counted.
        body.Teleported += () => teleports++;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        body.Teleport(new Vector3(20f, 0.2f, -7f), turn);
        Assert.Equal(1, teleports);
        // No step has run since the teleport, so finding the ground and dropping the last 0.2 m
        // must happen within the call.
        Assert.True(body.IsGrounded);
        Assert.Equal(new Vector3(20f, 0f, -7f), body.Transform.Position, new ToleranceComparer(0.02f));
        Assert.Equal(turn, body.Transform.Rotation);
        // With no new movement given, any speed or movement left from the earlier run would show
        // as a change in x.
        Run(body, 1f);
        Assert.Equal(20f, body.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void ItStandsOnATrucksDeckAndRidesWithIt()
    {
        BoxGround();
        var deck = Box("truck", new Vector3(0f, 0.8f, 0f), new Vector3(2.5f, 1.2f, 8f), mass: 9000f);
        // The deck's underside starts at 0.8 - 0.6 = 0.2 m, so it must drop and come to rest
        // before its top is measured.
        for (int i = 0; i < 50; i++) Physics.Simulate(Step);
        float top = deck.Position.Y + 0.6f;
        var body = Walker(new Vector3(0f, top + 0.1f, 1f));
        Run(body, 2f);
        Assert.True(body.IsGrounded);
        Assert.Same(deck, body.GroundCollider?.AttachedRigidbody);
        Assert.Equal(top, body.Transform.Position.Y, 0.03f);
        float z = body.Transform.Position.Z;
        // The forward velocity is renewed before each step so that friction cannot slow the deck,
        // while its vertical velocity is kept for gravity and contacts. The body gets no movement,
        // so its 1 m of travel comes from the deck.
        Run(body, 1f, () => deck.Velocity = new Vector3(0f, deck.Velocity.Y, 1f));
        Assert.Equal(z + 1f, body.Transform.Position.Z, 0.15f);
        Assert.Equal(top, body.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void AfterAShiftOfTheWholeGroundTheWalkerFindsItAtOnceAndWalksOn()
    {
        var map = new GameObject("map");
        var ground = MeshGround(10, "near ground");
        ground.Transform.SetParent(map.Transform, true);
        var body = Walker(new Vector3(3f, 0f, 2f));
        body.Transform.SetParent(map.Transform, true);
        Run(body, 0.5f);
        var delta = new Vector3(-800f, 0f, 300f);

        // What a shift does: the map's root moves, the walker with it, the fixed geometry near moving bodies follows.
        map.Transform.Position -= delta;
        // No Simulate runs between moving the map and stepping the body, so the moved poses have
        // to be handed to the physics here.
        Physics.SyncTransforms();
        // Its next step comes before the world's: the ground must be in place already.
        body.Step(Step);
        Assert.True(body.IsGrounded, "the first step after the shift found no ground");
        Run(body, 1f, () => body.SetMovement(Vector3.UnitX, run: false));

        // Adding delta undoes the shift, so the checks can use the coordinates from before it: x =
        // 3 + 1.8 = 4.8 after a second of walking.
        var p = body.Transform.Position + delta;
        Assert.True(body.IsGrounded, $"in the air at {p}");
        Assert.Equal(0f, p.Y, 0.03f);
        Assert.Equal(3f + body.WalkSpeed, p.X, 0.1f);
    }

    [Fact]
    public void ASphereCastStopsAtTheFirstSurfaceAndReportsItsNormal()
    {
        StaticBox("wall", new Vector3(0f, 0f, 5.25f), new Vector3(4f, 4f, 0.5f));
        // The near face is at z = 5, so a sphere of radius 0.3 touches it after 4.7 m. A direction
        // of length 7 must not scale that distance.
        Assert.True(Physics.DefaultWorld.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ * 7f, out var hit, 20f));
        Assert.Equal(4.7f, hit.Distance, 0.01f);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new ToleranceComparer(0.01f));
        Assert.Equal("wall", hit.Collider.Name);
        // A reach of 4.6 m ends 0.1 m before the touch.
        Assert.False(Physics.DefaultWorld.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 4.6f));
        Assert.False(Physics.DefaultWorld.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 20f, layerMask: 1 << 5));
        // A sphere that begins in the wall still counts as a hit, at distance 0 and marked
        // StartedInside.
        Assert.True(Physics.DefaultWorld.SphereCast(new Vector3(0f, 0f, 5.2f), 0.3f, Vector3.UnitZ, out var inside, 1f));
        Assert.True(inside.StartedInside);
        Assert.Equal(0f, inside.Distance);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance does not carry over from a to b to c, so a hash made from
        /// the coordinates could differ for vectors that count as equal. A constant keeps the two
        /// methods consistent.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
