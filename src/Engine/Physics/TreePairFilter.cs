using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Which shape pairs the broad phase tracks at all: never two shapes of one body, never two static shapes.</summary>
internal static class TreePairFilter
{
    public static bool Accepts(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) && !(IsStatic(a) && IsStatic(b));

    private static bool IsStatic(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };
}
