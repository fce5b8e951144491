using Stationhouse.Platform.Audio;

namespace Stationhouse.Game.Audio;

/// <summary>
/// Every sound the game raises, with how each behaves when raised often. The names are the sounds'
/// file names when exported. The arena's cues are defined here with the station's so both modes
/// share one bank.
/// </summary>
public static class Sounds
{
    // ---- the station ----

    /// <summary>
    /// A cash piece paid into the wallet; quick pick-ups climb in pitch. Every piece raises its cue
    /// (a release's thirty pieces come in within a fraction of a second): the host plays at most two
    /// a frame on four voices, which is what makes a pile sound like a cascade rather than a drone.
    /// </summary>
    public static readonly Sound CashPickup = new("cash-pickup")
    {
        Volume = 0.7f, StreakWindow = 0.4f, StreakStep = 1f, StreakMaxSteps = 14, MaxVoices = 4,
    };

    /// <summary>Money taken by a buy zone while the player stands on it.</summary>
    public static readonly Sound ZonePay = new("zone-pay") { Volume = 0.6f, MinInterval = 0.09f, MaxVoices = 2 };

    /// <summary>A piece of the station bought and unlocked.</summary>
    public static readonly Sound Unlock = new("unlock-fanfare") { MaxVoices = 1 };

    /// <summary>A prisoner shut in a cell.</summary>
    public static readonly Sound CellDoor = new("cell-door") { MinInterval = 0.12f, PitchJitter = 0.4f, MaxVoices = 2 };

    /// <summary>A prisoner let out of a cell, his cash dropping.</summary>
    public static readonly Sound Release = new("release-jingle") { MinInterval = 0.25f, MaxVoices = 2 };

    /// <summary>An officer hired.</summary>
    public static readonly Sound Hire = new("hire") { MaxVoices = 1 };

    /// <summary>A reward granted for a watched advertisement.</summary>
    public static readonly Sound Reward = new("reward") { MaxVoices = 1 };

    /// <summary>A spend refused for want of money (the same sound as a locked button's press).</summary>
    public static readonly Sound CantAfford = UiSounds.Denied;

    public static readonly Sound UiClick = UiSounds.Click;

    /// <summary>The player's foot coming down.</summary>
    public static readonly Sound Footstep = new("footstep") { Volume = 0.4f, PitchJitter = 1.2f, MaxVoices = 2 };

    // ---- the arena ----

    /// <summary>A drop hitting the arena floor.</summary>
    public static readonly Sound DropLand = new("drop-land") { Volume = 0.7f, MinInterval = 0.05f, PitchJitter = 1f, MaxVoices = 3 };

    /// <summary>A drop captured by a character.</summary>
    public static readonly Sound Capture = new("capture") { StreakWindow = 0.6f, StreakStep = 2f, StreakMaxSteps = 6, MinInterval = 0.04f, MaxVoices = 3 };

    public static readonly Sound Stun = new("stun") { MaxVoices = 2 };
    public static readonly Sound Fall = new("fall") { MaxVoices = 2 };
    public static readonly Sound Freeze = new("freeze") { MaxVoices = 2 };
    public static readonly Sound SpeedUp = new("speed-up") { MaxVoices = 2 };
    public static readonly Sound PowerUp = new("power-up") { MaxVoices = 2 };

    /// <summary>A second of the round's countdown.</summary>
    public static readonly Sound CountdownTick = new("countdown-tick") { MaxVoices = 1 };

    /// <summary>The round finished: the results come up.</summary>
    public static readonly Sound Finish = new("finish") { MaxVoices = 1 };

    // ---- music ----

    public static readonly Sound StationMusic = new("music-station", SoundKind.Music);
    public static readonly Sound ArenaMusic = new("music-arena", SoundKind.Music);

    /// <summary>Every sound above, effects first.</summary>
    public static readonly IReadOnlyList<Sound> All =
    [
        CashPickup, ZonePay, Unlock, CellDoor, Release, Hire, Reward, CantAfford, UiClick, Footstep,
        DropLand, Capture, Stun, Fall, Freeze, SpeedUp, PowerUp, CountdownTick, Finish,
        StationMusic, ArenaMusic,
    ];

    /// <summary>The sound a condition of the arena starts with; none for a drop without one (see the condition ids).</summary>
    public static Sound? ForCondition(int conditionEffect) => conditionEffect switch
    {
        1 => Stun,
        2 => Fall,
        3 => Freeze,
        4 => SpeedUp,
        5 => PowerUp,
        _ => null,
    };
}
