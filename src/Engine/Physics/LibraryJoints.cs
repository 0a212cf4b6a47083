namespace Engine.Physics;

/// <summary>Helpers for the physics library's multi-part joints.</summary>
internal static class LibraryJoints
{
    /// <summary>The world still holds every part: removing a body removes its constraints with it.</summary>
    public static bool AllValid(Jitter2.Dynamics.Constraints.Joint joint)
    {
        foreach (var c in joint.Constraints)
            if (!c.IsValid) return false;
        return true;
    }
}
