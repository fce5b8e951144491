using System.Numerics;
using Stationhouse.Platform.Audio;
using PCamera = Stationhouse.Platform.Camera;

namespace Stationhouse.Desktop.Audio;

/// <summary>
/// How loud, how high and where a cue plays: its own volume, the sound's gain, the player's level for
/// its kind, and for a cue with a place, a pan from where it is on screen and a softer level the
/// further off screen it is. No raylib here, so the rules are tested headless.
/// </summary>
public static class CueMix
{
    /// <summary>A sound played this many times in one frame is heard at most twice.</summary>
    public const int MaxSameSoundPerFrame = 2;

    public readonly record struct Play(float Volume, float Pitch, float Pan);

    /// <summary>Pan in raylib's sense: 0.5 is centre, 1 is left, 0 is right.</summary>
    public static Play For(in SoundCue cue, SoundCues levels, PCamera? camera)
    {
        float volume = cue.Volume * cue.Sound.Volume * levels.LevelFor(cue.Sound.Kind);
        float pan = 0.5f;
        if (cue.HasPosition && camera is not null)
        {
            var screen = camera.WorldToScreenPoint(cue.Position);
            var size = camera.ScreenSize;
            if (screen.Z <= 0f || size.X <= 0f || size.Y <= 0f)
            {
                volume *= 0.35f;
            }
            else
            {
                // −1 at the left edge, +1 at the right; beyond the edges it keeps going and fades.
                float x = screen.X / size.X * 2f - 1f;
                float y = screen.Y / size.Y * 2f - 1f;
                pan = 0.5f - 0.3f * Math.Clamp(x, -1f, 1f);
                float outside = MathF.Max(0f, MathF.Max(MathF.Abs(x), MathF.Abs(y)) - 1f);
                volume *= MathF.Max(0.35f, 1f - 0.6f * outside);
            }
        }
        return new Play(Math.Clamp(volume, 0f, 1f), Math.Clamp(cue.Pitch, 0.25f, 4f), pan);
    }

    /// <summary>The music level now: the player's music level, halved while the game is paused.</summary>
    public static float MusicLevel(SoundCues levels, bool paused) => levels.LevelFor(SoundKind.Music) * (paused ? 0.5f : 1f);

    /// <summary>Moves a loop's fade toward on (1) or off (0) by <paramref name="dt"/>; a fade takes <paramref name="seconds"/>.</summary>
    public static float Fade(float current, bool on, float dt, float seconds = 0.8f)
    {
        float step = seconds > 0f ? dt / seconds : 1f;
        if (!float.IsFinite(step) || step < 0f) step = 0f;
        return on ? MathF.Min(1f, current + step) : MathF.Max(0f, current - step);
    }
}
