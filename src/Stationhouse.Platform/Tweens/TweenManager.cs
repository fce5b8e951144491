namespace Stationhouse.Platform.Tweens;

/// <summary>The running tweens of one scene.</summary>
public sealed class TweenManager
{
    internal TweenManager(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Advances tweens that run on the frame.</summary>
    internal void UpdateFrame(float deltaTime)
    {
    }

    /// <summary>Advances tweens that run on the fixed step.</summary>
    internal void UpdateFixed(float fixedDeltaTime)
    {
    }

    /// <summary>Ends every tween on a target, optionally jumping it to its end state first.</summary>
    public int KillTarget(object target, bool complete = false) => 0;

    public int KillAll(bool complete = false) => 0;
}
