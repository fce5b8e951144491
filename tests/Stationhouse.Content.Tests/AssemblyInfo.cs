// The game keeps a few statics by design (the profile, singleton instances), so its tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
