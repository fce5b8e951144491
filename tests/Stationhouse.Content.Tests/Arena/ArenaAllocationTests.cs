using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;

namespace Stationhouse.Content.Tests.Arena;

public sealed class ArenaAllocationTests
{
    [Fact]
    public void The_bots_searching_and_walking_and_the_live_boards_redraws_allocate_nothing()
    {
        using var f = new ArenaFixture();
        f.Play();
        f.StepSeconds(9f);
        f.Scene.FindFirstObjectOfType<CoreGameState>()!.StopAllRoutines(); // no finish while measuring
        f.Drops.StopDropsSpawner();
        f.Drops.ClearDrops();
        f.StepSeconds(4f); // the last flights and puffs are over; the bots look for drops and wander

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(600);
        long bots = GC.GetAllocatedBytesForCurrentThread() - before;

        var units = f.Spawner.spawnedUnitControllers;
        // Scores the boards have shown once are drawn again from their caches.
        for (int i = 0; i < 12; i++) units[i % 6].Points += 10;
        for (int i = 0; i < 12; i++) units[i % 6].Points -= 10;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 12; i++) units[i % 6].Points += 10;
        for (int i = 0; i < 12; i++) units[i % 6].Points -= 10;
        long boards = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bots);
        Assert.Equal(0, boards);
    }

    /// <summary>
    /// Drops falling, bouncing and vanishing in puffs, bots catching them (the flight into the catcher,
    /// the splash, the rim blink, stuns, freezes, speed and power ups with their effects): once the
    /// pools hold what the round needs, none of it allocates. Every drop is worth 0 points here, so the
    /// boards show only texts they have shown before (a new score is a new text: see the test above).
    /// The round is held open past its 30 s so the pools can settle.
    /// </summary>
    [Fact]
    public void Drops_and_catches_at_their_peak_allocate_nothing_once_warm()
    {
        using var f = new ArenaFixture(seed: 12345);
        int conditions = 0;
        void Began(ICoreCharacterController unit, Stationhouse.Game.Enums.ConditionEffect effect) => conditions++;
        Action<ICoreCharacterController, Stationhouse.Game.Enums.ConditionEffect> began = Began;
        ArenaMoments.ConditionBegan += began;
        try
        {
            Measure(f, () => conditions);
        }
        finally
        {
            ArenaMoments.ConditionBegan -= began;
        }
    }

    private static void Measure(ArenaFixture f, Func<int> conditionsSoFar)
    {
        f.Play();
        var drops = f.Drops.Transform;
        void Frame()
        {
            for (int i = 0; i < drops.ChildCount; i++)
                if (drops.GetChild(i).GameObject.GetComponent<DropItem>() is { } d) d.PointsValue = 0;
            f.Step();
        }
        for (int i = 0; i < 9 * 60; i++) Frame();
        f.Scene.FindFirstObjectOfType<CoreGameState>()!.StopAllRoutines(); // the round goes on while measured
        for (int i = 0; i < 60 * 60; i++) Frame();
        int spawned = f.Drops.SpawnedCount, conditions = conditionsSoFar();
        bool Worked()
        {
            bool all = f.Drops.SpawnedCount - spawned >= 40 && conditionsSoFar() > conditions;
            (spawned, conditions) = (f.Drops.SpawnedCount, conditionsSoFar());
            return all;
        }

        // Half minutes one after another until one allocates nothing, with drops falling and caught.
        var dirty = AllocationWindows.FirstCleanWithin(windows: 10, frames: 30 * 60, Frame, Worked);
        Assert.True(dirty is null, "no half minute without allocations in the first ten: " + dirty);
        Assert.Empty(f.Errors);
    }
}
