using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Audio;

/// <summary>
/// The ears of the scene: players with a <see cref="AudioSource.SpatialBlend"/> above 0 are heard
/// from where this object stands and faces. It belongs on the camera the player looks through.
/// </summary>
/// <remarks>
/// The listener enabled last is the one heard through; when it is disabled, the one enabled before
/// it takes over. With no listener at all, every sound is heard as if it were not positional.
/// </remarks>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => GameObject.Engine.Audio.AddListener(this);

    protected internal override void OnDisable() => GameObject.Engine.Audio.RemoveListener(this);

    protected internal override void OnDestroy() => GameObject.Engine.Audio.RemoveListener(this);
}
