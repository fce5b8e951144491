/*
 * Plays one seeded arena round and gathers the cues of every frame, then checks that the count-in,
 * landings, captures and finish were all heard.
 */
using Stationhouse.Game.Audio;
using Stationhouse.Platform.Audio;

namespace Stationhouse.Content.Tests.Arena;

public sealed class ArenaSoundTests
{
    [Fact]
    public void A_round_is_heard_from_the_count_in_through_landings_and_captures_to_the_finish()
    {
        using var f = new ArenaFixture(seed: 11);
        var heard = new List<SoundCue>();
        // LastFrame is read after every single step; stepping several frames between reads would
        // miss cues.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.Step();
                foreach (var c in f.Engine.Sound.LastFrame) heard.Add(c);
            }
        }
        Frames(5);
        Assert.Same(Sounds.ArenaMusic, f.Engine.Sound.Music);
        f.Scene.FindFirstObjectOfType<Stationhouse.Game.Flow.MainMenuState>()!.StartGame();
        // 2160 frames, which at 60 a second is 36 s: enough for the 33 s round and the finish cue.
        Frames(60 * 36);
        Assert.Equal("FinishMenuState", f.TopState);
        Assert.Equal(4, heard.Count(c => c.Sound == Sounds.CountdownTick));   // 3, 2, 1, GO
        Assert.Contains(heard, c => c.Sound == Sounds.DropLand && c.HasPosition);
        Assert.Contains(heard, c => c.Sound == Sounds.Capture);
        Assert.Single(heard, c => c.Sound == Sounds.Finish);
    }
}
