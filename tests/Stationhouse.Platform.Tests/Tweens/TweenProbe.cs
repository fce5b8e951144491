namespace Stationhouse.Platform.Tests.Tweens;

/// <summary>A component that runs a test's action in its Update, the way game code starts tweens.</summary>
internal sealed class TweenProbe : Component
{
    public Action<TweenProbe>? OnUpdate;

    protected override void Update()
    {
        var a = OnUpdate;
        OnUpdate = null;
        a?.Invoke(this);
    }
}
