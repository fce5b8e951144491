namespace Stationhouse.Platform.Audio;

/// <summary>Asks for a music loop while this component is enabled (a scene's background music).</summary>
public sealed class MusicTrack : Component
{
    public Sound? Track;

    protected override void OnEnable()
    {
        if (Track is not null) Engine.Sound.Music = Track;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Engine.Sound.Music, Track)) Engine.Sound.Music = null;
    }
}
