using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Demo;

/// <summary>Fills a world progress bar over <see cref="Seconds"/> and starts again, like a sentence running out.</summary>
public sealed class DemoCellTimer : Component
{
    public ProgressBar? Bar;
    public float Seconds = 8f;

    private float _elapsed;

    protected override void Start() => Bar?.SetMaxValue(Seconds);

    protected override void Update()
    {
        if (Bar is null) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= Seconds) _elapsed -= Seconds;
        Bar.Fill = 1f - _elapsed / Seconds;
    }
}
