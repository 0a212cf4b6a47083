using Engine.Objects;
using Net.Objects;

namespace Game.Multiplayer;

/// <summary>
/// Names the object the floating origin follows: the local player's own one (truck, or the character on foot).
/// The last one started on its owner's client is followed; when it stops, the one before it that is still there
/// is followed again. Other players' copies are never followed.
/// </summary>
public sealed class ShiftPlayerObject : NetworkBehaviour
{
    private static readonly List<ShiftPlayerObject> ownedStarted = new();

    public override void OnStartClient()
    {
        if (!IsOwner) return;
        ownedStarted.Remove(this);
        ownedStarted.Add(this);
        if (OriginShiftManager.Instance is { } manager) manager.playerToFollow = GameObject;
    }

    public override void OnStopClient() => Leave();

    protected override void OnDestroy() => Leave();

    /// <summary>Makes this object the followed one again (e.g. the truck once the driver is back in the cab).</summary>
    public void Follow()
    {
        if (!IsOwner || !IsClientInitialized) return;
        ownedStarted.Remove(this);
        ownedStarted.Add(this);
        if (OriginShiftManager.Instance is { } manager) manager.playerToFollow = GameObject;
    }

    /// <summary>The owned object the origin should follow now, if any.</summary>
    internal static ShiftPlayerObject? Current
    {
        get
        {
            ownedStarted.RemoveAll(static o => !o.IsAlive());
            return ownedStarted.Count > 0 ? ownedStarted[^1] : null;
        }
    }

    internal static void ResetForTests() => ownedStarted.Clear();

    private void Leave()
    {
        if (!ownedStarted.Remove(this)) return;
        if (OriginShiftManager.Instance is not { } manager || manager.playerToFollow != GameObject) return;
        manager.playerToFollow = Current?.GameObject;
    }
}
