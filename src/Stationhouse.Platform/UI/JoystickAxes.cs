namespace Stationhouse.Platform.UI;

/// <summary>Which axes of a virtual joystick report a deflection.</summary>
public enum JoystickAxes
{
    Both,
    HorizontalOnly,
    VerticalOnly,
}
