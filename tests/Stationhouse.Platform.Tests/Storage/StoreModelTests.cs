/*
 * Runs random sequences of up to 40 operations against the SQLite store and an in-memory model
 * side by side. The property test applies each step to both stores through a local helper, then
 * compares the pending-write flag and the whole snapshot, so a difference shows up at the step
 * that caused it. A last close and reopen checks what really reached the disk.
 */
using CsCheck;
using Stationhouse.Platform.Storage;
using Xunit;

namespace Stationhouse.Platform.Tests.Storage;

/// <summary>Random operation sequences give the same visible state in SQLite as in memory, across reopens.</summary>
public sealed class StoreModelTests
{
    private static readonly string[] Keys = ["A", "B", "Zed", "alpha", "Ä"];

    private enum Op { SetInt, SetFloat, SetString, Delete, DeleteAll, Commit, Reopen }

    /// <summary>
    /// The weights add up to 20: 13 of 20 steps write a value and one clears the store, so
    /// sequences tend to hold data worth comparing.
    /// </summary>
    private static readonly Gen<Op> OpGen = Gen.Frequency(
        (5, Gen.Const(Op.SetInt)), (4, Gen.Const(Op.SetFloat)), (4, Gen.Const(Op.SetString)),
        (2, Gen.Const(Op.Delete)), (1, Gen.Const(Op.DeleteAll)), (2, Gen.Const(Op.Commit)), (2, Gen.Const(Op.Reopen)));

    private static readonly Gen<(Op Op, int Key, int Number)[]> Sequences =
        Gen.Select(OpGen, Gen.Int[0, Keys.Length - 1], Gen.Int[-1000, 1000]).Array[0, 40];

    [Fact]
    public void SqliteStoreBehavesLikeTheMemoryStore()
    {
        Sequences.Sample(steps =>
        {
            using var folder = new TempProfileFolder();
            var model = new MemoryKeyValueStore();
            var store = folder.Open();
            try
            {
                foreach (var (op, keyIndex, n) in steps)
                {
                    string key = Keys[keyIndex];
                    switch (op)
                    {
                        case Op.SetInt: Both(s => s.SetInt(key, n)); break;
                        // Dividing by 8 is exact in a float (n = 3 gives 0.375), so rounding
                        // cannot cause a mismatch.
                        case Op.SetFloat: Both(s => s.SetFloat(key, n / 8f)); break;
                        case Op.SetString: Both(s => s.SetString(key, $"s{n}")); break;
                        case Op.Delete: Both(s => s.DeleteKey(key)); break;
                        case Op.DeleteAll: Both(s => s.DeleteAll()); break;
                        case Op.Commit: Both(s => s.Commit()); break;
                        case Op.Reopen:
                            store.Dispose(); // commits
                            // The model stays open, so it must commit here to match the flag of
                            // the reopened store.
                            model.Commit();
                            store = folder.Open();
                            break;
                    }

                    Assert.Equal(model.HasPendingWrites, store.HasPendingWrites);
                    Assert.Equal(model.Snapshot(), store.Snapshot());
                }

                store.Dispose();
                store = folder.Open();
                Assert.Equal(model.Snapshot(), store.Snapshot());
            }
            finally
            {
                store.Dispose();
            }

            // Captures the variable store, not its first value, so steps after a reopen reach the
            // new store.
            void Both(Action<IKeyValueStore> action)
            {
                action(model);
                action(store);
            }
        }, iter: 100);
    }
}
