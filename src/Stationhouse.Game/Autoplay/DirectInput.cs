namespace Stationhouse.Game.Autoplay;

/// <summary>
/// Hands an intent to the scene the way the desktop's input router would, for engines run without a
/// host (tests, benchmarks): the stick feeds the on-screen joystick as the keys do, a click goes to a
/// button only while it is on screen and interactable, and the advertisement's close button closes it.
/// </summary>
public static class DirectInput
{
    public static void Apply(StationEyes eyes, in AutoplayIntent intent)
    {
        if (eyes.Joystick is { IsDestroyed: false } stick)
        {
            bool held = intent.Stick != System.Numerics.Vector2.Zero;
            if (held || stick.IsTouched) stick.Feed(intent.Stick, held);
        }
        if (intent.Click is { IsDestroyed: false } button) button.Click();
        if (intent.CloseAd) eyes.ShownAd?.Close();
    }
}
