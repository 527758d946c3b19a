using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Runs before every other component: puts interpolated bodies back on their physics pose before
/// FixedUpdate, and on the in-between pose before Update. Created when a body first asks for it.
/// </summary>
[ExecutionOrder(int.MinValue)]
internal sealed class PhysicsInterpolator : Component
{
    internal PhysicsWorld? World { get; set; }

    protected override void FixedUpdate() => World?.RestorePhysicsPoses();

    protected override void Update() => World?.ApplyInterpolation(Time.FrameDeltaTime, Time.FixedDeltaTime);
}
