namespace Stationhouse.Platform.Tests;

/// <summary>A fresh engine with an empty scene and a captured log, stepped at a fixed frame time.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(float frameTime = 0.02f, int seed = 1)
    {
        FrameTime = frameTime;
        Engine = new Engine(seed);
        Engine.PlatformName = "Test";
        Engine.Log.AddSink(LogSink);
        Engine.CreateScene("Test");
    }

    public Engine Engine { get; }
    public MemoryLogSink LogSink { get; } = new();
    public float FrameTime { get; }
    public Scene Scene => Engine.Scene;

    public GameObject Create(string name = "Object", Transform? parent = null) => Scene.CreateObject(name, parent);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    public void Dispose() => Engine.Dispose();
}
