using System.Numerics;

namespace Stationhouse.Platform.Audio;

/// <summary>A sound raised during a frame: what, how loud and high, and where in the world if it has a place.</summary>
public readonly record struct SoundCue(Sound Sound, float Volume, float Pitch, Vector3 Position, bool HasPosition);
