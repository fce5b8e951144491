/*
 * Plays the station frame by frame and checks which sound cues come out, how many, and at what
 * pitch or position. Most tests wrap a StationFixture in Heard, which gathers cues across frames;
 * they move the player or press a button, step, then count. Clearing the list just before the
 * moment under test keeps earlier cues out of the count. Several tests end by reloading the scene
 * to show that restored pieces and officers stay silent, and the last one checks the volume
 * settings and their saved values.
 */
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Audio;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Rewards;
using Stationhouse.Game.Services;
using Stationhouse.Platform.Audio;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Station;

/// <summary>The station played headless: every moment a player expects to hear raises its cue, and restores raise none.</summary>
public sealed class StationSoundTests
{
    /// <summary>Steps the station and keeps every cue each frame handed over.</summary>
    private sealed class Heard(StationFixture f)
    {
        public readonly List<SoundCue> Cues = new();

        /// <summary>
        /// Steps singly because LastFrame holds one frame's cues; stepping the fixture by several
        /// frames at once would leave only the last frame's cues to collect.
        /// </summary>
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                f.Step();
                foreach (var c in f.Engine.Sound.LastFrame) Cues.Add(c);
            }
        }

        /// <summary>
        /// Counts 60 frames to the second, so a limit of 15 allows 900 steps. The condition is
        /// tested before each step, so one that already holds costs no frame, and the cues of the
        /// frames run on the way are kept.
        /// </summary>
        public bool RunUntil(Func<bool> done, float maxSeconds)
        {
            for (int i = 0; i < maxSeconds * 60; i++)
            {
                if (done()) return true;
                Step();
            }
            return false;
        }

        public List<SoundCue> Of(Sound s) => Cues.Where(c => c.Sound == s).ToList();

        public void Clear() => Cues.Clear();
    }

    [Fact]
    public void Walking_a_refused_zone_and_a_purchase_are_heard_and_a_restore_is_silent()
    {
        using var f = new StationFixture();
        var heard = new Heard(f);
        heard.Step(2);
        Assert.Same(Sounds.StationMusic, f.Engine.Sound.Music);

        f.Joystick.Feed(new Vector2(0f, 1f), true);
        heard.Step(120);
        f.Joystick.Feed(Vector2.Zero, false);
        heard.Step(30);
        // Two seconds of walking and half a second of rest must give 4 to 12 steps; a range leaves
        // room for changes of pace while still catching a cue raised on each frame.
        Assert.InRange(heard.Of(Sounds.Footstep).Count, 4, 12);
        Assert.All(heard.Of(Sounds.Footstep), c => Assert.True(c.HasPosition));

        // No money: one soft buzz per visit to a zone, however long the player stands there.
        PlayerData.Instance.EarnedPoints = 0;
        var zone = f.Scene.ZoneOf(StationObjects.Row("Small cell 2"))!.GameObject;
        f.Player.Transform.Position = zone.Transform.Position;
        heard.Clear();
        heard.Step(60 * 3);
        Assert.Single(heard.Of(Sounds.CantAfford));
        Assert.Empty(heard.Of(Sounds.ZonePay));
        // Leaving the zone ends the visit. The list is not cleared here, so the count of 2 below
        // is the first visit's buzz plus the second's.
        f.Player.Transform.Position = new Vector3(4f, 0f, 1f);
        heard.Step(30);
        f.Player.Transform.Position = zone.Transform.Position;
        heard.Step(60);
        Assert.Equal(2, heard.Of(Sounds.CantAfford).Count);

        // With money the zone ticks as it takes it, higher as the price runs down, and the piece unlocks with its fanfare.
        PlayerData.Instance.EarnedPoints = 1000;
        heard.Clear();
        // The player is still standing on the zone from the last visit, so money alone starts the
        // payment. The zone being destroyed marks the end of the purchase.
        Assert.True(heard.RunUntil(() => zone.IsDestroyed, 15f));
        heard.Step(2);
        var ticks = heard.Of(Sounds.ZonePay);
        Assert.InRange(ticks.Count, 30, 60);
        // Compares the last tick with the first, so the pitch has to rise by more than 0.3 over
        // the whole payment.
        Assert.True(ticks[^1].Pitch > ticks[0].Pitch + 0.3f);
        var unlock = Assert.Single(heard.Of(Sounds.Unlock));
        var cell = f.Scene.Built(StationObjects.Row("Small cell 2"));
        Assert.Equal(cell.Transform.Position, unlock.Position);
        // ... and bursts into confetti where it stands.
        Assert.Contains(f.Scene.FindObjectsOfType<Stationhouse.Platform.UI.ParticleEffect>(),
            p => p.Kind == Stationhouse.Platform.UI.ParticleKind.Confetti
                && Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z), new Vector2(cell.Transform.Position.X, cell.Transform.Position.Z)) < 0.01f);

        f.Engine.LoadSceneNow(0);
        // Drops the purchase's own fanfare, so an Unlock cue found below could only come from the
        // restore.
        heard.Clear();
        heard.Step(5);
        Assert.True(f.Scene.Built(StationObjects.Row("Small cell 2")).ActiveInHierarchy);
        Assert.Empty(heard.Of(Sounds.Unlock));
    }

    [Fact]
    public void A_prisoner_shut_in_let_out_and_paid_for_is_heard_with_the_pick_ups_climbing()
    {
        // The first small-cell release of a run pays thirty; this test takes that release, so it
        // gives the flag back for the other tests of the run whatever order they come in.
        bool wasFirst = SmallCellContoller.IsFirst;
        // IsFirst is static and outlives the fixture, so it is set before play and put back in a
        // finally block, which runs even when an assertion throws.
        SmallCellContoller.IsFirst = true;
        try
        {
            PlayPrisonerThrough();
        }
        finally
        {
            SmallCellContoller.IsFirst = wasFirst;
        }
    }

    /// <summary>
    /// Follows one regular prisoner from pick-up through the cell to release and payment. It relies
    /// on the caller having set SmallCellContoller.IsFirst, since the 30 points expected at the end
    /// depend on it.
    /// </summary>
    private static void PlayPrisonerThrough()
    {
        using var f = new StationFixture();
        var heard = new Heard(f);
        var spawner = f.Scene.FindFirstObjectOfType<PrisonersSpawner>()!;
        Assert.True(heard.RunUntil(() => spawner.Prisoners.Any(p => p.CanBeEscorted && p.prisonerType == Stationhouse.Game.Enums.PrisonerType.Regular), 40f));
        var prisoner = spawner.Prisoners.First(p => p.CanBeEscorted && p.prisonerType == Stationhouse.Game.Enums.PrisonerType.Regular);
        f.Player.Transform.Position = prisoner.Transform.Position + new Vector3(0.4f, 0f, 0f);
        heard.Step(3);
        // Keeps the cell's X and Y and changes only Z, then allows six seconds for the prisoner to
        // follow. Clearing afterwards leaves just the sounds of shutting him in.
        f.Player.Transform.Position = CellsRoomPlan.FirstCell.At with { Z = -5f };
        heard.Step(60 * 6);
        heard.Clear();
        f.Player.Transform.Position = CellsRoomPlan.FirstCell.At + new Vector3(0f, 0f, 0.3f);
        Assert.True(heard.RunUntil(() => prisoner.GetState() == PrisonerState.WaitingInCell, 15f));
        // One more frame takes in a cue handed over just after the state changed.
        heard.Step();
        Assert.Single(heard.Of(Sounds.CellDoor));
        Assert.Empty(heard.Of(Sounds.Release));

        Assert.True(heard.RunUntil(() => prisoner.GetState() == PrisonerState.GoingOut, 25f));
        // Four seconds give the cash time to reach the player before it is counted.
        heard.Step(60 * 4);
        Assert.Single(heard.Of(Sounds.Release));
        var pickups = heard.Of(Sounds.CashPickup);
        Assert.Equal(30, PlayerData.Instance.EarnedPoints);
        // Every piece drawn in is a cue, and the streak climbs as they come in.
        Assert.Equal(30, pickups.Count);
        // Takes the highest pitch of the streak, not the last one, while the first pick-up must
        // play at the plain pitch of 1.
        Assert.True(pickups.Max(c => c.Pitch) > 1.5f);
        Assert.Equal(1f, pickups[0].Pitch);
    }

    [Fact]
    public void A_hire_is_heard_a_refused_one_buzzes_and_hired_officers_come_back_silently()
    {
        using var f = new StationFixture();
        // Both tutorial flags are stored before the reload, so the scene starts with them already
        // set.
        f.Engine.Store.SetInt(ProfileKeys.Tutorial1.Name, 1);
        f.Engine.Store.SetInt(ProfileKeys.Tutorial2.Name, 1);
        f.Engine.LoadSceneNow(0);
        var heard = new Heard(f);
        heard.Step(2);
        // Fifty points do not cover the first hire, so the click must buzz and hire nobody.
        PlayerData.Instance.EarnedPoints = 50;
        f.Player.Transform.Position = HallPlan.OfficersStation.At;
        heard.Step(5);
        var hire = f.Scene.OfficersPanel().FirstHire;
        heard.Clear();
        hire.Click();
        heard.Step(2);
        Assert.Single(heard.Of(Sounds.CantAfford));
        Assert.Empty(heard.Of(Sounds.Hire));

        PlayerData.Instance.EarnedPoints = 1000;
        // The player walks off and comes back with the new balance, so the hire is tried on a
        // fresh visit, through the same button object as before.
        f.Player.Transform.Position = new Vector3(4f, 0f, 1f);
        heard.Step(5);
        f.Player.Transform.Position = HallPlan.OfficersStation.At;
        heard.Step(5);
        heard.Clear();
        Assert.True(hire.Click());
        heard.Step(2);
        Assert.Single(heard.Of(Sounds.UiClick));
        Assert.Single(heard.Of(Sounds.Hire));
        Assert.Equal(1, PlayerData.Instance.CellPolicemanCount);

        f.Engine.LoadSceneNow(0);
        heard.Clear();
        heard.Step(5);
        // The officer must be back after the reload; otherwise the silence checked next would
        // prove nothing.
        Assert.Single(f.Scene.FindFirstObjectOfType<Stationhouse.Game.Prisoners.Officers.PolicemansSpawner>()!.Policemen);
        Assert.Empty(heard.Of(Sounds.Hire));
    }

    [Fact]
    public void A_reward_is_heard_when_the_video_has_been_watched()
    {
        using var f = new StationFixture();
        var heard = new Heard(f);
        var pack = f.Scene.FindFirstObjectOfType<RewardPack>()!;
        Assert.True(heard.RunUntil(() => pack.IsVisible, 80f));
        f.Player.Transform.Position = HallPlan.Rows.OneOf(PieceKind.RewardPack).At;
        heard.Step(10);
        var menu = f.Scene.FindFirstObjectOfType<RewardMenu>(includeInactive: true)!;
        heard.Clear();
        menu.HandleClaimClick();
        // Half a second after the claim the video is still running, so no reward may sound yet.
        // The 15 seconds that follow let it finish and pay 250.
        heard.Step(30);
        Assert.Empty(heard.Of(Sounds.Reward));
        heard.Step(60 * 15);
        Assert.Equal(250, PlayerData.Instance.EarnedPoints);
        Assert.Single(heard.Of(Sounds.Reward));
    }

    [Fact]
    public void The_settings_change_the_mix_and_are_kept_in_the_profile()
    {
        using var f = new StationFixture();
        f.Step(2);
        Assert.Equal(AudioSettings.DefaultMusicVolume, f.Engine.Sound.MusicVolume);
        var settings = f.Scene.FindFirstObjectOfType<SettingsMenu>(includeInactive: true)!;
        f.Scene.FindFirstObjectOfType<MainMenuState>()!.GoToSettings();
        f.Step();
        var music = f.Scene.Settings().musicLabel!;
        Assert.Equal("Music 60%", music.Text);

        // Eight clicks take the music from 60% to 100%, and three bring the effects to 0.5. That
        // value is compared to four decimals because repeated float steps can leave a rounding
        // error.
        for (int i = 0; i < 8; i++) f.Scene.SettingsButton("Music up").Click();
        for (int i = 0; i < 3; i++) f.Scene.SettingsButton("Effects down").Click();
        f.Scene.Settings().soundToggle!.Click();
        f.Step();
        Assert.Equal("Music 100%", music.Text);
        Assert.Equal(1f, f.Engine.Sound.MusicVolume);
        Assert.Equal(0.5f, f.Engine.Sound.EffectsVolume, 4);
        Assert.True(f.Engine.Sound.Muted);
        // The fallback of 0 differs from the expected 1, so a key that was never written fails the
        // check.
        Assert.Equal(1f, f.Engine.Store.GetFloat(AudioSettings.MusicVolumeKey, 0f));
        Assert.Equal(1, f.Engine.Store.GetInt(AudioSettings.MutedKey, 0));

        // A new run reads them back; a hand-edited level out of range is brought back into it.
        f.Engine.Store.SetFloat(AudioSettings.EffectsVolumeKey, 7f);
        // A second engine over the same store stands for the next run. Apply must load the saved
        // levels into it, with the 7 set above coming out as 1.
        var next = new Stationhouse.Platform.Engine(1, f.Engine.Store);
        AudioSettings.Apply(next);
        Assert.Equal(1f, next.Sound.MusicVolume);
        Assert.Equal(1f, next.Sound.EffectsVolume);
        Assert.True(next.Sound.Muted);
    }
}
