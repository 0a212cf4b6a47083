namespace Engine.Physics;

/// <summary>A physics shape that knows the collider it was made for, so filters and queries find layers and triggers.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
