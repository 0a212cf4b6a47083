using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Timing;

namespace Game.Content;

/// <summary>Turns its object slowly about y, so the start-up view shows the loop is running.</summary>
public sealed class BackdropSpin : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() =>
        Transform.LocalRotation *= QuaternionEx.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}
