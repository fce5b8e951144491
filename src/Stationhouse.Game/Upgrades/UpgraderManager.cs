using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Upgrades;

/// <summary>Spawns a helper at <see cref="spawnPoint"/>: the first template for the cells room, the second for the detective room.</summary>
public sealed class UpgraderManager : Component
{
    public List<Template> characterList = new();
    public UpgraderMode upgraderMode;
    public Transform? spawnPoint;

    public GameObject? SpawnCharacter()
    {
        int index = upgraderMode == UpgraderMode.CellsRoom ? 0 : 1;
        if (spawnPoint is null || index >= characterList.Count)
        {
            Log.Warning($"{this}: no spawn point or no template for {upgraderMode}; nothing spawned.");
            return null;
        }
        return Instantiate(characterList[index], spawnPoint.Position, Quaternion.Identity);
    }
}
