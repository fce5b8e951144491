using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;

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
}
