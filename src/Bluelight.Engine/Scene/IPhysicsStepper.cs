namespace Bluelight.Engine.Scene;

/// <summary>Something the scene steps once per fixed step, after FixedUpdate (the physics world).</summary>
public interface IPhysicsStepper
{
    void Step(float dt);

    /// <summary>Raises trigger and collision callbacks gathered during the step.</summary>
    void DispatchCallbacks();
}
