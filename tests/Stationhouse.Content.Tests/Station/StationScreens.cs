using Stationhouse.Game.Flow;
using Stationhouse.Game.Player;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Station;

/// <summary>The station's screens and their controls, reached through the components that own them.</summary>
internal static class StationScreens
{
    public static MainMenuState Menu(this Scene scene) => scene.FindFirstObjectOfType<MainMenuState>()!;

    public static SettingsMenu Settings(this Scene scene) => scene.FindFirstObjectOfType<SettingsMenu>()!;

    public static Canvas Hud(this Scene scene) => scene.FindFirstObjectOfType<CoreGameState>()!.MainCanvas!;

    public static FollowCamera Camera(this Scene scene) => scene.FindFirstObjectOfType<FollowCamera>()!;

    public static InputField NicknameField(this Scene scene) => scene.FindFirstObjectOfType<PlayerNicknameManager>()!.inputField!;

    /// <summary>The main menu's "Settings" button.</summary>
    public static Button SettingsButton(this Scene scene) => scene.Menu().mainCanvas!.Control<Button>("Settings button");

    /// <summary>A control of the settings screen that no component keeps: "Back", "Save name", "Music up", …</summary>
    public static Button SettingsButton(this Scene scene, string name) => scene.Settings().settingsCanvas!.Control<Button>(name);

    private static T Control<T>(this Canvas canvas, string name) where T : Component
        => canvas.GameObject.GetComponentsInChildren<T>(includeInactive: true).Single(c => c.Name == name);
}
