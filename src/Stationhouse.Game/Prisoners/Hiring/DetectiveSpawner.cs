using Stationhouse.Game.Profile;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>The detectives' tabbed station: buy button k hires detective k + 1; the upgrade tab sells their speed.</summary>
public sealed class DetectiveSpawner : HireButtonList
{
    public DetectivesSpawner? detectivesSpawner;

    protected override int HiredCount => PlayerData.Instance.DetectiveCount;

    protected override void Awake()
    {
        detectivesSpawner ??= FindFirstObjectOfType<DetectivesSpawner>();
        base.Awake();
    }
}
