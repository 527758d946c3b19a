using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Audio;

/// <summary>Runs the <see cref="AudioSystem"/> after every other LateUpdate.</summary>
[ExecutionOrder(int.MaxValue)]
public sealed class AudioSystemDriver : Component
{
    internal AudioSystem? System { get; set; }

    protected override void LateUpdate() => System?.Update(Time.UnscaledDeltaTime);
}
