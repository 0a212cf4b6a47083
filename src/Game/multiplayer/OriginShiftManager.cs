using System.Numerics;
using Engine.Audio;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;

namespace Game.Multiplayer;

/// <summary>
/// The floating origin of one gameplay scene. The local zero point stands for the absolute world position
/// <see cref="currentOffset"/>: local = absolute − offset. Once the followed object (the local player's own, named by
/// <see cref="ShiftPlayerObject"/>) is more than <see cref="shiftThreshold"/> from the local zero point, the origin
/// moves under it (across the ground: heights stay) and every registered <see cref="IOriginShift"/> moves back by the
/// same delta, so single precision stays fine wherever the player drives. Each client shifts at its own moments;
/// whatever is compared or sent uses absolute positions (<see cref="ToAbsolute"/>, <see cref="ToLocal"/>). A second
/// manager removes itself.
/// </summary>
public sealed class OriginShiftManager : Component
{
    /// <summary>Default local distance from zero past which the origin moves (world units).</summary>
    public const float DefaultShiftThreshold = 1000f;

    /// <summary>Frame time after a shift before the distance is checked again (seconds).</summary>
    public const float CheckGap = 1f;

    private readonly List<IOriginShift> registered = new();
    private readonly List<IOriginShift> shiftScratch = new();

    /// <summary>The live manager, or null when none is (or when it has gone away).</summary>
    public static OriginShiftManager? Instance { get; private set; }

    /// <summary>The absolute world position the local zero point currently stands for.</summary>
    public Vector3 currentOffset { get; private set; }

    /// <summary>The object whose local distance from zero is watched; none until the owner's player object names it.</summary>
    public GameObject? playerToFollow;

    /// <summary>Local distance from zero past which the origin moves (strictly greater shifts).</summary>
    public float shiftThreshold = DefaultShiftThreshold;

    /// <summary>Frame time counted up to <see cref="CheckGap"/> before the next distance check.</summary>
    public float timer;

    /// <summary>The listeners in the order they are shifted.</summary>
    public IReadOnlyList<IOriginShift> registeredObjects => registered;

    /// <summary>Raised after every listener has moved, with the shift's delta; for things kept outside any listener.</summary>
    public event Action<Vector3>? OnOriginShifted;

    /// <summary>The absolute position of a local one: unchanged when there is no manager.</summary>
    public static Vector3 AbsoluteOf(Vector3 local) => Instance is { } manager ? manager.ToAbsolute(local) : local;

    /// <summary>The local position of an absolute one: unchanged when there is no manager.</summary>
    public static Vector3 LocalOf(Vector3 absolute) => Instance is { } manager ? manager.ToLocal(absolute) : absolute;

    /// <summary>The current offset of the live manager, zero when there is none.</summary>
    public static Vector3 CurrentOffsetOrZero => Instance?.currentOffset ?? Vector3.Zero;

    /// <summary>The absolute world position of a position in this manager's local frame.</summary>
    public Vector3 ToAbsolute(Vector3 local) => local + currentOffset;

    /// <summary>The position in this manager's local frame of an absolute world position.</summary>
    public Vector3 ToLocal(Vector3 absolute) => absolute - currentOffset;

    /// <summary>Adds a listener at the end of the list; a listed one stays where it is.</summary>
    public void Register(IOriginShift obj)
    {
        if (!registered.Contains(obj)) registered.Add(obj);
    }

    /// <summary>Removes a listener; one not listed is left alone.</summary>
    public void Unregister(IOriginShift obj) => registered.Remove(obj);

    /// <summary>Moves a newly placed object from absolute to local coordinates (shifts it by the whole offset).</summary>
    public void ApplyOffset(IOriginShift obj) => Shift(obj, currentOffset);

    /// <summary>Moves the local zero point to the absolute position <paramref name="newOffset"/> and every listener with it.</summary>
    public void ShiftOrigin(Vector3 newOffset)
    {
        var delta = newOffset - currentOffset;
        currentOffset = newOffset;
        // A listener may register or leave while the others move.
        shiftScratch.Clear();
        shiftScratch.AddRange(registered);
        for (var i = 0; i < shiftScratch.Count; i++)
        {
            // A component destroyed without unregistering is dropped, not moved.
            if (shiftScratch[i] is EngineObject gone && !gone.IsAlive()) registered.Remove(shiftScratch[i]);
            else Shift(shiftScratch[i], delta);
        }
        shiftScratch.Clear();
        // The ground around the moving bodies is where they are before the next ray or step looks for it.
        Physics.SyncTransforms();
        // Listener and sources moved together: no speed to hear.
        AudioListener.ShiftOrigin(-delta);
        SafeRaise.Raise(OnOriginShifted, delta, "[OriginShiftManager] OnOriginShifted");
    }

    /// <summary>Shifts the origin under the followed object when it is farther than <see cref="shiftThreshold"/> from zero.</summary>
    public void CheckShiftOrigin()
    {
        if (!playerToFollow.IsAlive()) return;
        var local = playerToFollow!.Transform.Position;
        if (!(local.Length() > shiftThreshold)) return;
        timer = 0f;
        // Across the ground only: the map's heights lie within a few hundred units of zero, where single precision
        // is fine, and its overlays (GPS, world map) hang at fixed heights.
        ShiftOrigin(currentOffset + local with { Y = 0f });
    }

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        if (GameNetwork.Manager is not { } network || network.IsOffline) Physics.SimulationMode = SimulationMode.FixedUpdate;
        // The player's own object may have started before this scene's manager.
        if (!playerToFollow.IsAlive()) playerToFollow = ShiftPlayerObject.Current?.GameObject;
        CheckShiftOrigin();
    }

    protected override void Update()
    {
        if (Instance != this) return;
        if (timer < CheckGap)
        {
            timer += Time.DeltaTime;
            return;
        }
        if (playerToFollow.IsAlive()) CheckShiftOrigin();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;

    private static void Shift(IOriginShift obj, Vector3 delta)
    {
        try
        {
            obj.ApplyOriginShift(delta);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "[OriginShiftManager] ApplyOriginShift");
        }
    }
}
