using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Audio;

/// <summary>The ears of the scene (normally on the camera): 3D sounds fade and pan relative to it.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioSystem.Of(Scene).AddListener(this);

    protected override void OnDisable() => AudioSystem.Of(Scene).RemoveListener(this);
}
