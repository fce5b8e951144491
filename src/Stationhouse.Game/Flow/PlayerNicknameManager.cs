using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>The nickname field of the settings: shows the saved name, saves what was typed.</summary>
public sealed class PlayerNicknameManager : Component
{
    public InputField? inputField;

    protected override void Start()
    {
        inputField?.SetTextWithoutNotify(PlayerData.Instance.PlayerName);
    }

    /// <summary>Bound to the save button: stores the text exactly as typed.</summary>
    public void OnSaveName()
    {
        if (inputField is not null) PlayerData.Instance.PlayerName = inputField.Text;
    }
}
