namespace Stationhouse.Platform.Audio;

/// <summary>The sounds the engine's own controls make: a click, and a soft refusal for a locked button.</summary>
public static class UiSounds
{
    public static readonly Sound Click = new("ui-click") { Volume = 0.8f, MinInterval = 0.03f, PitchJitter = 0.3f };

    /// <summary>Also the game's "can't afford" buzz: a press on a button the player cannot use yet.</summary>
    public static readonly Sound Denied = new("cant-afford") { MinInterval = 0.35f, MaxVoices = 1 };
}
