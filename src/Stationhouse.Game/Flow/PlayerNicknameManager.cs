using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>
/// The nickname field of the settings. A name the player chose is the field's text; the default name
/// is only its placeholder, so typing replaces it instead of adding to it. Names are kept to
/// <see cref="NameLimit"/> characters, also one read from an edited profile.
/// </summary>
public sealed class PlayerNicknameManager : Component
{
    /// <summary>The longest name, in UTF-16 characters (the field's character limit).</summary>
    public const int NameLimit = 24;

    /// <summary>The name of a profile whose player has not chosen one.</summary>
    public static string DefaultName => ProfileKeys.PlayerName.Default;

    public InputField? inputField;

    protected override void Start() => ShowSavedName();

    // The settings may open after a reset or a save elsewhere: show the profile as it is now.
    protected override void OnEnable() => ShowSavedName();

    private void ShowSavedName()
    {
        if (inputField is null || inputField.IsFocused) return;
        var name = Limit(PlayerData.Instance.PlayerName);
        inputField.SetTextWithoutNotify(name == DefaultName ? "" : name);
    }

    /// <summary>Bound to the save button: stores the text as typed, cut to the limit; an empty field keeps the default name.</summary>
    public void OnSaveName()
    {
        if (inputField is null) return;
        var name = Limit(inputField.Text);
        PlayerData.Instance.PlayerName = name.Length == 0 ? DefaultName : name;
        inputField.SetTextWithoutNotify(name);
    }

    /// <summary><paramref name="name"/> cut to <see cref="NameLimit"/> characters, never between the halves of a surrogate pair.</summary>
    public static string Limit(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (name.Length <= NameLimit) return name;
        int cut = NameLimit;
        if (char.IsHighSurrogate(name[cut - 1])) cut--;
        return name[..cut];
    }
}
