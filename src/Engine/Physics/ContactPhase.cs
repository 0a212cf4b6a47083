namespace Engine.Physics;

/// <summary>Which callback a touching pair gets this step.</summary>
internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
