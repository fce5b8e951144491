using System.Numerics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Autoplay;

/// <summary>
/// What the autoplayer does with its hands in one frame: where it pushes the stick (x right, y forward,
/// length 0 or 1, as a gamepad's left stick reads), which on-screen button it clicks, and whether it
/// presses the close button of the advertisement on screen. Nothing else reaches the game.
/// </summary>
public struct AutoplayIntent
{
    public Vector2 Stick;
    public Button? Click;
    public bool CloseAd;

    public readonly bool IsIdle => Stick == Vector2.Zero && Click is null && !CloseAd;
}
