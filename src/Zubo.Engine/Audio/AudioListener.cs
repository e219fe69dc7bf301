namespace Zubo.Engine.Audio;

/// <summary>
/// The ears of the game, usually on the camera: spatial sources are heard relative to it. Of
/// several enabled listeners the one enabled last is used.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => AudioSystem.Of(Host).AddListener(this);

    protected override void OnDisable() => Host.GetSystem<AudioSystem>()?.RemoveListener(this);
}
