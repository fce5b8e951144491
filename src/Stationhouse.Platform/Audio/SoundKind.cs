namespace Stationhouse.Platform.Audio;

/// <summary>Which volume setting a sound follows: a one-shot effect or a music loop.</summary>
public enum SoundKind
{
    Effect,
    Music,
}
